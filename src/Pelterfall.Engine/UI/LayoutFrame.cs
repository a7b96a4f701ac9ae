using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>The rectangle children are laid out in: its size in reference units and where its origin sits in it.</summary>
internal readonly record struct LayoutFrame(Vector2 Size, Vector2 Pivot)
{
    /// <summary>What a plain object (no rectangle of its own) offers its children: a point at its origin.</summary>
    public static readonly LayoutFrame Point = new(Vector2.Zero, new Vector2(0.5f));

    public static LayoutFrame Of(GameObject obj)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null) return canvas.Frame;
        var rect = obj.GetComponent<RectTransform>();
        return rect != null ? new LayoutFrame(rect.size, rect.pivot) : Point;
    }
}
