using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// The belt under the structure. It moves nothing itself: it publishes a speed and a direction, and
/// each piece of debris inside its trigger volume sets its own velocity from them. A thrown ball
/// that lands on it is taken back.
/// </summary>
public class ConveyourBelt : Component
{
    public float ConveyourBelt_Speed;
    public Vector3 direction;
    internal readonly List<GameObject> onBelt = new();
    private const int ballLayer = Layers.Balls;
    private const int smallCubesLayer = Layers.Debris;
    // The surface material's scroll property; the surface itself is scrolled by BeltSurfaceScroll.
    internal const string textureScrollS = "_Emission1_SC";
    internal Material mat = null!;

    protected override void OnCreated() => mat = GetComponent<MeshRenderer>()!.material;

    /// <summary>The velocity a carried piece is given this frame.</summary>
    public Vector3 CarryVelocity => ConveyourBelt_Speed * direction * Host.Time.DeltaTime;

    public void ChangeConveyourSpeed(float speed)
    {
        mat = GetComponent<MeshRenderer>()!.material;
        ConveyourBelt_Speed = speed;
    }

    public void removeFromBelt(Transform t) => onBelt.Remove(t.GameObject);

    protected override void OnContactBegin(in Contact contact)
    {
        var other = contact.Other;
        if (other.Layer == ballLayer && other.GetComponent<Ball>() is { State: BallState.Thrown } ball) ball.doDespawn();
        if (other.Layer == smallCubesLayer) onBelt.Add(other);
    }

    protected override void OnContactEnd(in Contact contact)
    {
        if (contact.Other.Layer == smallCubesLayer) onBelt.Remove(contact.Other);
    }
}
