using System.Globalization;
using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// The one-finger control: while the finger is down the ball follows the drag target within the pull
/// circle, the bands stretch to it and the flight path is drawn; letting go far enough from the middle
/// launches it. The ball supply places every ball and puts the slingshot back to rest.
/// </summary>
public class Slingshot : Component
{
    /// <summary>A release this close to the middle, or closer, is not a throw.</summary>
    public const float MinimumThrowDistance = 0.5f;

    // Seconds of flight between two points of the drawn path, in physics steps.
    private const int PathStepsPerPoint = 5;

    // Room for the throw's log line with any speed a float can hold.
    private const int ThrowLineRoom = 96;

    public Transform leftSlingshotOrigin = null!;
    public Transform rightSlingshotOrigin = null!;
    public LineRenderer slingshotLeftRubber = null!;
    public LineRenderer slingshotRightRubber = null!;
    public Transform BallRestPosition = null!;
    public Transform? currentBall;
    public float ballFollowSpeed;
    public SlingshotState slingshotState;
    private Vector3 slingshotMiddleVector;
    public Rigidbody ballTarget = null!;
    public SlingshotManager slingshotManager = null!;
    public LineRenderer trajectory = null!;
    public int segmentCount = 10;
    public bool fingerDown;
    public bool canControl;
    public AudioSource pullingAudio = null!;
    public AudioSource throwAudio = null!;
    private bool pullAudioPlayed;

    protected override void OnStart()
    {
        changeState_Idle();
        resetBallTarget();
        // The path has all its points before the first pull, which would otherwise make them.
        trajectory.positionCount = PathPointCount;
    }

    // A path needs its starting point at least.
    private int PathPointCount => Math.Max(1, segmentCount);

    protected override void OnUpdate() => checkSlingshotState();

    /// <summary>Puts the slingshot back to rest for a new ball.</summary>
    public void changeState_Idle()
    {
        slingshotState = SlingshotState.Idle;
        slingshotLeftRubber.SetPosition(0, leftSlingshotOrigin.Position);
        slingshotRightRubber.SetPosition(0, rightSlingshotOrigin.Position);
        calculateMiddleVector();
        if (currentBall != null) currentBall.Position = BallRestPosition.Position;
        ballTarget.Position = BallRestPosition.Position;
        pullAudioPlayed = false;
    }

    public void calculateMiddleVector()
    {
        var left = leftSlingshotOrigin.Position;
        var right = rightSlingshotOrigin.Position;
        slingshotMiddleVector = new Vector3((left.X + right.X) * 0.5f, (left.Y + right.Y) * 0.5f, left.Z);
    }

    public void SetTrajectoryActive(bool active) => trajectory.Enabled = active;

    public void SetSlingshotRubberActive(bool active)
    {
        slingshotLeftRubber.Enabled = active;
        slingshotRightRubber.Enabled = active;
    }

    public void DisplaySlingshotRubbers()
    {
        // Without a ball the bands hang slack at the rest position.
        var end = currentBall != null ? currentBall.Position : BallRestPosition.Position;
        slingshotLeftRubber.SetPosition(1, end);
        slingshotRightRubber.SetPosition(1, end);
    }

    public void InitializeThrow()
    {
        if (currentBall != null) currentBall.Position = BallRestPosition.Position;
        slingshotState = SlingshotState.Idle;
        SetSlingshotRubberActive(true);
    }

    public void checkSlingshotState()
    {
        if (!canControl) return;
        switch (slingshotState)
        {
            case SlingshotState.Pulling:
                DisplaySlingshotRubbers();
                if (fingerDown)
                {
                    tryTwo();
                    ShowTrajectory(distanceFromMiddle());
                    if (!pullAudioPlayed)
                    {
                        pullAudioPlayed = true;
                        pullingAudio.randomPitchPlay();
                    }
                    return;
                }
                SetTrajectoryActive(false);
                float d = distanceFromMiddle();
                if (d > MinimumThrowDistance)
                {
                    SetSlingshotRubberActive(false);
                    slingshotState = SlingshotState.Flying;
                    ThrowBall(d);
                }
                break;
            case SlingshotState.Idle:
                InitializeThrow();
                DisplaySlingshotRubbers();
                if (fingerDown && slingshotManager.canThrow) slingshotState = SlingshotState.Pulling;
                break;
        }
    }

    /// <summary>The 3D distance from the slingshot's middle to the ball (0 without a ball).</summary>
    public float distanceFromMiddle() =>
        currentBall != null ? Vector3.Distance(slingshotMiddleVector, currentBall.Position) : 0f;

    /// <summary>The pull weighted by the launch power; the camera pulls back by it.</summary>
    public float forCamDistance() => distanceFromMiddle() * slingshotManager.slingshot_Power;

    public void Player_fingerDown() => fingerDown = true;

    public void Player_fingerUp()
    {
        fingerDown = false;
        resetBallTarget();
    }

    /// <summary>Moves the ball one step towards the drag target, held within the pull circle.</summary>
    public void tryTwo()
    {
        if (currentBall == null) return;
        var rest = BallRestPosition.Position;
        var offset = ballTarget.Position - rest;
        float length = slingshotManager.slingshot_Length;
        if (offset.LengthSquared() > length * length) offset = offset / offset.Length() * length;
        var goal = rest + offset;
        float k = Math.Clamp(ballFollowSpeed * Host.Time.DeltaTime, 0f, 1f);
        var position = currentBall.Position;
        currentBall.Position = position + (goal - position) * k;
    }

    public void ShowTrajectory(float pullDistance)
    {
        if (currentBall == null) return;
        SetTrajectoryActive(true);
        int count = PathPointCount;
        Span<Vector3> points = count <= 64 ? stackalloc Vector3[count] : new Vector3[count];
        var start = currentBall.Position;
        points[0] = start;
        var velocity = LaunchVelocity(pullDistance);
        var gravity = Host.Physics.Gravity;
        for (int i = 1; i < count; i++)
        {
            float t = Host.Time.FixedDeltaTime * i * PathStepsPerPoint;
            points[i] = start + velocity * t + gravity * 0.5f * t * t;
        }
        trajectory.SetPositions(points);
    }

    /// <summary>Lets the follower move the drag target.</summary>
    public void startFollowing() => ballTarget.IsKinematic = false;

    public void resetBallTarget()
    {
        ballTarget.IsKinematic = true;
        ballTarget.Position = BallRestPosition.Position;
    }

    public void ThrowBall(float distance)
    {
        throwAudio.randomPitchPlay();
        var velocity = LaunchVelocity(distance);
        var ball = currentBall!;
        ball.GameObject.GetComponent<Ball>()!.OnThrown();
        ball.GameObject.GetComponent<Rigidbody>()!.Velocity = velocity;
        slingshotManager.ballThrown();
        Span<char> line = stackalloc char[ThrowLineRoom];
        Host.Log.Line(ThrowLine(line, velocity.Length()));
    }

    // Written in place, piece by piece: a throw makes no garbage, where an interpolated line boxes the speed.
    private static ReadOnlySpan<char> ThrowLine(Span<char> line, float speed)
    {
        const string Before = "ball thrown at ", After = " units a second";
        Before.CopyTo(line);
        speed.TryFormat(line[Before.Length..], out int digits, "0.0", CultureInfo.InvariantCulture);
        int end = Before.Length + digits;
        After.CopyTo(line[end..]);
        return line[..(end + After.Length)];
    }

    /// <summary>
    /// Towards the middle in the x–y plane, scaled by the power and the pull: with the ball level with the
    /// middle the speed is power × pull².
    /// </summary>
    private Vector3 LaunchVelocity(float pullDistance)
    {
        var m = slingshotMiddleVector;
        var b = currentBall!.Position;
        float p = slingshotManager.slingshot_Power;
        return new Vector3((m.X - b.X) * p * pullDistance, (m.Y - b.Y) * p * pullDistance, 0f);
    }
}
