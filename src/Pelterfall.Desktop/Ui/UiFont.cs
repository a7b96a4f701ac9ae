using Pelterfall.Engine.Host;
using Raylib_cs;

namespace Pelterfall.Desktop.Ui;

/// <summary>The bundled interface font, rasterised once large and drawn smaller through mipmaps.</summary>
internal sealed class UiFont : IDisposable
{
    public const string RelativePath = "fonts/Lato-Black.ttf";

    // Big enough that titles barely need enlarging; the mipmaps keep small labels smooth.
    private const int RasterSize = 128;

    private readonly bool loaded;

    public Font Font { get; }

    public UiFont(GameHost host)
    {
        var path = Path.Combine(host.ContentDirectory, RelativePath);
        if (!File.Exists(path))
        {
            host.Log.Line($"interface font {path} is missing: labels use the built-in font");
            Font = Raylib.GetFontDefault();
            return;
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Font = font;
        loaded = true;
    }

    /// <summary>Printable Latin-1 and the few typographic marks labels use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(['\u2013', '\u2014', '\u2018', '\u2019', '\u201C', '\u201D', '\u2022', '\u2026', '\u20AC', '\u00D7']);
        return list.Distinct().ToArray();
    }

    /// <summary>Extra room between letters: none for the bundled face, a tenth of the size for the built-in one.</summary>
    public float SpacingFor(float pixels) => loaded ? 0f : pixels / 10f;

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(Font);
    }
}
