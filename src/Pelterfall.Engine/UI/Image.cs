using Pelterfall.Engine.Content;
namespace Pelterfall.Engine.UI;

/// <summary>A coloured rectangle or picture, filled from the left up to <see cref="fillAmount"/>.</summary>
public sealed class Image : Graphic
{
    [SerializeField] private float fill = 1f;

    /// <summary>A picture under the content folder (for example "textures/coin.png"); none draws a plain rectangle.</summary>
    public string? spritePath;

    /// <summary>Rounds the corners of a plain rectangle, in reference units.</summary>
    public float cornerRadius;

    /// <summary>The share of the width drawn, from the left; kept within 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
