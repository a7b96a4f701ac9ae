using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>
/// Frames where nothing is created or destroyed leave no garbage, so the collector never pauses a level
/// in play: the real game on its heaviest level, waiting for a throw, aiming one, throwing it and taking the next ball.
/// </summary>
public class QuietFrameAllocationTests
{
    private const int HeaviestLevel = 50;
    private const int WarmFrames = 300;
    private const int MeasuredFrames = 120;

    [Fact]
    public void Waiting_and_aiming_frames_allocate_nothing_once_warm()
    {
        using var test = new TestHost();
        var host = test.Host;
        RealGame.BootInto(host, HeaviestLevel);
        host.Frame();
        Assert.True(GamePlayManager.Instance!.hasGameStarted, "a first launch skips the menu");
        var slingshot = SlingshotManager.Instance!.slingshot;

        host.RunFrames(WarmFrames);
        long waiting = AllocatedOver(() => host.RunFrames(MeasuredFrames));

        var grab = PressOnBall(host);
        Circle(host, grab, WarmFrames);
        Assert.Equal(SlingshotState.Pulling, slingshot.slingshotState);
        long aiming = AllocatedOver(() => Circle(host, grab, MeasuredFrames));
        Assert.True(slingshot.trajectory.Enabled, "the aiming line was not shown");

        Assert.Equal((0L, 0L), (waiting, aiming));
    }

    [Fact]
    public void A_level_s_first_pull_allocates_nothing()
    {
        // The pull's code runs once in a game of its own.
        using (var warm = new TestHost())
        {
            RealGame.BootInto(warm.Host, HeaviestLevel);
            warm.Host.RunFrames(60);
            Circle(warm.Host, PressOnBall(warm.Host), 30);
        }
        using var test = new TestHost();
        var host = test.Host;
        RealGame.BootInto(host, HeaviestLevel);
        host.RunFrames(60);

        var grab = PressOnBall(host);
        long bytes = AllocatedOver(() => Circle(host, grab, 30));

        var slingshot = SlingshotManager.Instance!.slingshot;
        Assert.Equal(SlingshotState.Pulling, slingshot.slingshotState);
        Assert.True(slingshot.trajectory.Enabled, "the aiming line was not shown");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_level_s_throws_and_the_balls_after_them_allocate_nothing()
    {
        using (var warm = new TestHost())
        {
            RealGame.BootInto(warm.Host, HeaviestLevel);
            warm.Host.RunFrames(60);
            ThrowAway(warm.Host);
        }
        using var test = new TestHost();
        var host = test.Host;
        RealGame.BootInto(host, HeaviestLevel);
        host.RunFrames(60);

        var first = ThrowAway(host);
        var second = ThrowAway(host);

        Assert.Equal(StartingBalls - 2, SlingshotManager.Instance!.balls_current);
        Assert.Equal(2, host.Log.RecentLines.Count(l => l.StartsWith("ball thrown at ", StringComparison.Ordinal)));
        Assert.Equal([(0L, 0L), (0L, 0L)], [first, second]);
    }

    private const int StartingBalls = 5;

    /// <summary>
    /// Throws the waiting ball up and away from the structure and runs the frames until the next one waits; what the
    /// frame of the throw and the frame of the next ball allocate. The ball's landing, between them, is the physics
    /// engine's business.
    /// </summary>
    private static (long Throw, long NextBall) ThrowAway(GameHost host)
    {
        var supply = SlingshotManager.Instance!;
        var grab = PressOnBall(host);
        var pull = grab + new Vector2(90f, 70f);
        for (int i = 0; i < 20; i++)
        {
            host.PointerMove(pull);
            host.Frame();
        }
        host.PointerUp(pull);
        long throwing = AllocatedOver(() => host.Frame());
        Assert.Equal(SlingshotState.Flying, supply.slingshot.slingshotState);
        Assert.False(supply.canThrow);
        long nextBall = -1;
        for (int i = 0; i < 300 && !supply.canThrow; i++) nextBall = AllocatedOver(() => host.Frame());
        Assert.True(supply.canThrow, "the next ball never came");
        return (throwing, nextBall);
    }

    /// <summary>Presses on the ball resting in the slingshot; where the press was.</summary>
    private static Vector2 PressOnBall(GameHost host)
    {
        var camera = Camera.Main(host)!;
        var rest = camera.WorldToScreenPoint(SlingshotManager.Instance!.slingshot.BallRestPosition.Position);
        var grab = new Vector2(rest.X, rest.Y);
        host.PointerDown(grab);
        return grab;
    }

    /// <summary>Circles the held pointer about, as a player hunting for the aim.</summary>
    private static void Circle(GameHost host, Vector2 grab, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            float a = i * 0.1f;
            host.PointerMove(grab + new Vector2(60f + 20f * MathF.Cos(a), 60f + 20f * MathF.Sin(a)));
            host.Frame();
        }
    }

    private static long AllocatedOver(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
