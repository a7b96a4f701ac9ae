using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>
/// Where an interface element sits in its parent's rectangle, in reference units: anchors as
/// fractions of the parent, a pivot as a fraction of the element, the pivot's offset from the
/// anchors, and the size beyond the anchors' span. The object's local position is kept in step
/// with the pivot's place, so moving the transform (a tween, a pooled spawn) moves the element and
/// world positions of elements on one canvas are screen pixels.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 anchorMinValue = new(0.5f);
    [SerializeField] private Vector2 anchorMaxValue = new(0.5f);
    [SerializeField] private Vector2 pivotValue = new(0.5f);
    [SerializeField] private Vector2 anchoredPositionValue;
    [SerializeField] private Vector2 sizeDeltaValue = new(100f);

    // What we last wrote into the transform, and against which anchor point and parent. A local
    // position that differs now means someone else moved the object: we take that as the new offset.
    private bool hasPlaced;
    private Vector2 placedPosition;
    private Vector2 placedReference;
    private Transform? placedParent;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Change(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Change(ref anchorMaxValue, value);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Change(ref pivotValue, value);
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Change(ref sizeDeltaValue, value);
    }

    /// <summary>The pivot's offset from the anchor point (the anchors' span weighted by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            TakeOutsideMove(ParentFrame());
            return anchoredPositionValue;
        }
        set => Change(ref anchoredPositionValue, value);
    }

    /// <summary>Width and height in reference units.</summary>
    public Vector2 size => ParentFrame().Size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;

    /// <summary>Stretches over the whole parent with a margin of <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        var frame = ParentFrame();
        TakeOutsideMove(frame);
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        sizeDeltaValue = new Vector2(-2f * inset);
        anchoredPositionValue = Vector2.Zero;
        Place(frame);
    }

    /// <summary>The screen rectangle in pixels (bounds of the turned rectangle if it is turned), laid out now.</summary>
    public ScreenRect GetScreenRect()
    {
        var own = Refresh();
        var min = -own.Size * own.Pivot;
        var max = own.Size * (Vector2.One - own.Pivot);
        var a = Corner(min.X, min.Y);
        var b = Corner(max.X, min.Y);
        var c = Corner(min.X, max.Y);
        var d = Corner(max.X, max.Y);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>Whether a screen point falls inside, with the layout as last computed.</summary>
    internal bool Contains(Vector2 screenPoint, in LayoutFrame own)
    {
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        var min = -own.Size * own.Pivot;
        var max = own.Size * (Vector2.One - own.Pivot);
        return local.X >= min.X && local.X < max.X && local.Y >= min.Y && local.Y < max.Y;
    }

    /// <summary>Places the object in <paramref name="parent"/> and returns the frame it offers its children.</summary>
    internal LayoutFrame LayOut(in LayoutFrame parent)
    {
        TakeOutsideMove(parent);
        Place(parent);
        return new LayoutFrame(parent.Size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue, pivotValue);
    }

    /// <summary>Lays out this element and everything above it, for a query between frames.</summary>
    internal LayoutFrame Refresh() => LayOut(RefreshAbove(Transform.Parent));

    private static LayoutFrame RefreshAbove(Transform? parent)
    {
        if (parent == null) return LayoutFrame.Point;
        var obj = parent.GameObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.PlaceOnScreen();
            return canvas.Frame;
        }
        var rect = obj.GetComponent<RectTransform>();
        if (rect != null) return rect.Refresh();
        RefreshAbove(parent.Parent);
        return LayoutFrame.Point;
    }

    private LayoutFrame ParentFrame() => Transform.Parent is { } p ? LayoutFrame.Of(p.GameObject) : LayoutFrame.Point;

    private void Change(ref Vector2 field, Vector2 value)
    {
        var frame = ParentFrame();
        TakeOutsideMove(frame);
        field = value;
        Place(frame);
    }

    private Vector2 ReferenceIn(in LayoutFrame parent) =>
        parent.Size * (anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue - parent.Pivot);

    private void TakeOutsideMove(in LayoutFrame parent)
    {
        if (!hasPlaced) return;
        var local = Transform.LocalPosition;
        var now = new Vector2(local.X, local.Y);
        // Unmoved (even if reparented without keeping the world place): the offset stands.
        if (now == placedPosition) return;
        anchoredPositionValue = now - (Transform.Parent == placedParent ? placedReference : ReferenceIn(parent));
    }

    private void Place(in LayoutFrame parent)
    {
        var reference = ReferenceIn(parent);
        var target = anchoredPositionValue + reference;
        var local = Transform.LocalPosition;
        // Writing only on change keeps the transform's version (which renderers cache on) still.
        if (local.X != target.X || local.Y != target.Y) Transform.LocalPosition = new Vector3(target, local.Z);
        placedPosition = target;
        placedReference = reference;
        placedParent = Transform.Parent;
        hasPlaced = true;
    }

    private Vector2 Corner(float x, float y)
    {
        var p = Transform.TransformPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }
}
