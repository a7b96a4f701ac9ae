using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>
/// A label: lines of text in the bundled font, wrapped at spaces to its rectangle's width. Labels
/// let presses through unless <see cref="Graphic.raycastTarget"/> is switched on.
/// </summary>
public sealed class Text : Graphic, ICloneNotified
{
    private string shown = "";
    // A counter changes many times a second: it writes its characters here instead of making a string each time.
    private char[] chars = [];
    private int charCount;
    private bool fromChars;
    private const int MinimumRoom = 32;

    /// <summary>Room for <paramref name="count"/> characters of <see cref="SetChars"/>, made now rather than at the first write.</summary>
    public void ReserveChars(int count)
    {
        if (count > chars.Length) Array.Resize(ref chars, Math.Max(count, MinimumRoom));
    }

    /// <summary>What the label shows; read after <see cref="SetChars"/>, the string is made then.</summary>
    public string text
    {
        get
        {
            if (fromChars)
            {
                shown = new string(chars, 0, charCount);
                fromChars = false;
            }
            return shown;
        }
        set
        {
            shown = value ?? "";
            fromChars = false;
        }
    }

    /// <summary>What the label shows, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => fromChars ? chars.AsSpan(0, charCount) : shown.AsSpan();

    /// <summary>Shows these characters, copied into the label's own buffer, which grows only for a longer text.</summary>
    public void SetChars(ReadOnlySpan<char> value)
    {
        if (value.Length > chars.Length) chars = new char[Math.Max(value.Length, MinimumRoom)];
        value.CopyTo(chars);
        charCount = value.Length;
        fromChars = true;
    }

    /// <summary>Height of a line in reference units.</summary>
    public float fontSize = 48f;

    public TextAlignment alignment = TextAlignment.Center;

    public Text() => raycastTarget = false;

    // A copy writes into a buffer of its own.
    void ICloneNotified.AfterClone(Component source) => chars = (char[])chars.Clone();
}
