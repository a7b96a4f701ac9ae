using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// A thrown ball: every hard enough contact with a destructible piece sounds, sparks, shakes the camera
/// the first time, and damages the pieces within the blast radius. Pooled: it resets when taken.
/// </summary>
public class Ball : Component
{
    /// <summary>A contact must be faster than this to count as a hit.</summary>
    public const float HitSpeed = 1f;

    /// <summary>The spark is drawn at this depth, in front of the play plane.</summary>
    public const float ImpactEffectZ = 2f;

    /// <summary>A thrown ball this low has left the level.</summary>
    public const float FallLimitY = -50f;

    public const float FirstHitShake = 0.5f;

    public Rigidbody rb = null!;
    public TrailRenderer trailRenderer = null!;
    public ParticleBurst impactParticles = null!;
    public Transform? backPosT;
    private static readonly int destructablesLayer = Layers.Pieces;
    public CamShake? camShake;
    private bool hasShaken;
    private static readonly int DestructableLayer = Layers.Pieces;
    private static int layerMask;

    public BallState State { get; private set; }

    public float testRadius;

    protected override void OnStart()
    {
        rb.IsKinematic = true;
        layerMask = 1 << destructablesLayer;
    }

    protected override void OnSpawned()
    {
        rb.IsKinematic = true;
        hasShaken = false;
        State = BallState.beforeThrown;
        // The trail belongs to the flight: nothing from the last flight, nothing while in the slingshot.
        trailRenderer.Clear();
        trailRenderer.emitting = false;
    }

    protected override void OnLateUpdate()
    {
        if (State == BallState.Thrown && Transform.Position.Y <= FallLimitY) doDespawn();
    }

    protected override void OnContactBegin(in Contact contact)
    {
        if (contact.OtherLayer != DestructableLayer) return;
        if (contact.RelativeVelocity.Length() <= HitSpeed) return;
        var p = contact.Point;
        impactParticles.Transform.Position = new Vector3(p.X, p.Y, ImpactEffectZ);
        GamePlayManager.Instance!.hitSoundPlay();
        impactParticles.Play();
        if (!hasShaken)
        {
            hasShaken = true;
            CamShake.Instance!.shakeCam(FirstHitShake);
        }
        contact.Other.GetComponent<DestructableVoxel>()?.Damage(1f);
        BlastDamage.Deal(Host, p, UpgradeManager.Instance!.blastRadius, layerMask, 1f);
    }

    public void changeSize(Vector3 size)
    {
        Transform.LocalScale = size;
        trailRenderer.startWidth = size.X;
    }

    public void OnThrown()
    {
        rb.IsKinematic = false;
        State = BallState.Thrown;
        trailRenderer.emitting = true;
    }

    public void doDespawn()
    {
        rb.IsKinematic = true;
        if (GameObject.ActiveInHierarchy) ObjectPool.PoolOf(GameObject)?.Despawn(GameObject);
        hasShaken = false;
    }

    public void despawnBall() => doDespawn();
}
