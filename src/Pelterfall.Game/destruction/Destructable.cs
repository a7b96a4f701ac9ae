using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;
using Pelterfall.Engine.Tweening;

/// <summary>
/// A box piece of a level's structure: ball impacts and blasts take its health, it shakes while some
/// is left, and when none is it bursts into debris cubes and reports its destruction.
/// </summary>
public class Destructable : Component, IDamageable
{
    /// <summary>A ball must strike faster than this for its impact to count.</summary>
    public const float ImpactSpeed = 1f;

    public const float ShakeDuration = 0.5f;
    public const float ShakeStrength = 0.15f;
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 89f;

    // Debris is thrown out by an impulse from a point off to a random side of the piece.
    public const float BurstStrength = 7f;
    public const float BurstCentreDistance = 5f;
    public const float BurstRadius = 2f;
    public const float BurstUpwards = 2f;

    /// <summary>A burst piece lingers this long, unseen and untouchable, before it is switched off.</summary>
    public const float SwitchOffDelay = 1f;

    public float health = 100f;
    public int cubesToBurst;
    public static readonly int ballLayer = Layers.Balls;
    internal float doDamageAmount;
    internal Vector3 storePos;
    internal SlingshotManager slingshotManager = null!;
    internal Collider col = null!;
    internal PiecesManager piecesManager = null!;

    // Made with the piece, so its first hit and its burst in play make none.
    private Action backToStore = null!;
    private DelayedCall switchOffLater = null!;

    protected override void OnCreated()
    {
        backToStore = () => Transform.Position = storePos;
        switchOffLater = new DelayedCall(this, SwitchOff);
    }

    protected override void OnStart()
    {
        storePos = Transform.Position;
        slingshotManager = SlingshotManager.Instance!;
        piecesManager = PiecesManager.Instance!;
        col = GetComponent<Collider>()!;
        piecesManager.addPiece();
    }

    protected override void OnContactBegin(in Contact contact)
    {
        if (contact.Other.Layer != ballLayer) return;
        float speed = contact.RelativeVelocity.Length();
        if (speed <= ImpactSpeed) return;
        doDamageAmount = speed * slingshotManager.damamge_power;
        Damage(doDamageAmount);
    }

    public void Damage(float damageAmount)
    {
        health -= damageAmount;
        if (health > 0f)
        {
            Transform.ShakePosition(ShakeDuration, ShakeStrength, ShakeVibrato, ShakeRandomness, snapping: false, fadeOut: true)
                .OnComplete(backToStore);
            return;
        }
        doDestruct();
    }

    private void doDestruct()
    {
        if (!col.Enabled) return;
        col.Enabled = false;
        for (int i = 0; i < cubesToBurst; i++)
        {
            var piece = Transform.Position;
            var cube = PoolManager.Instance!.cubeRb(new Vector3(piece.X, piece.Y, 0f));
            // A reused cube may still carry the motion of its last flight.
            cube.IsKinematic = true;
            cube.Velocity = Vector3.Zero;
            cube.AngularVelocity = Vector3.Zero;
            cube.IsKinematic = false;
            cube.AddExplosionForce(BurstStrength, piece + Host.Random.OnUnitSphere * BurstCentreDistance, BurstRadius, BurstUpwards);
        }
        var look = GetComponent<MeshRenderer>();
        if (look != null) look.Enabled = false;
        piecesManager.removePiece();
        switchOffLater.Start(SwitchOffDelay);
    }

    private void SwitchOff() => GameObject.SetActive(false);
}
