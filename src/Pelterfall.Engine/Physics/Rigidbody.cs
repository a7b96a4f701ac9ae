using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// A rigid body on a scene object. The colliders on its object and below it (down to the next rigid body)
/// move with it. A dynamic body is moved by the physics world, which writes its pose back to the transform
/// after every step; a kinematic body follows its transform (driven by velocity, so it pushes what it meets)
/// and ignores forces. The body exists while the component is active and enabled; deactivating it (or
/// returning its object to a pool) parks it: no motion, no contacts and no notices survive, and the next
/// activation starts at the transform's pose at rest.
/// </summary>
public sealed class Rigidbody : Component, ICloneNotified
{
    private float mass = 1f;
    // Kept in level files, so a prepared piece reads back kinematic and frozen as it was made.
    [SerializeField] private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    [SerializeField] private RigidbodyConstraints constraints;
    private bool continuousCollision;

    internal PhysicsBody? Body;
    internal bool PhysicsActive;
    internal bool PhysicsDestroyed;

    private PhysicsWorld? World => Body?.World;

    private bool IsLive => Body != null && Body.Live;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A mass must be positive.");
            mass = value;
            if (Body != null) Body.World.UpdateMass(Body);
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts; switchable at any time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body != null) Body.World.MotionChanged(Body);
        }
    }

    /// <summary>
    /// Swept contacts for a fast body: it meets what lies on its path within a step instead of passing
    /// through a piece thinner than one step's travel. Costs collision work, so only thrown balls take it.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Body != null) Body.Body.EnableCcd = value;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null) Body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × step length).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            if (Body != null) Body.World.ApplyDamping(Body);
        }
    }

    /// <summary>Angular drag, like <see cref="Drag"/> for the turning speed.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            if (Body != null) Body.World.ApplyDamping(Body);
        }
    }

    /// <summary>Locks of world axes (the game freezes the position along z), applied while the body is dynamic.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body != null) Body.World.MotionChanged(Body);
        }
    }

    public bool FreezePositionZ
    {
        get => (constraints & RigidbodyConstraints.FreezePositionZ) != 0;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezePositionZ : constraints & ~RigidbodyConstraints.FreezePositionZ;
    }

    /// <summary>Linear velocity in units per second. Writes are ignored while the body is kinematic or not in the world.</summary>
    public Vector3 Velocity
    {
        get => IsLive ? Body!.Body.Velocity.ToV() : Vector3.Zero;
        set
        {
            if (!IsLive || isKinematic) return;
            Body!.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second (world axes). Writes are ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => IsLive ? Body!.Body.AngularVelocity.ToVUnscaled() : Vector3.Zero;
        set
        {
            if (!IsLive || isKinematic) return;
            Body!.Body.AngularVelocity = value.ToJUnscaled();
        }
    }

    /// <summary>The body's position; setting it moves body and transform at once (a teleport).</summary>
    public Vector3 Position
    {
        get => IsLive ? Body!.Body.Position.ToV() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (IsLive) Body!.World.TeleportToTransform(Body);
        }
    }

    /// <summary>The body's rotation; setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => IsLive ? Body!.Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (IsLive) Body!.World.TeleportToTransform(Body);
        }
    }

    /// <summary>True while the body rests and the world skips it.</summary>
    public bool IsSleeping => IsLive && !Body!.Body.IsActive;

    /// <summary>True while the body is in the world (not parked).</summary>
    public bool IsInWorld => IsLive;

    public void WakeUp()
    {
        if (IsLive && Body!.Body.MotionType != Jitter2.Dynamics.MotionType.Static) Body.Body.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsLive || isKinematic) return;
        var b = Body!.Body;
        var f = force.ToJ();
        // Jitter2 integrates accumulated forces one step late; a force for the next step is its impulse over one step.
        float dt = Body.World.StepLength;
        switch (mode)
        {
            case ForceMode.Force: b.ApplyImpulse(f * dt, true); break;
            case ForceMode.Acceleration: b.ApplyImpulse(f * (b.Mass * dt), true); break;
            case ForceMode.Impulse: b.ApplyImpulse(f, true); break;
            case ForceMode.VelocityChange: b.ApplyImpulse(f * b.Mass, true); break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsLive || isKinematic) return;
        var b = Body!.Body;
        var f = force.ToJ();
        var p = position.ToJ();
        float dt = Body.World.StepLength;
        switch (mode)
        {
            case ForceMode.Force: b.ApplyImpulse(f * dt, p, true); break;
            case ForceMode.Acceleration: b.ApplyImpulse(f * (b.Mass * dt), p, true); break;
            case ForceMode.Impulse: b.ApplyImpulse(f, p, true); break;
            case ForceMode.VelocityChange: b.ApplyImpulse(f * b.Mass, p, true); break;
        }
    }

    /// <summary>
    /// An explosion at <paramref name="centre"/>, applied at once as an impulse.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f)
    {
        if (!IsLive || isKinematic) return;
        var b = Body!.Body;
        var pos = b.Position.ToV();
        float distance = Vector3.Distance(pos, centre);
        // Falloff: linear, impulse = strength × (1 − d / radius), where d is the distance from the centre to the
        // body's centre; a body at or beyond the radius gets nothing, and radius ≤ 0 means no falloff at all.
        // The push points from the centre lowered by upwardsModifier (centre − up × upwardsModifier) to the
        // body and acts at the body's centre (no spin); the velocity changes at once by impulse / mass.
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        if (falloff <= 0f) return;
        var dir = pos - (centre - Vector3.UnitY * upwardsModifier);
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        b.ApplyImpulse((dir * (strength * falloff)).ToJ(), true);
    }

    /// <summary>The velocity of the body at a world point (linear plus the turning part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (!IsLive) return Vector3.Zero;
        var b = Body!.Body;
        return b.Velocity.ToV() + Vector3.Cross(b.AngularVelocity.ToVUnscaled(), worldPoint - b.Position.ToV());
    }

    protected internal override void OnActivated()
    {
        PhysicsActive = true;
        Host.Physics.RigidbodyChanged(this);
    }

    protected internal override void OnDeactivated()
    {
        PhysicsActive = false;
        Host.Physics.RigidbodyChanged(this);
    }

    protected internal override void OnDestroyed()
    {
        PhysicsActive = false;
        PhysicsDestroyed = true;
        Host.Physics.RigidbodyChanged(this);
    }

    // A pooled copy gets its body when it is made; one that never came into play hands it back here.
    internal override void ReleaseUncreated()
    {
        if (Body != null) OnDestroyed();
    }

    void ICloneNotified.AfterClone(Component source)
    {
        Body = null;
        PhysicsActive = false;
        PhysicsDestroyed = false;
    }
}
