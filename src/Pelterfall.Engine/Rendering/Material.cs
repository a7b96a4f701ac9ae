namespace Pelterfall.Engine.Rendering;

/// <summary>How a surface looks: a colour and an optional main texture, lit by the scene's light.</summary>
public sealed class Material
{
    /// <summary>The name under which the colour is overridden per renderer (see <see cref="MaterialPropertyBlock"/>).</summary>
    public const string ColorProperty = "_Color";

    public string name;

    public Color color = Color.White;

    /// <summary>Multiplied by <see cref="color"/>, sampled at texture coordinate channel 0.</summary>
    public Texture2D? mainTexture;

    public Material(string name = "Material") => this.name = name;

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
    }

    public override string ToString() => name;
}
