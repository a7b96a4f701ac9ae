using System.Numerics;

namespace Pelterfall.Engine.UI;

/// <summary>One laid-out element of a canvas: its rectangle, its size in reference units and what its groups make of it.</summary>
public readonly record struct UiElement(RectTransform Rect, Vector2 Size, float GroupAlpha, bool BlocksRaycasts)
{
    internal bool Contains(Vector2 screenPoint) => Rect.Contains(screenPoint, new LayoutFrame(Size, Rect.pivot));
}
