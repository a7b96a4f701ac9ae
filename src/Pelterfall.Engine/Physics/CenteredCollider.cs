using System.Numerics;

namespace Pelterfall.Engine.Physics;

/// <summary>A primitive collider placed at <see cref="Center"/> in its object's own space.</summary>
public abstract class CenteredCollider : Collider
{
    private protected Vector3 center;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeParametersChanged();
        }
    }
}
