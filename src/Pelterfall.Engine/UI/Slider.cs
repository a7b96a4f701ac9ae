using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>A bar showing <see cref="value"/> between <see cref="minValue"/> and <see cref="maxValue"/> by the width of its fill.</summary>
public sealed class Slider : Component
{
    [SerializeField] private float min;
    [SerializeField] private float max = 1f;
    [SerializeField] private float current;
    [SerializeField] private RectTransform? fill;

    public float minValue
    {
        get => min;
        set { min = value; Refresh(); }
    }

    public float maxValue
    {
        get => max;
        set { max = value; Refresh(); }
    }

    /// <summary>Kept within the range, also when the range changes.</summary>
    public float value
    {
        get => current;
        set { current = value; Refresh(); }
    }

    /// <summary>The element stretched from the left edge to the value's place.</summary>
    public RectTransform? fillRect
    {
        get => fill;
        set { fill = value; Refresh(); }
    }

    /// <summary>The value as a fraction of the range, 0 when the range is empty.</summary>
    public float normalizedValue => max == min ? 0f : (current - min) / (max - min);

    private void Refresh()
    {
        current = float.IsNaN(current) ? MathF.Min(min, max) : Math.Clamp(current, MathF.Min(min, max), MathF.Max(min, max));
        if (fill == null) return;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(normalizedValue, 1f);
    }
}
