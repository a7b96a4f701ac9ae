using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;

/// <summary>
/// Throws the ball through a chosen point the way a player would: it works out the pull with the
/// slingshot's launch rule, then presses on the ball, drags the pointer, holds until the ball has
/// followed and lets go, frame by frame on a headless host.
/// </summary>
public sealed class AimingHelper
{
    // The drag goes past the pull circle, which holds the ball exactly on its edge in the drag's direction.
    private const float Overdrag = 1.25f;
    private const float SettledDistance = 1e-4f;
    private const float MaxHoldSeconds = 3f;
    private const int StepCorrections = 3;

    private readonly GameHost host;

    public AimingHelper(GameHost host) => this.host = host;

    private static Slingshot Slingshot => SlingshotManager.Instance!.slingshot;

    /// <summary>True when a ball waits in the slingshot and a press on it would reach it, nothing on the screen in the way.</summary>
    public bool ReadyToThrow
    {
        get
        {
            var supply = SlingshotManager.Instance;
            if (supply == null || !supply.IsAlive) return false;
            var slingshot = supply.slingshot;
            return slingshot.canControl && supply.canThrow && slingshot.slingshotState == SlingshotState.Idle && slingshot.currentBall != null &&
                host.Ui.HitTest(Screen(DragCamera, slingshot.BallRestPosition.Position)) == null;
        }
    }

    // The drag measures the pointer from the camera as it stands at the press, whatever the zoom does next.
    private Camera DragCamera => host.FindObjectOfType<SlingshotDrag>()?.cam ?? Camera.Main(host)!;

    /// <summary>The pull for a throw through <paramref name="target"/> from the slingshot as it stands now.</summary>
    public LaunchPlan? Plan(Vector3 target)
    {
        var supply = SlingshotManager.Instance!;
        var slingshot = supply.slingshot;
        var left = slingshot.leftSlingshotOrigin.Position;
        var right = slingshot.rightSlingshotOrigin.Position;
        var middle = new Vector3((left.X + right.X) * 0.5f, (left.Y + right.Y) * 0.5f, left.Z);
        var gravity = host.Physics.Gravity;
        LaunchPlan? plan = null;
        var aimed = target;
        for (int i = 0; i < StepCorrections; i++)
        {
            plan = LaunchSolver.Solve(slingshot.BallRestPosition.Position, middle, supply.slingshot_Length, supply.slingshot_Power, gravity, aimed);
            if (plan is not { } p) break;
            // Each physics step moves the ball before gravity slows it: by time t it flies ½ g step t above the parabola.
            aimed = target + gravity * (0.5f * host.Time.FixedDeltaTime * p.FlightTime);
        }
        return plan;
    }

    /// <summary>
    /// Makes one throw through <paramref name="target"/> (or as near as the slingshot reaches) and runs the
    /// frames it takes, up to the frame the ball leaves. False when no ball was ready to throw.
    /// </summary>
    public bool Throw(Vector3 target)
    {
        if (!ReadyToThrow || Plan(target) is not { } plan) return false;
        var slingshot = Slingshot;
        var rest = slingshot.BallRestPosition.Position;
        var camera = DragCamera;
        var grab = Screen(camera, rest);
        var hold = Screen(camera, rest + (plan.BallPosition - rest) * Overdrag);

        host.PointerDown(grab);
        host.PointerMove(hold);
        host.Frame();
        if (!slingshot.fingerDown)
        {
            host.PointerUp(hold);
            host.Frame();
            return false;
        }
        host.RunUntil(() => Vector3.Distance(slingshot.currentBall!.Position, plan.BallPosition) < SettledDistance, MaxHoldSeconds);
        host.PointerUp(hold);
        host.Frame();
        return slingshot.slingshotState == SlingshotState.Flying;
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
