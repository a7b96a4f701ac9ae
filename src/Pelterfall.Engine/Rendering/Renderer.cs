using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// Something drawn in the 3D world. It is listed in its host's <see cref="RenderWorld"/> while it
/// is active and enabled; without a window nothing reads the list.
/// </summary>
public abstract class Renderer : Component, ICloneNotified
{
    internal int ListSlot = -1;

    /// <summary>Whatever the drawing host keeps for this renderer between frames.</summary>
    internal object? HostState;

    protected internal sealed override void OnActivated() => Join(Host.Rendering);

    protected internal sealed override void OnDeactivated() => Leave(Host.Rendering);

    private protected abstract void Join(RenderWorld world);

    private protected abstract void Leave(RenderWorld world);

    void ICloneNotified.AfterClone(Component source)
    {
        ListSlot = -1;
        HostState = null;
        AfterCopy();
    }

    /// <summary>Gives a fresh copy its own mutable state instead of the original's.</summary>
    private protected virtual void AfterCopy() { }
}
