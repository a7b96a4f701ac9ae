using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// The pictures of one chunk's layers side by side in one RGBA texture, so the whole chunk draws with a single
/// texture and call. Pictures are packed in rows of shelves; each keeps a one-texel border that repeats its edge,
/// so sampling at its very edge reads its own colour as a clamped texture of its own would. The texel (0, 0)
/// block is white, for quads coloured by their corners alone. Texels left unwritten are clear.
/// </summary>
internal sealed unsafe class LayerAtlas
{
    public const int Width = 128;
    private const int Border = 1;
    private byte[] texels = new byte[Width * 32 * 4];
    private int usedRows;
    private int shelfX, shelfY, shelfHeight;

    /// <summary>Rows taken so far; the texture's height once every picture is placed.</summary>
    public int Height => shelfY + shelfHeight;

    /// <summary>Where a plain quad samples: the middle of the white texel.</summary>
    public Vector2 PlainTexel => new(Border + 0.5f, Border + 0.5f);

    /// <summary>Empties the atlas for the next rebuild; the white texel comes first.</summary>
    public void Begin()
    {
        Array.Clear(texels, 0, usedRows * Width * 4);
        usedRows = 0;
        (shelfX, shelfY, shelfHeight) = (0, 0, 0);
        var (x, y) = Place(1, 1);
        Set(x, y, new RColor(255, 255, 255, 255));
        RepeatEdges(x, y, 1, 1);
    }

    /// <summary>Room for a picture of width × height texels (at most <see cref="Width"/> − 2 wide); its first texel.</summary>
    public (int X, int Y) Place(int width, int height)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        if (w > Width) throw new ArgumentOutOfRangeException(nameof(width), width, $"A layer picture is at most {Width - 2 * Border} texels wide.");
        if (shelfX + w > Width)
        {
            shelfY += shelfHeight;
            (shelfX, shelfHeight) = (0, 0);
        }
        var at = (shelfX + Border, shelfY + Border);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        Grow(Height);
        return at;
    }

    public void Set(int x, int y, RColor color)
    {
        int i = (y * Width + x) * 4;
        (texels[i], texels[i + 1], texels[i + 2], texels[i + 3]) = (color.R, color.G, color.B, color.A);
    }

    public RColor Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new RColor(texels[i], texels[i + 1], texels[i + 2], texels[i + 3]);
    }

    /// <summary>Copies a placed picture's edge texels onto its border, corners included.</summary>
    public void RepeatEdges(int x, int y, int width, int height)
    {
        for (int row = y; row < y + height; row++)
        {
            Set(x - 1, row, Get(x, row));
            Set(x + width, row, Get(x + width - 1, row));
        }
        for (int column = x - 1; column <= x + width; column++)
        {
            Set(column, y - 1, Get(column, y));
            Set(column, y + height, Get(column, y + height - 1));
        }
    }

    /// <summary>A texel position as a texture coordinate of the finished atlas; call once every picture is placed.</summary>
    public Vector2 Uv(Vector2 texel) => new(texel.X / Width, texel.Y / Height);

    /// <summary>The finished atlas on the GPU, sampled without smoothing; the caller owns it.</summary>
    public uint Upload()
    {
        uint id;
        fixed (byte* data = texels) id = Rlgl.LoadTexture(data, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return id;
    }

    private void Grow(int rows)
    {
        usedRows = Math.Max(usedRows, rows);
        if (rows * Width * 4 > texels.Length) Array.Resize(ref texels, Math.Max(rows * Width * 4, texels.Length * 2));
    }
}
