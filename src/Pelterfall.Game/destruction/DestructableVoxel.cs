using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;

/// <summary>
/// One small cube of a voxel structure. A single point of damage frees it: it leaves the structure,
/// becomes debris, drops and rides the belt like any other piece of debris.
/// </summary>
public class DestructableVoxel : Component, IDamageable
{
    /// <summary>A loose piece this low has fallen off the level.</summary>
    public const float FallLimitY = -50f;

    public const float LooseStrength = 2f;
    public const float LooseCentreDistance = 0.5f;
    public const float LooseRadius = 2f;
    public const float LooseUpwards = 1f;

    public float health = 1f;
    public static readonly int smallCubesLayer = Layers.Debris;
    public static readonly int destructablesLayer = Layers.Pieces;
    internal Rigidbody rb = null!;
    internal PiecesManager piecesManager = null!;
    public static readonly int conveyorTriggerLayer = Layers.BeltTrigger;
    internal bool onBelt;

    // Freed, and waiting for its frame to fall: the physics engine takes a burst of a thousand new loose bodies
    // in one step badly, so a big blast lets them go a few hundred a frame (a frame or two apart, unseen).
    private bool fallPending;
    internal static readonly FrameBudget LooseThisFrame = new(LoosePerFrame);
    public const int LoosePerFrame = 300;
    internal ConveyourBelt conveyourBelt = null!;

    // Taking it from the pool comes before its first frame, and needs the body already.
    protected override void OnCreated() => rb = GetComponent<Rigidbody>()!;

    protected override void OnSpawned() => EnterPlay();

    // Parked copies wait across a reload for the next level: they keep nothing of this one's scene.
    protected override void OnDespawned()
    {
        piecesManager = null!;
        conveyourBelt = null!;
    }

    protected override void OnStart()
    {
        // A piece placed in a level by hand comes into play like a box piece does.
        if (ObjectPool.PoolOf(GameObject) == null) EnterPlay();
    }

    private void EnterPlay()
    {
        health = 1f;
        GameObject.Layer = destructablesLayer;
        conveyourBelt = GamePlayManager.Instance!.conveyourBelt;
        piecesManager = PiecesManager.Instance!;
        piecesManager.addPiece();
        fallPending = false;
        rb.IsKinematic = true;
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = Vector3.Zero;
        onBelt = false;
    }

    public void Damage(float damageAmount)
    {
        health -= damageAmount;
        if (health <= 0f) doDestruct();
    }

    private void doDestruct()
    {
        // Off the pieces' layer, out of reach of every later blast: it is counted once.
        GameObject.Layer = smallCubesLayer;
        Transform.SetParent(null, worldPositionStays: true);
        var p = Transform.Position;
        rb.Position = new Vector3(p.X, p.Y, 0f);
        rb.Constraints = RigidbodyConstraints.FreezePositionZ;
        if (LooseThisFrame.Take(Host)) Fall();
        else fallPending = true;
        piecesManager.removePiece();
    }

    private void Fall()
    {
        fallPending = false;
        rb.IsKinematic = false;
        rb.AddExplosionForce(LooseStrength, Transform.Position + Host.Random.OnUnitSphere * LooseCentreDistance, LooseRadius, LooseUpwards);
    }

    protected override void OnUpdate()
    {
        if (fallPending && LooseThisFrame.Take(Host)) Fall();
        if (!rb.IsKinematic && onBelt)
            rb.Velocity = conveyourBelt.CarryVelocity;
    }

    protected override void OnLateUpdate()
    {
        if (!rb.IsKinematic && Transform.Position.Y <= FallLimitY && GameObject.ActiveInHierarchy) PooledObjects.Return(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!rb.IsKinematic && other.GameObject.Layer == conveyorTriggerLayer) onBelt = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!rb.IsKinematic && other.GameObject.Layer == conveyorTriggerLayer) onBelt = false;
    }
}
