using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// Moves the slingshot's drag target with the pointer while a press on the play area is held: the
/// target goes where the pointer goes, in the slingshot's plane, from where the ball was when the
/// press began, so a press anywhere grabs the ball and a click does not jerk it.
/// </summary>
[ExecutionOrder(-1)]
public class SlingshotDrag : Component
{
    public Slingshot slingshot = null!;
    public Camera cam = null!;

    private Vector3 grabOrigin;
    private Vector3 grabPointer;
    private Vector3 viewpoint;

    /// <summary>The press began: bound to the play area's press after the slingshot's own entry points.</summary>
    public void beginDrag()
    {
        // The camera pulls back while pulling; measuring from where it stood at the press keeps the
        // ball under the same pointer movement whatever the zoom does meanwhile.
        viewpoint = cam.Transform.Position;
        var ball = slingshot.currentBall;
        grabOrigin = slingshot.slingshotState == SlingshotState.Pulling && ball != null
            ? ball.Position
            : slingshot.BallRestPosition.Position;
        grabPointer = PointerOnPlane();
    }

    protected override void OnUpdate()
    {
        if (!slingshot.fingerDown || slingshot.ballTarget.IsKinematic) return;
        var target = grabOrigin + (PointerOnPlane() - grabPointer);
        slingshot.ballTarget.Position = target;
        slingshot.ballTarget.Velocity = Vector3.Zero;
    }

    /// <summary>Where the ray from the press's viewpoint through the pointer meets the slingshot's plane.</summary>
    private Vector3 PointerOnPlane()
    {
        float planeZ = slingshot.BallRestPosition.Position.Z;
        var direction = cam.ScreenPointToRay(Host.Input.PointerPosition).Direction;
        // A ray along the plane never meets it: stay where the press began.
        if (MathF.Abs(direction.Z) < 1e-6f) return grabPointer;
        float t = (planeZ - viewpoint.Z) / direction.Z;
        return viewpoint + direction * t;
    }
}
