namespace Pelterfall.Engine.Tweening;

/// <summary>Anything with an opacity a fade can drive: images, labels, world texts.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
