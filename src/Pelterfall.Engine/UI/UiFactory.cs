using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>Builds the usual widgets out of their parts, centred on their parent unless moved.</summary>
public static class UiFactory
{
    public static RectTransform Element(GameHost host, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = host.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    public static Image Image(GameHost host, Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Element(host, parent, name, position, size).GameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(GameHost host, Transform parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Element(host, parent, name, position, size).GameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with its caption as a child label filling it.</summary>
    public static Button Button(GameHost host, Transform parent, string name, string caption, Vector2 position, Vector2 size,
        Color color, Color captionColor)
    {
        var image = Image(host, parent, name, position, size, color);
        image.cornerRadius = MathF.Min(size.X, size.Y) * 0.25f;
        var button = image.GameObject.AddComponent<Button>();
        var label = Label(host, image.Transform, "Caption", caption, Vector2.Zero, Vector2.Zero, size.Y * 0.45f, captionColor);
        label.GetComponent<RectTransform>()!.Stretch();
        return button;
    }

    /// <summary>A track with a fill inside it, inset by a tenth of the height.</summary>
    public static Slider Slider(GameHost host, Transform parent, string name, Vector2 position, Vector2 size, Color trackColor, Color fillColor)
    {
        var track = Image(host, parent, name, position, size, trackColor);
        track.cornerRadius = size.Y * 0.5f;
        var area = Element(host, track.Transform, "Fill Area", Vector2.Zero, Vector2.Zero);
        area.Stretch(size.Y * 0.1f);
        var fill = Image(host, area.Transform, "Fill", Vector2.Zero, Vector2.Zero, fillColor);
        fill.cornerRadius = size.Y * 0.4f;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.fillRect = fill.GetComponent<RectTransform>();
        return slider;
    }

    public static Scrollbar Scrollbar(GameHost host, Transform parent, string name, Vector2 position, Vector2 size, Color trackColor, Color handleColor)
    {
        var track = Image(host, parent, name, position, size, trackColor);
        track.cornerRadius = size.Y * 0.5f;
        var handle = Image(host, track.Transform, "Handle", Vector2.Zero, Vector2.Zero, handleColor);
        handle.cornerRadius = size.Y * 0.5f;
        var scrollbar = track.GameObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = handle.GetComponent<RectTransform>();
        return scrollbar;
    }
}
