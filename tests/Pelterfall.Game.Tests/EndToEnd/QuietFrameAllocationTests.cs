using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>
/// Frames where nothing is created or destroyed leave no garbage, so the collector never pauses a level
/// in play: the real game on its heaviest level, waiting for a throw and aiming one.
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
