using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

/// <summary>
/// A debris cube from a burst box: it clicks when it lands on the belt or a piece, rides the belt
/// while inside its trigger volume, and goes back to its pool in the kill box or far below the level.
/// </summary>
public class SmallCubes : Component
{
    /// <summary>A landing must be faster than this to be heard.</summary>
    public const float SoundSpeed = 0.2f;

    public const float FallLimitY = -50f;

    public static readonly int killBoxLayer = Layers.KillBox;
    internal AudioSource audioSource = null!;
    internal Rigidbody rb = null!;
    internal bool onBelt;
    public static readonly int conveyorLayer = Layers.Pieces;
    public static readonly int conveyorTriggerLayer = Layers.BeltTrigger;
    internal ConveyourBelt conveyourBelt = null!;

    protected override void OnCreated()
    {
        audioSource = GetComponent<AudioSource>()!;
        rb = GetComponent<Rigidbody>()!;
    }

    protected override void OnActivated() => onBelt = false;

    // A pooled cube is made before its scene and kept from level to level: the belt is the one of the scene it comes into.
    protected override void OnSpawned()
    {
        onBelt = false;
        conveyourBelt = GamePlayManager.Instance!.conveyourBelt;
    }

    protected override void OnUpdate()
    {
        if (onBelt) rb.Velocity = conveyourBelt.CarryVelocity;
    }

    protected override void OnLateUpdate()
    {
        if (Transform.Position.Y <= FallLimitY && GameObject.ActiveInHierarchy) doDespawn();
    }

    protected override void OnContactBegin(in Contact contact)
    {
        if (contact.Other.Layer == conveyorLayer && contact.RelativeVelocity.Length() > SoundSpeed) audioSource.randomPitchPlay();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.GameObject.Layer;
        if (layer == conveyorTriggerLayer) onBelt = true;
        if (layer == killBoxLayer) doDespawn();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer == conveyorTriggerLayer) onBelt = false;
    }

    private void doDespawn()
    {
        onBelt = false;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        if (GameObject.ActiveInHierarchy) PooledObjects.Return(GameObject);
    }
}
