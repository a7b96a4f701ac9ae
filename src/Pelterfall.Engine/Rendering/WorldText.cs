using Pelterfall.Engine.Tweening;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// Text standing in the 3D world, centred on its object and laid along the object's right and up
/// axes; it reads the right way round when seen looking along the object's forward axis.
/// </summary>
public sealed class WorldText : Renderer, IAlphaTarget
{
    private float alpha = 1f;

    public string text = "";

    public Color faceColor = Color.White;

    /// <summary>Size of a line: 10 is one world unit from one line to the next.</summary>
    public float fontSize = 5f;

    /// <summary>Opacity over the face colour's own, from 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour drawn: the face colour with the opacity applied.</summary>
    public Color DrawColor => faceColor.WithAlpha(faceColor.A * alpha);

    /// <summary>The height of one line in world units.</summary>
    public float LineHeight => fontSize / 10f;

    private protected override void Join(RenderWorld world) => world.Texts.Add(this);

    private protected override void Leave(RenderWorld world) => world.Texts.Remove(this);
}
