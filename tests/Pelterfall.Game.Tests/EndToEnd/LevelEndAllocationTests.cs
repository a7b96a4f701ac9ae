using Pelterfall.Engine.Host;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>
/// A lost level's end, as the player sees it up to the loading panel (out of balls, the panel, the stamp, the restart),
/// leaves no garbage but in the frame of the loss itself, which saves and reports the loss to the analytics.
/// </summary>
public class LevelEndAllocationTests
{
    private const int HeaviestLevel = 50;

    [Fact]
    public void The_frames_of_a_lost_level_s_end_allocate_nothing_but_the_loss_s_own()
    {
        using (var warm = new TestHost()) RunOutOfBalls(warm.Host);
        using var test = new TestHost();
        var (beforeTheFrames, frames, lossFrame) = RunOutOfBalls(test.Host);

        Assert.True(GameManager.Instance!.loadingSceneBar.loadingScenePanel.ActiveSelf);
        Assert.InRange(lossFrame, 1, frames.Count - 2);
        frames.RemoveAt(lossFrame);
        Assert.Equal(0, beforeTheFrames);
        Assert.All(frames, bytes => Assert.Equal(0, bytes));
    }

    /// <summary>
    /// Boots the level, takes the balls away and runs the frames until the loading panel is up: what running out of
    /// balls allocated, what each frame after it did, and which frame lost the level.
    /// </summary>
    private static (long OutOfBalls, List<long> Frames, int LossFrame) RunOutOfBalls(GameHost host)
    {
        RealGame.BootInto(host, HeaviestLevel);
        host.RunFrames(60);
        var supply = SlingshotManager.Instance!;
        var gpm = GamePlayManager.Instance!;
        var panel = GameManager.Instance!.loadingSceneBar.loadingScenePanel;
        var frames = new List<long>(1000);
        int lossFrame = -1;
        supply.balls_current = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        supply.spawnNewBall();
        long outOfBalls = GC.GetAllocatedBytesForCurrentThread() - before;
        while (!panel.ActiveSelf && frames.Count < 1000)
        {
            bool lost = gpm.hasLevelLost;
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            frames.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (!lost && gpm.hasLevelLost) lossFrame = frames.Count - 1;
        }
        // The frame that puts the loading panel up is the loading's.
        frames.RemoveAt(frames.Count - 1);
        return (outOfBalls, frames, lossFrame);
    }
}
