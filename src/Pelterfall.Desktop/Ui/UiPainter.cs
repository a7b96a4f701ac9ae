using System.Numerics;
using System.Text;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.UI;
using Raylib_cs;
using EngineColor = Pelterfall.Engine.Rendering.Color;
using Image = Pelterfall.Engine.UI.Image;

namespace Pelterfall.Desktop.Ui;

/// <summary>
/// Draws the engine's interface model over the 3D view: every active canvas, bottom first, each
/// element's images then labels, and tells beforehand whether they hide the 3D view whole.
/// Presses reach the widgets through the engine's own hit tester.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    private const float LineStep = 1.12f;
    private const int CornerSegments = 8;
    // An edge this close to the screen's still covers every pixel centre.
    private const float CoverSlack = 0.5f;

    private readonly GameHost host;
    private readonly UiFont font;
    private readonly UiTextures textures;
    // Every canvas's elements in draw order, as this frame laid them out.
    private readonly List<UiElement> elements = new();
    private int screenHeight;
    private readonly List<string> lines = new();
    private readonly Func<string, float> measureLine;
    private float measurePixels, measureSpacing;
    // A one-line label's characters as raylib reads them, zero-terminated: no string for a counter that changes.
    private byte[] utf8 = new byte[256];

    /// <summary>Call after the window exists.</summary>
    public UiPainter(GameHost host)
    {
        this.host = host;
        font = new UiFont(host);
        textures = new UiTextures(host);
        // One delegate for the painter's life: a lambda per label would be garbage every frame.
        measureLine = line => Raylib.MeasureTextEx(font.Font, line, measurePixels, measureSpacing).X;
    }

    public Font Font => font.Font;

    /// <summary>
    /// Lays every canvas out for this frame; true when an opaque plain rectangle covers the whole screen, so
    /// nothing of the 3D view can be seen. Call before the 3D pass, then <see cref="Draw"/> after it.
    /// </summary>
    public bool LayOut(int screenWidth, int screenHeight)
    {
        elements.Clear();
        this.screenHeight = screenHeight;
        if (screenWidth <= 0 || screenHeight <= 0) return false;
        var canvases = host.Ui.Canvases;
        for (int c = 0; c < canvases.Count; c++) canvases[c].CollectDrawOrder(elements);
        foreach (var element in elements)
        {
            var components = element.Rect.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Image { Enabled: true } image && Covers(element, image, screenWidth, screenHeight)) return true;
        }
        return false;
    }

    /// <summary>Whether the image, as laid out in <paramref name="element"/>, hides every pixel of the screen.</summary>
    internal static bool Covers(in UiElement element, Image image, int screenWidth, int screenHeight)
    {
        // A picture may be see-through in places, and rounded corners leave the screen's corners showing.
        if (image.spritePath != null || image.cornerRadius > 0f || image.fillAmount < 1f) return false;
        if (ToByte(image.DrawColor(element.GroupAlpha).A) < byte.MaxValue) return false;
        var at = Placement.Of(element, screenHeight);
        if (at.Rotation != 0f) return false;
        var corner = at.Anchor - at.Origin;
        return corner.X <= CoverSlack && corner.Y <= CoverSlack &&
            corner.X + at.Size.X >= screenWidth - CoverSlack && corner.Y + at.Size.Y >= screenHeight - CoverSlack;
    }

    /// <summary>Draws every canvas as <see cref="LayOut"/> placed it; call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public void Draw()
    {
        foreach (var element in elements)
        {
            var placement = Placement.Of(element, screenHeight);
            var components = element.Rect.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.Enabled) continue;
                if (component is Image image) DrawImage(image, element.GroupAlpha, placement);
                else if (component is Text text) DrawText(text, element.GroupAlpha, placement);
            }
        }
        elements.Clear();
    }

    private void DrawImage(Image image, float groupAlpha, in Placement at)
    {
        var color = ToRaylib(image.DrawColor(groupAlpha));
        float fill = image.fillAmount;
        if (color.A == 0 || fill <= 0f || at.Size.X <= 0f || at.Size.Y <= 0f) return;
        var dest = new Rectangle(at.Anchor.X, at.Anchor.Y, at.Size.X * fill, at.Size.Y);
        if (image.spritePath != null && textures.Get(image.spritePath) is { } texture)
        {
            var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
            Raylib.DrawTexturePro(texture, source, dest, at.Origin, at.Rotation, color);
            return;
        }
        float radius = image.cornerRadius * at.Scale;
        if (radius > 0f && at.Rotation == 0f)
        {
            var corner = at.Anchor - at.Origin;
            var box = new Rectangle(corner.X, corner.Y, dest.Width, dest.Height);
            float roundness = MathF.Min(1f, 2f * radius / MathF.Min(box.Width, box.Height));
            Raylib.DrawRectangleRounded(box, roundness, CornerSegments, color);
            return;
        }
        Raylib.DrawRectanglePro(dest, at.Origin, at.Rotation, color);
    }

    private void DrawText(Text text, float groupAlpha, in Placement at)
    {
        var color = ToRaylib(text.DrawColor(groupAlpha));
        float px = text.fontSize * at.Scale;
        var chars = text.Chars;
        if (color.A == 0 || chars.IsEmpty || px < 1f) return;

        var face = font.Font;
        float spacing = font.SpacingFor(px);
        var weights = text.alignment.Weights();
        // Most labels are one short line: drawn straight from their characters.
        if (!chars.Contains('\n'))
        {
            int needed = Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
            if (needed > utf8.Length) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
            int length = Encoding.UTF8.GetBytes(chars, utf8);
            utf8[length] = 0;
            fixed (byte* line = utf8)
            {
                float lineWidth = Raylib.MeasureTextEx(face, (sbyte*)line, px, spacing).X;
                if (lineWidth <= at.Size.X)
                {
                    var only = new Vector2((at.Size.X - lineWidth) * weights.X, (at.Size.Y - px) * (1f - weights.Y));
                    Raylib.DrawTextPro(face, (sbyte*)line, at.Anchor, at.Origin - only, at.Rotation, px, spacing, color);
                    return;
                }
            }
        }

        lines.Clear();
        (measurePixels, measureSpacing) = (px, spacing);
        LabelLines.Wrap(text.text, at.Size.X, measureLine, lines);

        float step = px * LineStep;
        float blockHeight = px + step * (lines.Count - 1);
        float top = (at.Size.Y - blockHeight) * (1f - weights.Y);
        for (int i = 0; i < lines.Count; i++)
        {
            float width = Raylib.MeasureTextEx(face, lines[i], px, spacing).X;
            var offset = new Vector2((at.Size.X - width) * weights.X, top + step * i);
            Raylib.DrawTextPro(face, lines[i], at.Anchor, at.Origin - offset, at.Rotation, px, spacing, color);
        }
    }

    private static Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>An element in raylib's screen terms: y down, the pivot as the anchor and turning centre.</summary>
    private readonly record struct Placement(Vector2 Anchor, Vector2 Size, Vector2 Pivot, float Rotation, float Scale)
    {
        public static Placement Of(in UiElement element, int screenHeight)
        {
            var t = element.Rect.Transform;
            var position = t.Position;
            var scale = t.LossyScale;
            var size = new Vector2(element.Size.X * MathF.Abs(scale.X), element.Size.Y * MathF.Abs(scale.Y));
            // Counter-clockwise on a y-up screen is clockwise once y points down.
            return new Placement(new Vector2(position.X, screenHeight - position.Y), size, element.Rect.pivot,
                -t.EulerAngles.Z, MathF.Abs(scale.Y));
        }

        /// <summary>The pivot measured from the top-left corner, in pixels.</summary>
        public Vector2 Origin => new(Size.X * Pivot.X, Size.Y * (1f - Pivot.Y));
    }

    public void Dispose()
    {
        textures.Dispose();
        font.Dispose();
    }
}
