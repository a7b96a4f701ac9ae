using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;

namespace Pelterfall.Engine.UI;

/// <summary>Something an interface element draws: a colour with alpha, and whether it takes presses.</summary>
public abstract class Graphic : Component, IAlphaTarget
{
    public Color color = Color.White;

    /// <summary>On: presses on it go to its button, or are swallowed if it has none.</summary>
    public bool raycastTarget = true;

    /// <summary>The look a button puts on it (pressed, disabled); white when none does.</summary>
    public Color tint { get; internal set; } = Color.White;

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The colour to draw with: own colour, the button's tint and the groups' alpha.</summary>
    public Color DrawColor(float groupAlpha) => new(
        color.R * tint.R,
        color.G * tint.G,
        color.B * tint.B,
        Math.Clamp(color.A * tint.A * groupAlpha, 0f, 1f));
}
