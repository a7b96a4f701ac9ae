using StbImageSharp;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// A picture kept as 8-bit RGBA pixels in memory, readable and writable without a window. Row 0 is
/// the bottom row, column 0 the left column. A drawing host uploads it and again after each change.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] rgba;

    public string name;

    public int width { get; }

    public int height { get; }

    /// <summary>The content path it was loaded from ("Pictures/cat"); null for a texture made in code.</summary>
    public string? ResourcePath { get; internal set; }

    /// <summary>Bumped by every write, so a drawing host knows when to upload again.</summary>
    public int Version { get; private set; }

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size; got {width} × {height}.");
        this.width = width;
        this.height = height;
        this.name = name;
        rgba = new byte[checked(width * height * 4)];
    }

    /// <summary>Reads a PNG file.</summary>
    public static Texture2D LoadPng(string path)
    {
        try
        {
            return FromPng(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Decodes a PNG (any colour type and depth) to 8-bit RGBA; <see cref="InvalidDataException"/> when it is none.</summary>
    public static Texture2D FromPng(byte[] png, string name = "Texture")
    {
        if (png.Length < PngSignature.Length || !png.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            throw new InvalidDataException("not a PNG file");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage with plain exceptions of several kinds.
            throw new InvalidDataException($"the PNG cannot be decoded: {e.Message}", e);
        }
        var texture = new Texture2D(image.Width, image.Height, name);
        // A PNG stores its top row first; here row 0 is the bottom.
        int stride = image.Width * 4;
        for (int row = 0; row < image.Height; row++)
            image.Data.AsSpan((image.Height - 1 - row) * stride, stride).CopyTo(texture.rgba.AsSpan(row * stride, stride));
        return texture;
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The pixel at a column and row; coordinates outside the picture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Writes a pixel, rounding each channel to 8 bits (clamped to 0–1 first).</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width} × {height} texture.");
        int i = Index(x, y);
        rgba[i] = Color.ToByte(color.R);
        rgba[i + 1] = Color.ToByte(color.G);
        rgba[i + 2] = Color.ToByte(color.B);
        rgba[i + 3] = Color.ToByte(color.A);
        Version++;
    }

    /// <summary>The pixels as RGBA bytes, bottom row first: what a drawing host uploads.</summary>
    internal ReadOnlySpan<byte> Rgba => rgba;

    public override string ToString() => $"{name} ({width} × {height})";

    private int Index(int x, int y) => (y * width + x) * 4;
}
