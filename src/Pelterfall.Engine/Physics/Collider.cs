using System.Numerics;
using Jitter2.Collision.Shapes;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or
/// above it; without one it is a static collider that stays where its transform puts it. Its size follows the
/// transform's lossy scale. Switching the component off (or deactivating the object) takes the shape out of
/// the world at once: its contacts and trigger memberships end, and only the other side is told.
/// </summary>
public abstract class Collider : Component, ICloneNotified
{
    private bool isTrigger;
    private float friction = 0.2f;
    private float bounciness;

    // Runtime state, owned by the physics world (reset on clone).
    internal PhysicsBody? Body;
    internal RigidBodyShape[] Shapes = Array.Empty<RigidBodyShape>();
    internal int ShapeCount;
    internal int Layer;
    internal bool BuiltTrigger;
    internal bool PhysicsActive;
    internal bool PhysicsDestroyed;
    internal int QueryStamp;
    internal int ParamsVersion;
    internal int BuiltParamsVersion = -1;
    internal ShapeFrame BuiltFrame;
    internal int SeenVersion;
    /// <summary>First link of the chain of this collider's trigger memberships (as a member), or −1.</summary>
    internal int FirstMembership = -1;
    internal int TriggerMemberships;
    /// <summary>First link of the chain of this trigger's members, or −1.</summary>
    internal int FirstMember = -1;
    internal int TriggerIndex = -1;
    internal bool TriggerFullLook;
    /// <summary>This step, the trigger's place among the triggers at rest, or −1.</summary>
    internal int QuietSlot = -1;

    /// <summary>A trigger makes no contacts: it reports dynamic bodies entering and leaving it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Body?.World.ColliderTriggerChanged(this);
        }
    }

    /// <summary>Friction of the body this collider gives its surface to (Jitter2 takes the larger of two).</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); Body?.World.ApplyMaterial(Body); }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (Jitter2 takes the larger of two).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); Body?.World.ApplyMaterial(Body); }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>True while the collider's shape is in the world (its object active, the component enabled).</summary>
    public bool IsInWorld => Body != null && Body.Live && PhysicsActive;

    /// <summary>Creation order of the component: the order in which queries return colliders.</summary>
    internal long Id => CreationIndex;

    protected internal sealed override void OnActivated()
    {
        PhysicsActive = true;
        Host.Physics.ColliderChanged(this);
    }

    protected internal sealed override void OnDeactivated()
    {
        PhysicsActive = false;
        Host.Physics.ColliderChanged(this);
    }

    protected internal sealed override void OnDestroyed()
    {
        PhysicsActive = false;
        PhysicsDestroyed = true;
        Host.Physics.ColliderChanged(this);
    }

    internal override void ReleaseUncreated()
    {
        if (Body != null || ShapeCount > 0) OnDestroyed();
    }

    /// <summary>Tells the world that the shape's parameters changed.</summary>
    protected void ShapeParametersChanged()
    {
        ParamsVersion++;
        Body?.World.ColliderShapeChanged(this);
    }

    /// <summary>Builds the Jitter2 shapes for this collider placed at <paramref name="frame"/> in its body's space.</summary>
    internal abstract void BuildShapes(ShapeCache shapes, in ShapeFrame frame);

    /// <summary>The shapes went back to the world: drop every reference to them.</summary>
    internal virtual void ForgetShapes() => SetShapes(Array.Empty<RigidBodyShape>(), 0);

    /// <summary>Updates the existing shapes in place; false when they must be rebuilt.</summary>
    internal virtual bool TryUpdateShapes(in ShapeFrame frame) => false;

    internal void SetShapes(RigidBodyShape[] shapes, int count)
    {
        Shapes = shapes;
        ShapeCount = count;
        CopyMemberships();
    }

    /// <summary>Copies <see cref="TriggerMemberships"/> onto the shapes, where the per-step trigger loop reads it.</summary>
    internal void CopyMemberships()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            var s = (IColliderShape)Shapes[i];
            s.Memberships = TriggerMemberships;
            s.FirstMembership = FirstMembership;
        }
    }

    void ICloneNotified.AfterClone(Component source) => ResetRuntime();

    private protected virtual void ResetRuntime()
    {
        ForgetShapes();
        Body = null;
        Shapes = Array.Empty<RigidBodyShape>();
        ShapeCount = 0;
        Layer = 0;
        BuiltTrigger = false;
        PhysicsActive = false;
        PhysicsDestroyed = false;
        QueryStamp = 0;
        BuiltParamsVersion = -1;
        BuiltFrame = default;
        SeenVersion = 0;
        FirstMembership = -1;
        TriggerMemberships = 0;
        FirstMember = -1;
        TriggerIndex = -1;
        TriggerFullLook = false;
        QuietSlot = -1;
    }
}

/// <summary>Where a collider sits in its body's space: offset, turn, and the lossy scale of its object.</summary>
internal readonly struct ShapeFrame(Vector3 position, Quaternion rotation, Vector3 scale)
{
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Scale = scale;

    public bool IsNear(in ShapeFrame other) =>
        PhysicsMath.Near(Position, other.Position, 1e-5f) && PhysicsMath.Near(Rotation, other.Rotation, 1e-7f) &&
        PhysicsMath.Near(Scale, other.Scale, 1e-6f);

    /// <summary>A point of the collider's own space (scaled) in body space.</summary>
    public Vector3 Apply(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}
