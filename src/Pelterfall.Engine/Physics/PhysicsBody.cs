using System.Numerics;
using Jitter2.Dynamics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// One Jitter2 body of the world: the body of a <see cref="Rigidbody"/>, or the implicit static body of a
/// collider that has none. A body is live (in play) or parked (static, far away, touching nothing).
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;

    /// <summary>Creation order; orders contact notices.</summary>
    public readonly int Id;

    public readonly RigidBody Body;

    /// <summary>The rigid body component; null for the static body of <see cref="StaticCollider"/>.</summary>
    public readonly Rigidbody? Owner;

    public readonly Collider? StaticCollider;

    /// <summary>The transform the body follows (its owner's object).</summary>
    public readonly Transform Transform;

    /// <summary>Colliders whose shapes are on this body, in the order they were attached.</summary>
    public readonly List<Collider> Colliders = new(1);

    /// <summary>First link of the chain of contact pairs this body is in, or −1.</summary>
    public int FirstLink = -1;

    public bool Live;
    public bool Removed;

    /// <summary>Bumped whenever the body is parked, unparked or removed: notices queued before are stale.</summary>
    public int Generation;

    public int LiveIndex = -1;
    public bool HasChildColliders;
    public bool HasMesh;

    /// <summary>
    /// Whether its own object or one of its colliders' objects has a component that handles contact notices; once
    /// set it stays set. Contacts between two bodies that do not are left to the engine alone.
    /// </summary>
    public bool HearsContacts;

    // Kinematic drive of the current step.
    public bool Driving;
    public Vector3 DrivePosition;
    public Quaternion DriveRotation;

    public readonly Action<Arbiter> BeginHandler;
    public readonly Action<Arbiter> EndHandler;

    public PhysicsBody(PhysicsWorld world, int id, RigidBody body, Rigidbody? owner, Collider? staticCollider, Transform transform)
    {
        World = world;
        Id = id;
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        Transform = transform;
        BeginHandler = OnBeginCollide;
        EndHandler = OnEndCollide;
    }

    public GameObject GameObject => Transform.GameObject;

    // Jitter2 raises both events on both bodies; the pair is handled once, from its first body.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter.Body1, Body)) World.ArbiterBegan(arbiter);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter.Body1, Body)) World.ArbiterEnded(arbiter);
    }

    public override string ToString() => $"body #{Id} ({Transform.GameObject.Name})";
}
