/*
 * Builds widgets by creating objects under a given parent and adding components to them. Anchored
 * widgets start from Element and parent-filling ones from Stretched. The slider and scrollbar then
 * hand their moving part to the controlling component, whose setter places it at once. No state is
 * kept here, so callers work on with the component they get back.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>
/// Builds the usual widgets out of their parts, in reference units of the canvas. Each element is
/// anchored at one point of its parent (its pivot at the same point), so edge-anchored elements stay
/// at their edge on any screen.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// Fractions of the parent with y counted from the bottom; Element uses the same value for both
    /// anchors and the pivot.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static Canvas Canvas(Scene.Scene scene, string name, int sortingOrder)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        // Setting this after the component is added is early enough, because UiSystem sorts its
        // canvases each time they are read.
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element anchored at one point of its parent.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = parent.GameObject.Host.CreateObject(name, parent).AddComponent<RectTransform>();
        // With both anchors equal, the parent's size drops out and sizeDelta is the whole size.
        // With the pivot there too, position is the gap between matching corners: TopRight with
        // (-20, -20) leaves 20 units free above and to the right.
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>An empty element stretched over its whole parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretched(Transform parent, string name, float inset = 0f)
    {
        var rect = parent.GameObject.Host.CreateObject(name, parent).AddComponent<RectTransform>();
        // An inset of 6 in a 400 × 60 parent leaves 388 × 48, centred by the default pivot.
        rect.Stretch(inset);
        return rect;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float cornerRadius = 0f, string? sprite = null)
    {
        var image = Element(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.spritePath = sprite;
        return image;
    }

    public static Image FullScreenImage(Transform parent, string name, Color color)
    {
        // Fills the parent, which is the full screen only directly under a canvas. It takes
        // presses by default, so it shields what is drawn beneath it.
        var image = Stretched(parent, name).GameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor,
        Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Element(parent, name, anchor, position, size).GameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a caption filling it; <paramref name="onClick"/> is bound at once.</summary>
    public static Button Button(Transform parent, string name, string caption, float fontSize, Color color, Color captionColor,
        Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null)
    {
        // The corner radius is a quarter of the shorter side: 30 for a 300 × 120 button.
        var background = Image(parent, name, color, anchor, position, size, cornerRadius: MathF.Min(size.X, size.Y) * 0.25f);
        var button = background.GameObject.AddComponent<Button>();
        button.targetGraphic = background;
        if (onClick != null) button.onClick.AddListener(onClick);
        // The caption lets presses through to the background, where the hit test finds the button.
        // Its size is fixed here, so resizing the button later leaves the caption as it was.
        if (caption.Length > 0)
            Label(background.Transform, "Caption", caption, fontSize, captionColor, Centre, Vector2.Zero, size);
        return button;
    }

    /// <summary>A track with a fill inside it, inset by a tenth of the height.</summary>
    public static Slider Slider(Transform parent, string name, Color trackColor, Color fillColor, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = Image(parent, name, trackColor, anchor, position, size, cornerRadius: size.Y * 0.5f);
        // The slider sets the fill's anchors as fractions of its parent, so this area keeps a full
        // bar inside the margin. At height 60 the inset is 6, the area 48 high and the fill's
        // radius 24, again half its height.
        var area = Stretched(track.Transform, "Fill Area", size.Y * 0.1f);
        var fill = FullScreenImage(area.Transform, "Fill", fillColor);
        fill.cornerRadius = size.Y * 0.4f;
        var slider = track.GameObject.AddComponent<Slider>();
        // Assigning the fill applies the starting value, 0 of 0 to 1, so the bar begins empty.
        slider.fillRect = fill.GetComponent<RectTransform>();
        return slider;
    }

    public static Scrollbar Scrollbar(Transform parent, string name, Color trackColor, Color handleColor, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = Image(parent, name, trackColor, anchor, position, size, cornerRadius: size.Y * 0.5f);
        var handle = FullScreenImage(track.Transform, "Handle", handleColor);
        handle.cornerRadius = size.Y * 0.5f;
        var scrollbar = track.GameObject.AddComponent<Scrollbar>();
        // Assigning the handle replaces its full stretch with the starting share: a fifth of the
        // track at the left end, 100 units of 500.
        scrollbar.handleRect = handle.GetComponent<RectTransform>();
        return scrollbar;
    }
}
