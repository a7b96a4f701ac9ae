namespace Pelterfall.Engine.UI;

/// <summary>
/// A label: lines of text in the bundled font, wrapped at spaces to its rectangle's width. Labels
/// let presses through unless <see cref="Graphic.raycastTarget"/> is switched on.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Height of a line in reference units.</summary>
    public float fontSize = 48f;

    public TextAlignment alignment = TextAlignment.Center;

    public Text() => raycastTarget = false;
}
