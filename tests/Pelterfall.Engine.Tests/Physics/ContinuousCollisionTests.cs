using System.Numerics;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>A fast small ball against one voxel-sized piece: swept contacts stop it passing through within a step.</summary>
public class ContinuousCollisionTests
{
    [Theory]
    // 150 units/s is three units a step: far more than the ball and the piece together.
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void A_ball_faster_than_a_step_meets_a_thin_piece_only_with_swept_contacts(bool swept, bool kinematicPiece, bool meets)
    {
        using var k = new PhysicsKit();
        var piece = k.Box("voxel", Vector3.Zero, new Vector3(0.095f));
        if (kinematicPiece) piece.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = k.Ball("ball", new Vector3(2f, 0f, 0f), 0.1f, gravity: false);
        ball.ContinuousCollision = swept;
        k.Step();
        ball.Velocity = new Vector3(-150f, 0f, 0f);

        k.Step(3);

        Assert.Equal(meets, PhysicsKit.Rec(ball).Begins.Any(b => b.Contact.Other == piece));
        Assert.Equal(meets, ball.Position.X > 0f);
    }

    [Fact]
    public void A_reused_engine_body_does_not_keep_the_swept_flag_of_its_last_owner()
    {
        using var k = new PhysicsKit();
        var first = k.Ball("first", Vector3.Zero, 0.1f, gravity: false);
        first.ContinuousCollision = true;
        k.Step();
        k.Host.Destroy(first.GameObject);
        k.Step();
        var second = k.Ball("second", Vector3.Zero, 0.1f, gravity: false);
        k.Step();

        Assert.False(second.Body!.Body.EnableCcd);
    }
}
