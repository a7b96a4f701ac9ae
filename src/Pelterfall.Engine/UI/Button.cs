using Pelterfall.Engine.Events;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>
/// A pressable element: a press and release on it while it is interactable fires
/// <see cref="onClick"/>. Its graphic shows pressed and disabled looks by tint.
/// </summary>
public sealed class Button : Component, IPointerTarget, ICloneNotified
{
    public bool interactable = true;

    public GameEvent onClick = new();

    /// <summary>The graphic that shows the button's looks; the one on the same object if not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True between a press on the button and its release.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Takes presses now: interactable, enabled, active, and no canvas group above locks it.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && GroupState.At(Transform).Interactable;

    /// <summary>The tint of the button's current look.</summary>
    public Color CurrentTint => !IsInteractable ? disabledColor : isPressed ? pressedColor : normalColor;

    bool IPointerTarget.Interactable => IsInteractable;

    void IPointerTarget.PointerDown() => isPressed = true;

    void IPointerTarget.PointerUp(bool over)
    {
        isPressed = false;
        if (over && IsInteractable) onClick.Invoke();
    }

    protected internal override void OnCreated() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDeactivated() => isPressed = false;

    // The press belongs to the original, not to a copy made while it was held.
    void ICloneNotified.AfterClone(Component source) => isPressed = false;

    // Once a frame rather than on each change: interactable is a plain field and groups change on their own.
    protected internal override void OnLateUpdate()
    {
        if (targetGraphic != null) targetGraphic.tint = CurrentTint;
    }
}
