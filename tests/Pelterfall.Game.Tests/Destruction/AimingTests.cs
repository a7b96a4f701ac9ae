/*
 * Two tests check LaunchSolver as plain arithmetic, with no scene: a plan is put back into the
 * launch rule and the flight formula. The third plays a throw in the real scene through
 * AimingHelper and follows the ball frame by frame. DistanceToSegment measures how near that
 * sampled flight comes to the target.
 */
using System.Numerics;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>The aiming helper: the launch rule solved backwards, and a real throw made with the pointer.</summary>
public class AimingTests
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    private static readonly Vector3 Rest = new(2.3f, 1.1f, 0f);

    [Theory]
    [InlineData(-1.2f, 0.2f)]
    [InlineData(-1.2f, 1.5f)]
    [InlineData(0f, 2f)]
    [InlineData(-2.2f, 0.5f)]
    public void The_pull_found_launches_the_ball_through_the_target_by_the_launch_rule(float x, float y)
    {
        var target = new Vector3(x, y, 0f);

        // The pull is 1 and the power 7.4, so the ball leaves at 7.4 units per second and only its
        // direction is left to find.
        var plan = LaunchSolver.Solve(Rest, Rest, 1f, 7.4f, Gravity, target)!.Value;

        Assert.True(plan.ReachesTarget);
        Assert.Equal(1f, Vector3.Distance(Rest, plan.BallPosition), 4);
        // The launch rule: towards the middle, power × pull.
        Assert.True(Vector3.Distance((Rest - plan.BallPosition) * 7.4f * 1f, plan.Velocity) < 1e-4f);
        // Position after time t is p + v·t + ½·g·t². Evaluated at the plan's flight time, it must
        // land on the target.
        var at = plan.BallPosition + plan.Velocity * plan.FlightTime + 0.5f * Gravity * plan.FlightTime * plan.FlightTime;
        Assert.True(Vector3.Distance(at, target) < 1e-3f, $"passes {at}, not {target}");
    }

    [Fact]
    public void Out_of_reach_the_solver_says_so_and_gives_the_nearest_throw()
    {
        // At 7.4 units per second the level range is at most 7.4² / 9.81, about 5.6 units, while
        // this target is over 20 away. A plan still comes back, flagged as not reaching.
        var plan = LaunchSolver.Solve(Rest, Rest, 1f, 7.4f, Gravity, new Vector3(-20f, 0f, 0f));

        Assert.False(plan!.Value.ReachesTarget);
        Assert.True(plan.Value.Velocity.X < 0f);
    }

    [Fact]
    public void A_throw_made_with_the_pointer_passes_through_the_point_aimed_at()
    {
        using var s = new DestructionScene();
        var aim = new AimingHelper(s.Host);
        var target = new Vector3(-1.2f, 1.0f, 0f);
        Assert.True(s.Host.RunUntil(() => aim.ReadyToThrow, 5f));
        Assert.True(aim.Plan(target)!.Value.ReachesTarget);
        // The ball and the count are taken before the throw, because the throw lowers the count
        // and this same ball has to be followed afterwards.
        var ball = SlingshotManager.Instance!.slingshot.currentBall!;
        int balls = SlingshotManager.Instance.balls_current;

        Assert.True(aim.Throw(target));

        // Frame by frame, the flight is close to a straight line between two positions.
        float nearest = float.MaxValue;
        var from = ball.Position;
        for (int i = 0; i < 60 && ball.GameObject.ActiveSelf; i++)
        {
            s.Host.Frame();
            // Checking positions alone could miss the target: at 6 units per second a ball moves
            // 0.1 in a sixtieth of a second, ten times the tolerance.
            nearest = MathF.Min(nearest, DistanceToSegment(target, from, ball.Position));
            from = ball.Position;
        }
        Assert.True(nearest < 0.01f, $"the ball passed {nearest} from the point");
        Assert.Equal(balls - 1, SlingshotManager.Instance.balls_current);
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment. For a =
    /// (0,0,0), b = (2,0,0), p = (3,1,0), t is 1.5, clamped to 1, so the distance is measured from
    /// b. A ball that did not move gives a zero-length segment; t is then 0, which avoids dividing
    /// by zero.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
