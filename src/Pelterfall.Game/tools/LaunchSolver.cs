using System.Numerics;

/// <summary>Where the ball must be pulled to for a throw through a point.</summary>
public readonly record struct LaunchPlan(Vector3 BallPosition, Vector3 Velocity, float FlightTime, bool ReachesTarget);

/// <summary>
/// The slingshot's launch rule solved backwards. A ball pulled to b is launched towards the middle m
/// with velocity (m − b) × power × |m − b| and then falls under gravity; the solver finds the pull, on
/// the edge of the pull circle, whose flight passes through the target.
/// </summary>
public static class LaunchSolver
{
    /// <summary>A release this close to the middle, or closer, is no throw.</summary>
    public const float MinimumPull = 0.5f;

    private const int Samples = 1440;
    private const int Refinements = 48;

    /// <summary>
    /// The full pull whose flight meets <paramref name="target"/> soonest (the flattest, fastest arc).
    /// When no pull reaches it, the pull that passes closest above or below it, with
    /// <see cref="LaunchPlan.ReachesTarget"/> false; null when no pull throws towards it at all.
    /// </summary>
    public static LaunchPlan? Solve(Vector3 rest, Vector3 middle, float pullLength, float power, Vector3 gravity, Vector3 target)
    {
        float Angle(int i) => i * (2f * MathF.PI / Samples);
        LaunchPlan? best = null;
        float bestMiss = float.PositiveInfinity;
        bool hasPrevious = false;
        float previousMiss = 0f;
        for (int i = 0; i <= Samples; i++)
        {
            if (!TryMiss(Angle(i), out float miss, out var plan))
            {
                hasPrevious = false;
                continue;
            }
            if (hasPrevious && MathF.Sign(miss) != MathF.Sign(previousMiss))
            {
                var root = Refine(Angle(i - 1), Angle(i), previousMiss);
                if (best is not { ReachesTarget: true } || root.FlightTime < best.Value.FlightTime) best = root;
            }
            else if (best is not { ReachesTarget: true } && MathF.Abs(miss) < bestMiss)
            {
                bestMiss = MathF.Abs(miss);
                best = plan with { ReachesTarget = false };
            }
            hasPrevious = true;
            previousMiss = miss;
        }
        return best;

        // How far above the target the flight passes when it is level with it; false when it never is.
        bool TryMiss(float angle, out float miss, out LaunchPlan plan)
        {
            var ball = rest + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * pullLength;
            float pull = Vector3.Distance(middle, ball);
            var velocity = new Vector3((middle.X - ball.X) * power * pull, (middle.Y - ball.Y) * power * pull, 0f);
            miss = 0f;
            plan = default;
            if (pull <= MinimumPull || MathF.Abs(velocity.X) < 1e-4f) return false;
            float t = (target.X - ball.X) / velocity.X;
            if (t <= 0f) return false;
            miss = ball.Y + velocity.Y * t + 0.5f * gravity.Y * t * t - target.Y;
            plan = new LaunchPlan(ball, velocity, t, ReachesTarget: true);
            return true;
        }

        LaunchPlan Refine(float low, float high, float lowMiss)
        {
            LaunchPlan plan = default;
            for (int k = 0; k < Refinements; k++)
            {
                float mid = (low + high) * 0.5f;
                if (!TryMiss(mid, out float miss, out plan)) break;
                if (MathF.Sign(miss) == MathF.Sign(lowMiss)) low = mid;
                else high = mid;
            }
            TryMiss((low + high) * 0.5f, out _, out plan);
            return plan;
        }
    }
}
