using Pelterfall.Engine.Events;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Input;

/// <summary>
/// Scene-side face of the play area: forwards the host's press and release while active, so a
/// scene's bindings end with the scene.
/// </summary>
public sealed class PlayAreaInput : Component
{
    public GameEvent pressed = new();
    public GameEvent released = new();
    private Action? forwardPress;
    private Action? forwardRelease;

    protected internal override void OnActivated()
    {
        forwardPress ??= pressed.Invoke;
        forwardRelease ??= released.Invoke;
        Host.Input.PlayAreaPressed.AddListener(forwardPress);
        Host.Input.PlayAreaReleased.AddListener(forwardRelease);
    }

    protected internal override void OnDeactivated()
    {
        Host.Input.PlayAreaPressed.RemoveListener(forwardPress!);
        Host.Input.PlayAreaReleased.RemoveListener(forwardRelease!);
    }
}
