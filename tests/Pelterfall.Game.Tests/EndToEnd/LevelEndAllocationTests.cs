using Pelterfall.Engine.Host;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>
/// A level's end, as the player sees it up to the loading panel (out of balls or the confetti, the panels, the stamp,
/// the fade), leaves no garbage but in the frames that keep the outcome: the loss's or win's save, the win's stored
/// level numbers and the analytics' lines.
/// </summary>
public class LevelEndAllocationTests
{
    private const int HeaviestLevel = 50;

    [Fact]
    public void The_frames_of_a_lost_level_s_end_allocate_nothing_but_the_loss_s_own()
    {
        using (var warm = new TestHost()) PlayOutTheEnd(warm.Host, Lose);
        using var test = new TestHost();
        var (atTheEnd, frames, keeping) = PlayOutTheEnd(test.Host, Lose);

        Assert.Single(keeping);
        AssertNothingButKeeping(atTheEnd, frames, keeping);
    }

    [Fact]
    public void The_frames_of_a_won_level_s_end_allocate_nothing_but_the_win_s_own()
    {
        using (var warm = new TestHost()) PlayOutTheEnd(warm.Host, Win);
        using var test = new TestHost();
        var (atTheEnd, frames, keeping) = PlayOutTheEnd(test.Host, Win);

        Assert.Equal(2, keeping.Count);
        AssertNothingButKeeping(atTheEnd, frames, keeping);
    }

    private static void AssertNothingButKeeping(long atTheEnd, List<long> frames, List<int> keeping)
    {
        Assert.True(GameManager.Instance!.loadingSceneBar.loadingScenePanel.ActiveSelf);
        Assert.True(frames.Count > 120, $"the end took {frames.Count} frames only");
        Assert.Equal(0, atTheEnd);
        for (int i = 0; i < frames.Count; i++)
            if (!keeping.Contains(i)) Assert.True(frames[i] == 0, $"frame {i} of the end allocated {frames[i]} bytes");
    }

    // The balls run out, as after the last throw.
    private static void Lose()
    {
        SlingshotManager.Instance!.balls_current = 0;
        SlingshotManager.Instance.spawnNewBall();
    }

    // The structure is gone, as after the last piece.
    private static void Win() => GamePlayManager.Instance!.levelComplete.levelComplete();

    /// <summary>
    /// Boots the level, ends it by <paramref name="end"/> and runs the frames until the loading panel is up: what the
    /// end's start allocated, what each frame after it did, and which frames kept the outcome (the loss or the win
    /// recorded, the win announced).
    /// </summary>
    private static (long AtTheEnd, List<long> Frames, List<int> Keeping) PlayOutTheEnd(GameHost host, Action end)
    {
        RealGame.BootInto(host, HeaviestLevel);
        host.RunFrames(60);
        var gpm = GamePlayManager.Instance!;
        var panel = GameManager.Instance!.loadingSceneBar.loadingScenePanel;
        var frames = new List<long>(1000);
        var keeping = new List<int>();
        int played = gpm.upgradeCalculate.hasPlayedTimes;

        long before = GC.GetAllocatedBytesForCurrentThread();
        end();
        long atTheEnd = GC.GetAllocatedBytesForCurrentThread() - before;
        while (!panel.ActiveSelf && frames.Count < 1000)
        {
            bool recorded = gpm.upgradeCalculate.hasPlayedTimes > played, announced = gpm.hasWonLevel;
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            frames.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (!recorded && gpm.upgradeCalculate.hasPlayedTimes > played) keeping.Add(frames.Count - 1);
            if (!announced && gpm.hasWonLevel) keeping.Add(frames.Count - 1);
        }
        // The frame that puts the loading panel up is the loading's.
        frames.RemoveAt(frames.Count - 1);
        return (atTheEnd, frames, keeping);
    }
}
