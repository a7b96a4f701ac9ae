using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

/// <summary>The volume below the play area that takes lost balls back; a ball still in the slingshot is left alone.</summary>
public class KillBox : Component
{
    public const int ballLayer = Layers.Balls;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != ballLayer) return;
        var ball = other.GameObject.GetComponent<Ball>();
        if (ball != null && ball.State == BallState.Thrown) ball.doDespawn();
    }
}
