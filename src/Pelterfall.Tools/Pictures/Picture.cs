/*
 * Defines a picture as a name, a size and a drawing callback, together with the palette the
 * callbacks draw with. Nothing is painted until Render runs the callback on a canvas of the given
 * size and converts the result to bytes.
 */
namespace Pelterfall.Tools.Pictures;

/// <summary>One picture of the game's art: its file name under content/Pictures, its size and how it is drawn.</summary>
internal sealed record Picture(string Name, int Width, int Height, Action<PixelCanvas> Draw)
{
    /// <summary>
    /// Each call starts from a new, transparent canvas, so repeated renders don't build on each
    /// other. The result holds Width * Height * 4 bytes.
    /// </summary>
    public byte[] Render()
    {
        var canvas = new PixelCanvas(Width, Height);
        Draw(canvas);
        return canvas.ToRgba();
    }
}

/// <summary>The colours the pictures share.</summary>
internal static class Ink
{
    public static readonly Rgb Black = Rgb.Hex(0x1c1a28);
    public static readonly Rgb White = Rgb.Hex(0xf4f2ec);
    public static readonly Rgb Grey = Rgb.Hex(0x9aa0a8);
    public static readonly Rgb DarkGrey = Rgb.Hex(0x5a5f6a);
    /// <summary>
    /// These are base tones that the canvas lightens or darkens. The outline step moves a colour
    /// 62% towards (20, 16, 48), so this red, (216, 56, 58), becomes (94, 31, 52).
    /// </summary>
    public static readonly Rgb Red = Rgb.Hex(0xd8383a);
    public static readonly Rgb Orange = Rgb.Hex(0xf08a24);
    public static readonly Rgb Yellow = Rgb.Hex(0xf8d030);
    public static readonly Rgb Gold = Rgb.Hex(0xe8b02c);
    public static readonly Rgb Green = Rgb.Hex(0x4cae3c);
    public static readonly Rgb DarkGreen = Rgb.Hex(0x2c7a38);
    public static readonly Rgb Leaf = Rgb.Hex(0x68c848);
    public static readonly Rgb Sky = Rgb.Hex(0x7cc4f0);
    public static readonly Rgb Blue = Rgb.Hex(0x3870d8);
    public static readonly Rgb Navy = Rgb.Hex(0x283c78);
    public static readonly Rgb Teal = Rgb.Hex(0x28a8a0);
    public static readonly Rgb Purple = Rgb.Hex(0x8848b8);
    public static readonly Rgb Pink = Rgb.Hex(0xf090b0);
    public static readonly Rgb Brown = Rgb.Hex(0x8a5430);
    public static readonly Rgb DarkBrown = Rgb.Hex(0x5a3420);
    public static readonly Rgb Tan = Rgb.Hex(0xd8a868);
    public static readonly Rgb Sand = Rgb.Hex(0xecd090);
    public static readonly Rgb Skin = Rgb.Hex(0xf4c8a0);
    public static readonly Rgb Cream = Rgb.Hex(0xf4e4c0);
}
