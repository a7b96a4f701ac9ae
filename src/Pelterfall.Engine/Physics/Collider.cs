using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
