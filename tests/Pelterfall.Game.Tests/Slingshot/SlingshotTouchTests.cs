/*
 * Plays whole pulls through the pointer, from the press to the throw. World points around the
 * ball's rest position are projected to the screen, so the drags are given in world units whatever
 * the camera shows. PressAndDrag runs one frame per step and leaves the pointer held; further
 * frames let the ball settle, and Release lifts the pointer and runs the frame that decides on the
 * throw.
 */
using System.Numerics;

namespace Pelterfall.Game.Tests.SlingshotAndBalls;

/// <summary>The play area's press, drag and release driving the slingshot, as a mouse or a finger does.</summary>
public class SlingshotTouchTests
{
    // Pulling towards the screen's lower left is pulling towards +x and down in the world.
    private static readonly Vector3 FullPull = new Vector3(0.7071f, -0.7071f, 0f) * 1.3f;

    [Fact]
    public void Dragging_pulls_the_ball_in_the_slingshot_plane_with_the_bands_and_the_path()
    {
        using var s = new SlingshotScene();
        var rest = s.Slingshot.BallRestPosition.Position;
        var from = s.ScreenOf(rest);
        var to = s.ScreenOf(rest + new Vector3(0.5f, -0.4f, 0f));

        s.PressAndDrag(from, to, steps: 10);
        // The ball trails its target, so it gets 20 more frames with the pointer held still before
        // its position is compared.
        s.Host.RunFrames(20);

        Assert.Equal(SlingshotState.Pulling, s.Slingshot.slingshotState);
        var ball = s.Ball.Position;
        Assert.Equal(rest.X + 0.5f, ball.X, 2);
        Assert.Equal(rest.Y - 0.4f, ball.Y, 2);
        Assert.Equal(rest.Z, ball.Z, 4);
        // The bands are drawn to where the ball was at the start of the frame.
        Assert.True(Vector3.Distance(ball, s.Slingshot.slingshotLeftRubber.GetPosition(1)) < 1e-3f);
        Assert.True(Vector3.Distance(ball, s.Slingshot.slingshotRightRubber.GetPosition(1)) < 1e-3f);
        Assert.Equal(s.Slingshot.leftSlingshotOrigin.Position, s.Slingshot.slingshotLeftRubber.GetPosition(0));
        Assert.True(s.Slingshot.trajectory.Enabled);
        Assert.Equal(10, s.Slingshot.trajectory.positionCount);
        // One play over 31 held frames: the sound goes with the start of the pull, not with each
        // frame.
        Assert.Equal(1, s.Slingshot.pullingAudio.PlayCount);
    }

    [Fact]
    public void A_press_anywhere_grabs_the_ball_without_moving_it()
    {
        using var s = new SlingshotScene();
        var rest = s.Slingshot.BallRestPosition.Position;

        // The press lands 2.5 units from the ball, which must not jump to it: the pull is measured
        // from where the press began.
        s.Host.PointerDown(s.ScreenOf(rest + new Vector3(-2f, 1.5f, 0f)));
        s.Host.RunFrames(10);

        Assert.Equal(SlingshotState.Pulling, s.Slingshot.slingshotState);
        Assert.Equal(0f, Vector3.Distance(rest, s.Ball.Position), 4);
    }

    [Fact]
    public void The_release_throws_towards_the_structure_and_the_camera_holds_its_zoom()
    {
        using var s = new SlingshotScene();
        var rest = s.Slingshot.BallRestPosition.Position;
        s.PressAndDrag(s.ScreenOf(rest), s.ScreenOf(rest + FullPull), steps: 8);
        s.Host.RunFrames(20);
        float pulledBack = s.Rig.cameraDistance;

        s.Release();

        Assert.Equal(SlingshotState.Flying, s.Slingshot.slingshotState);
        var v = s.BallBody.Velocity;
        // FullPull points to +x and down, so the throw must go to −x and up.
        Assert.True(v.X < 0f && v.Y > 0f, $"thrown at {v}");
        Assert.Equal(s.Slingshot.BallRestPosition.Position, s.Slingshot.ballTarget.Position);
        Assert.True(s.Slingshot.ballTarget.IsKinematic);
        s.Host.RunFrames(10);
        Assert.Equal(pulledBack, s.Rig.cameraDistance, 3);
    }

    [Fact]
    public void A_full_pull_at_the_starting_length_and_power_reaches_the_structure()
    {
        using var s = new SlingshotScene();
        var rest = s.Slingshot.BallRestPosition.Position;
        s.PressAndDrag(s.ScreenOf(rest), s.ScreenOf(rest + FullPull), steps: 8);
        s.Host.RunFrames(20);
        s.Release();
        // Kept in a local because s.Ball reads whichever ball is loaded, and that changes once the
        // next one arrives.
        var ball = s.Ball;

        Assert.True(s.Host.RunUntil(() => ball.Position.X <= PlaySpace.StructureBase.X, maxSeconds: 2f));
        Assert.True(ball.Position.Y > PlaySpace.StructureBase.Y, $"the ball came down at {ball.Position} before the structure");
    }

    [Fact]
    public void A_short_release_keeps_the_ball_where_it_was_and_the_next_press_goes_on_silently()
    {
        using var s = new SlingshotScene();
        var rest = s.Slingshot.BallRestPosition.Position;
        // This pull is about 0.32 long, short of the half unit a throw needs, so the release
        // leaves the state in Pulling.
        s.PressAndDrag(s.ScreenOf(rest), s.ScreenOf(rest + new Vector3(0.25f, -0.2f, 0f)), steps: 4);
        s.Host.RunFrames(20);
        s.Release();
        var left = s.Ball.Position;
        s.Host.RunFrames(5);
        Assert.Equal(SlingshotState.Pulling, s.Slingshot.slingshotState);
        Assert.Equal(left, s.Ball.Position);

        var press = s.ScreenOf(rest + new Vector3(-1f, 1f, 0f));
        s.Host.PointerDown(press);
        s.Host.RunFrames(5);
        Assert.Equal(0f, Vector3.Distance(left, s.Ball.Position), 4);

        // The screen offset from the short pull to the full one is added to the new press point,
        // so the ball carries on from where it was left.
        var further = press + (s.ScreenOf(rest + FullPull) - s.ScreenOf(rest + new Vector3(0.25f, -0.2f, 0f)));
        s.Host.PointerMove(further);
        s.Host.RunFrames(20);
        Assert.True(Vector3.Distance(s.Middle, s.Ball.Position) > 0.9f);
        // The state never left Pulling, so the second press does not start the sound again.
        Assert.Equal(1, s.Slingshot.pullingAudio.PlayCount);

        s.Release();
        Assert.Equal(SlingshotState.Flying, s.Slingshot.slingshotState);
        Assert.Equal(1, s.Slingshot.throwAudio.PlayCount);
    }
}
