using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// Something drawn in the 3D world. It is listed in its host's <see cref="RenderWorld"/> while it
/// is active and enabled; without a window nothing reads the list.
/// </summary>
public abstract class Renderer : Component, ICloneNotified
{
    internal int ListSlot = -1;

    /// <summary>Made ahead in a pooled copy and not yet in play: its list keeps room for it.</summary>
    internal bool Awaited;

    /// <summary>Whatever the drawing host keeps for this renderer between frames.</summary>
    internal object? HostState;

    protected internal sealed override void OnActivated() => Join(Host.Rendering);

    protected internal sealed override void OnDeactivated() => Leave(Host.Rendering);

    private protected abstract void Join(RenderWorld world);

    private protected abstract void Leave(RenderWorld world);

    // A pooled copy destroyed before it ever came into play gives back the room kept for it.
    internal override void ReleaseUncreated() => Host.Rendering.Await(this, coming: false);

    void ICloneNotified.AfterClone(Component source)
    {
        ListSlot = -1;
        Awaited = false;
        HostState = null;
        AfterCopy();
    }

    /// <summary>Gives a fresh copy its own mutable state instead of the original's.</summary>
    private protected virtual void AfterCopy() { }
}
