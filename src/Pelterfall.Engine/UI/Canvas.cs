using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>
/// A screen-space overlay holding interface elements, at the root of its scene. It is laid out in
/// reference units of a 1080 × 1920 screen and scaled to the real screen by the smaller of the two
/// ratios, so the whole reference screen always fits; the canvas then covers the full screen, the
/// longer side getting more reference units than 1920 or 1080 (elements anchored to an edge stay at
/// that edge, centred ones stay centred). Elements are drawn parents first, earlier siblings first;
/// canvases by <see cref="sortingOrder"/>, then in the order they became active.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Higher draws later, on top of lower.</summary>
    public int sortingOrder;

    internal long ActivationIndex;

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor => ScaleFor(Host.Screen.Width, Host.Screen.Height);

    /// <summary>The canvas's extent in reference units: the screen divided by the scale.</summary>
    public Vector2 size => ScreenSize / scaleFactor;

    /// <summary>The scale rule: the smaller of the width and height ratios to the reference screen.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Min(Math.Max(screenWidth, 1) / ReferenceResolution.X, Math.Max(screenHeight, 1) / ReferenceResolution.Y);

    internal LayoutFrame Frame => new(size, new Vector2(0.5f));

    private Vector2 ScreenSize => new(Math.Max(Host.Screen.Width, 1), Math.Max(Host.Screen.Height, 1));

    /// <summary>Lays the canvas out for the current screen and lists its active elements in draw order.</summary>
    public void CollectDrawOrder(List<UiElement> into)
    {
        PlaceOnScreen();
        var frame = Frame;
        for (int i = 0; i < Transform.ChildCount; i++) Visit(Transform.GetChild(i), frame, GroupState.Open, into);
    }

    /// <summary>Centre on the screen, one reference unit to <see cref="scaleFactor"/> pixels.</summary>
    internal void PlaceOnScreen()
    {
        var centre = new Vector3(ScreenSize * 0.5f, 0f);
        float s = scaleFactor;
        var scale = new Vector3(s, s, 1f);
        if (Transform.Position != centre) Transform.Position = centre;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    private static void Visit(Transform t, in LayoutFrame parent, GroupState group, List<UiElement> into)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy) return;
        group = group.Within(obj.GetComponent<CanvasGroup>());
        var rect = obj.GetComponent<RectTransform>();
        var frame = LayoutFrame.Point;
        if (rect != null)
        {
            frame = rect.LayOut(parent);
            into.Add(new UiElement(rect, frame.Size, group.Alpha, group.BlocksRaycasts));
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), frame, group, into);
    }

    protected internal override void OnActivated() => Host.Ui.Add(this);

    protected internal override void OnDeactivated() => Host.Ui.Remove(this);
}
