/*
 * Turns the world's texts into textured quads in raylib's batch, one per character other than a
 * space, placed through the text object's transform. Draw sets the render state, has DrawText lay
 * out each text, then puts the state back. DrawText centres the block of lines on the object's
 * origin and each line on its measured width, so LineWidth must add up the same steps as the pen
 * takes. The font comes from the UiFont made here, which Dispose releases.
 */
using System.Numerics;
using Pelterfall.Desktop.Ui;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Raylib_cs;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// Draws world texts as glyph quads in their object's plane, in the interface's font (raylib's own
/// when the content folder lacks it). Seen from behind, a text reads mirrored.
/// </summary>
internal sealed unsafe class WorldTextPainter(GameHost host) : IDisposable
{
    private readonly UiFont uiFont = new(host);

    private Font Font => uiFont.Font;

    /// <summary>Extra room between letters, in the font's pixels, as the interface spaces them.</summary>
    private float Spacing => uiFont.SpacingFor(Font.BaseSize);

    public string FontName => Font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? "raylib's default" : Path.GetFileName(UiFont.RelativePath);

    public void Draw(RenderWorld world)
    {
        if (world.Texts.Count == 0) return;
        // Batched quads are drawn with the culling and depth state in force at the flush, so
        // whatever waits goes out before the state changes, and the texts go out before it is put
        // back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // With depth writes on, the clear parts of a glyph's quad would hide whatever is drawn
        // behind them later.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < world.Texts.Count; i++) DrawText(world.Texts[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => uiFont.Dispose();

    private void DrawText(WorldText text)
    {
        var color = text.DrawColor;
        if (color.A <= 0f || string.IsNullOrEmpty(text.text)) return;
        float scale = text.LineHeight / Font.BaseSize;
        // Lines walked in place: splitting the text would make garbage every frame it shows.
        var remaining = text.text.AsSpan();
        int lineCount = remaining.Count('\n') + 1;
        // Two lines of height 1 start at 1 and 0, so the block spans 1 to -1. A trailing line
        // break counts as one more, empty line.
        float top = lineCount * text.LineHeight * 0.5f;
        var transform = text.Transform;
        var tint = color.ToRaylib();

        Rlgl.SetTexture(Font.Texture.Id);
        for (int l = 0; l < lineCount; l++)
        {
            int end = remaining.IndexOf('\n');
            var line = end < 0 ? remaining : remaining[..end];
            remaining = end < 0 ? default : remaining[(end + 1)..];
            float pen = -LineWidth(line) * scale * 0.5f;
            float lineTop = top - l * text.LineHeight;
            foreach (var rune in line.EnumerateRunes())
            {
                int g = Raylib.GetGlyphIndex(Font, rune.Value);
                var glyph = Font.Glyphs[g];
                var rec = Font.Recs[g];
                if (rune.Value != ' ')
                {
                    // Glyph offsets run downwards while the plane's y runs up, hence the minus
                    // signs.
                    float x0 = pen + glyph.OffsetX * scale, y0 = lineTop - glyph.OffsetY * scale;
                    float x1 = x0 + rec.Width * scale, y1 = y0 - rec.Height * scale;
                    float u0 = rec.X / Font.Texture.Width, v0 = rec.Y / Font.Texture.Height;
                    float u1 = (rec.X + rec.Width) / Font.Texture.Width, v1 = (rec.Y + rec.Height) / Font.Texture.Height;
                    // Flushes a batch without room for four more vertices, before Begin, so a quad
                    // is not cut in two.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                    Corner(transform, x0, y0, u0, v0);
                    Corner(transform, x0, y1, u0, v1);
                    Corner(transform, x1, y1, u1, v1);
                    Corner(transform, x1, y0, u1, v0);
                    Rlgl.End();
                }
                pen += (Advance(glyph, rec) + Spacing) * scale;
            }
        }
        Rlgl.SetTexture(0);
    }

    private float LineWidth(ReadOnlySpan<char> line)
    {
        float width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            int g = Raylib.GetGlyphIndex(Font, rune.Value);
            width += Advance(Font.Glyphs[g], Font.Recs[g]) + Spacing;
        }
        return width;
    }

    /// <summary>
    /// Raylib's built-in font leaves the advance at zero; its glyphs step by their width and one
    /// pixel.
    /// </summary>
    private static float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width + 1f;

    private static void Corner(Pelterfall.Engine.Scene.Transform transform, float x, float y, float u, float v)
    {
        var p = transform.TransformPoint(new Vector3(x, y, 0f));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
