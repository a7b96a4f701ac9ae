/*
 * Drives the slingshot's state machine by writing its state, finger flag, ball and target
 * directly, without the pointer. A test usually moves the slingshot to the world origin, so that a
 * ball position reads as the pull itself, then sets up a pull and runs a frame in which the
 * machine moves the ball or decides on the throw. Centring has to come first, because it resets
 * the state to idle and runs a frame of its own.
 */
using System.Numerics;

namespace Pelterfall.Game.Tests.SlingshotAndBalls;

/// <summary>The pull, the release and the launch of the slingshot's state machine.</summary>
public class SlingshotControllerTests
{
    /// <summary>
    /// The limit is strict: at exactly 0.5 the slingshot stays in Pulling, the ball stays put with
    /// the bands still drawn, and the supply keeps its five balls.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.5001f, true)]
    [InlineData(0.9f, true)]
    public void A_release_throws_only_beyond_half_a_unit_from_the_middle(float distance, bool throws)
    {
        using var s = new SlingshotScene();
        s.CentreSlingshotOnOrigin();
        var pulledTo = new Vector3(distance, 0f, 0f);
        s.HoldPulledAt(pulledTo);

        s.Host.Frame();

        Assert.Equal(throws ? SlingshotState.Flying : SlingshotState.Pulling, s.Slingshot.slingshotState);
        Assert.Equal(throws ? 4 : 5, s.Supply.balls_current);
        Assert.Equal(throws ? BallState.Thrown : BallState.beforeThrown, s.BallComponent.State);
        Assert.False(s.Slingshot.trajectory.Enabled);
        Assert.Equal(!throws, s.Slingshot.slingshotLeftRubber.Enabled);
        if (!throws) Assert.Equal(pulledTo, s.Ball.Position);
    }

    /// <summary>
    /// A target beyond slingshot_Length is brought back to the circle along its own direction: (5,
    /// −5) at length 1 becomes (0.7071, −0.7071). One inside, like (0.3, −0.4) at distance 0.5, is
    /// used as it is.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, -5f, 0.7071068f, -0.7071068f)]
    [InlineData(3f, 0f, -9f, 0f, -3f)]
    [InlineData(1f, 0.3f, -0.4f, 0.3f, -0.4f)]
    public void The_ball_follows_the_target_within_the_pull_circle(float length, float targetX, float targetY, float expectedX, float expectedY)
    {
        using var s = new SlingshotScene();
        s.CentreSlingshotOnOrigin();
        s.Supply.slingshot_Length = length;
        // One frame catches the ball up with its goal.
        s.Slingshot.ballFollowSpeed = 60f;
        s.Slingshot.slingshotState = SlingshotState.Pulling;
        s.Slingshot.fingerDown = true;
        s.Slingshot.ballTarget.Position = new Vector3(targetX, targetY, 0f);

        s.Host.Frame();

        var ball = s.Ball.Position;
        Assert.Equal(expectedX, ball.X, 5);
        Assert.Equal(expectedY, ball.Y, 5);
        Assert.Equal(0f, ball.Z);
    }

    [Fact]
    public void The_ball_catches_up_with_the_target_at_the_follow_rate()
    {
        using var s = new SlingshotScene();
        s.CentreSlingshotOnOrigin();
        s.Slingshot.ballFollowSpeed = 15f;
        s.Slingshot.slingshotState = SlingshotState.Pulling;
        s.Slingshot.fingerDown = true;
        s.Slingshot.ballTarget.Position = new Vector3(0.8f, 0f, 0f);

        s.Host.Frame();

        // A quarter of the way at 15 per second over a sixtieth of a second.
        Assert.Equal(0.2f, s.Ball.Position.X, 5);
    }

    [Fact]
    public void A_press_without_a_ready_ball_waits_and_pulls_the_frame_after_one_is_ready()
    {
        using var s = new SlingshotScene();
        s.Supply.canThrow = false;
        // The finger goes down while canThrow is false and is never lifted, so the press stays
        // pending and needs no repeat once a ball is ready.
        s.Slingshot.Player_fingerDown();

        s.Host.RunFrames(3);
        Assert.Equal(SlingshotState.Idle, s.Slingshot.slingshotState);

        s.Supply.canThrow = true;
        s.Host.Frame();
        Assert.Equal(SlingshotState.Pulling, s.Slingshot.slingshotState);
        Assert.Equal(s.Slingshot.BallRestPosition.Position, s.Ball.Position);
    }

    [Fact]
    public void After_a_throw_a_press_does_nothing_until_the_next_ball()
    {
        using var s = new SlingshotScene();
        s.CentreSlingshotOnOrigin();
        s.HoldPulledAt(new Vector3(0.8f, -0.2f, 0f));
        s.Host.Frame();
        var thrown = s.Ball;
        s.Slingshot.Player_fingerDown();

        s.Host.RunSeconds(s.Supply.timeBetweenThrows - 0.1f);
        Assert.Equal(SlingshotState.Flying, s.Slingshot.slingshotState);
        Assert.Same(thrown, s.Slingshot.currentBall);

        // This passes the end of the wait by about 0.1 s. The press made in flight still holds, so
        // the next ball goes straight into a pull, and s.BallComponent now reads that ball.
        s.Host.RunSeconds(0.2f);
        Assert.Equal(BallState.beforeThrown, s.BallComponent.State);
        Assert.Equal(SlingshotState.Pulling, s.Slingshot.slingshotState);
    }

    /// <summary>
    /// Velocity is (−x, −y) × power × d, where d is the full length of the pull, z included,
    /// although the launch has no z part. For (0.6, −0.8, 0.5) d is 1.118, so v.X is −0.6 × 7.4 ×
    /// 1.118 ≈ −4.96.
    /// </summary>
    [Theory]
    [InlineData(0.6f, -0.8f, 0f, 7.4f)]
    [InlineData(0.45f, -0.6f, 0f, 7.4f)]
    [InlineData(0.6f, -0.8f, 0f, 3.7f)]
    [InlineData(0.6f, -0.8f, 0.5f, 7.4f)]
    [InlineData(-0.6f, 0.3f, -1.5f, 10f)]
    public void The_launch_points_at_the_middle_in_the_play_plane_with_power_times_pull(float x, float y, float z, float power)
    {
        using var s = new SlingshotScene();
        s.CentreSlingshotOnOrigin();
        s.Supply.slingshot_Power = power;
        var pulled = new Vector3(x, y, z);
        s.HoldPulledAt(pulled);

        s.Host.Frame();

        float d = pulled.Length();
        var v = s.BallBody.Velocity;
        Assert.Equal(-x * power * d, v.X, 4);
        Assert.Equal(-y * power * d, v.Y, 4);
        Assert.Equal(0f, v.Z);
        // Within the plane the offset also has length d, so the speed is power × d²: a pull of
        // 0.75 at 7.4 gives 4.1625.
        if (z == 0f) Assert.Equal(power * d * d, v.Length(), 4);
    }

    [Fact]
    public void Doubling_the_pull_in_one_direction_quadruples_the_speed()
    {
        float SpeedAfterPull(float scale)
        {
            using var s = new SlingshotScene();
            s.CentreSlingshotOnOrigin();
            // The smaller pull is 0.6 long, which still clears the half unit a throw needs; the
            // larger is 1.2.
            s.HoldPulledAt(new Vector3(0.36f, -0.48f, 0f) * scale);
            s.Host.Frame();
            return s.BallBody.Velocity.Length();
        }

        Assert.Equal(4f, SpeedAfterPull(2f) / SpeedAfterPull(1f), 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(0)]
    public void The_predicted_path_starts_at_the_ball_and_falls_under_gravity(int segments)
    {
        using var s = new SlingshotScene();
        s.CentreSlingshotOnOrigin();
        s.Slingshot.segmentCount = segments;
        s.Slingshot.ballFollowSpeed = 60f;
        s.Slingshot.slingshotState = SlingshotState.Pulling;
        s.Slingshot.fingerDown = true;
        s.Slingshot.ballTarget.Position = new Vector3(0.6f, -0.8f, 0f);

        s.Host.Frame();

        var path = s.Slingshot.trajectory;
        Assert.True(path.Enabled);
        // A segment count of 0 still yields one point, the ball's own position.
        Assert.Equal(Math.Max(1, segments), path.positionCount);
        var start = s.Ball.Position;
        Assert.Equal(start, path.GetPosition(0));
        if (segments < 10) return;
        // The tenth point is 0.9 s into the flight: v = (−0.6, 0.8) × 7.4 at a pull of 1.
        var v = new Vector3(-0.6f, 0.8f, 0f) * 7.4f;
        // Points are 0.1 s apart from time zero, so index 9 is at 0.9 s: x = 0.6 − 3.996 = −3.396
        // and y = −0.8 + 5.328 − 3.973 ≈ 0.555.
        var expected = start + v * 0.9f + new Vector3(0f, -9.81f, 0f) * 0.5f * 0.81f;
        var last = path.GetPosition(9);
        Assert.Equal(expected.X, last.X, 4);
        Assert.Equal(expected.Y, last.Y, 4);
        Assert.Equal(0f, last.Z);
    }

    [Fact]
    public void Control_off_leaves_the_slingshot_alone()
    {
        using var s = new SlingshotScene();
        s.Slingshot.canControl = false;
        s.Slingshot.Player_fingerDown();
        // The ball is set 0.3 to the side so that a slingshot still putting it back at rest would
        // show.
        var aside = s.Ball.Position + new Vector3(0.3f, 0f, 0f);
        s.Ball.Position = aside;

        s.Host.RunFrames(3);

        Assert.Equal(SlingshotState.Idle, s.Slingshot.slingshotState);
        Assert.Equal(aside, s.Ball.Position);
    }
}
