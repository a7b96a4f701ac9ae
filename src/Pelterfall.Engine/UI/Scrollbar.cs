using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Events;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>A horizontal scroll position from 0 (left) to 1 (right), shown by a handle <see cref="size"/> of the track wide.</summary>
public sealed class Scrollbar : Component
{
    [SerializeField] private float position;
    [SerializeField] private float share = 0.2f;
    [SerializeField] private RectTransform? handle;

    /// <summary>Raised when the value changes; what scrolls reads <see cref="value"/>.</summary>
    public GameEvent onValueChanged = new();

    /// <summary>Kept within 0 to 1.</summary>
    public float value
    {
        get => position;
        set
        {
            float clamped = Clamp01(value);
            if (clamped == position) return;
            position = clamped;
            PlaceHandle();
            onValueChanged.Invoke();
        }
    }

    /// <summary>The handle's share of the track, within 0 to 1.</summary>
    public float size
    {
        get => share;
        set { share = Clamp01(value); PlaceHandle(); }
    }

    public RectTransform? handleRect
    {
        get => handle;
        set { handle = value; PlaceHandle(); }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private void PlaceHandle()
    {
        if (handle == null) return;
        float left = position * (1f - share);
        handle.anchorMin = new Vector2(left, 0f);
        handle.anchorMax = new Vector2(left + share, 1f);
    }
}
