/*
 * Drives the end-of-level sequences in a game scene fixture and checks when their visible and
 * recorded effects first appear. Watch steps the host by a fixed frame and notes times, and At
 * compares a noted time with the expected one. The last two tests cover a win and a loss that
 * overlap, where the outcome depends on which stage each has reached.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

/// <summary>The win and loss timelines, sampled at 1/60 s frames from the moment each begins.</summary>
public class EndScreenTimelineTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Runs frames and notes the first time (from now) each named condition holds.</summary>
    private static Dictionary<string, float> Watch(GameSceneFixture game, float seconds, params (string name, Func<bool> holds)[] marks)
    {
        // Holds the first sighting only, so a condition that later turns false and true again
        // keeps its earliest time.
        var seen = new Dictionary<string, float>();
        float start = game.Host.Time.Time;
        // Rounding, not truncation, keeps a float quotient just below a whole number from losing a
        // frame: 6.8 s is 408 frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            game.Host.Frame(Frame);
            foreach (var (name, holds) in marks)
                if (!seen.ContainsKey(name) && holds()) seen[name] = game.Host.Time.Time - start;
        }
        return seen;
    }

    private static void At(Dictionary<string, float> seen, string mark, float expected)
    {
        Assert.True(seen.TryGetValue(mark, out var t), $"{mark} never happened");
        // Allows one frame plus a millisecond either way, so a mark expected at 2 s may fall
        // between about 1.982 and 2.018.
        Assert.InRange(t, expected - Frame - 1e-3f, expected + Frame + 1e-3f);
    }

    [Fact]
    public void The_win_is_staged_on_its_timeline()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        var complete = gp.levelComplete;
        int played = gp.upgradeCalculate.hasPlayedTimes;
        bool wonEvent = false;
        gp.levelWonEvent.AddListener(() => wonEvent = true);
        gp.StartGame();
        var pieces = game.Find<PiecesManager>();
        pieces.addPiece();
        // Leaves exactly one piece outstanding, so the single removePiece call below finishes the
        // structure and starts the timeline.
        pieces.PiecesCompleted = pieces.TotalPieces - 1;

        pieces.removePiece();
        var seen = Watch(game, 6.8f,
            ("completing", () => complete.completingLevel),
            ("confetti", () => complete.confetti.GameObject.ActiveSelf),
            ("panel", () => complete.Panel_levelComplete.GameObject.ActiveSelf),
            ("levelWon", () => gp.upgradeCalculate.hasPlayedTimes > played),
            ("wonEvent", () => wonEvent));

        At(seen, "completing", 2f);
        At(seen, "confetti", 2f);
        At(seen, "panel", 4f);
        At(seen, "levelWon", 5f);
        At(seen, "wonEvent", 6.5f);
    }

    [Fact]
    public void The_loss_is_staged_on_its_timeline()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        var outOfBalls = gp.levelOutOfBalls;
        var coinsLabel = outOfBalls.level_Coins.coinText;
        var stamp = game.Find<FailStamp>();
        int played = gp.upgradeCalculate.hasPlayedTimes;
        bool restart = false, outEvent = false;
        stamp.restartEvent.AddListener(() => restart = true);
        outOfBalls.outOfBallsEvent.AddListener(() => outEvent = true);
        // Emptied so that "+0$" can only come from a refresh during the sequence, not from text
        // already there.
        coinsLabel.text = "";

        outOfBalls.gameOver_OutOfBalls();
        // Checked before a frame runs: the event must be raised within the call itself, unlike the
        // staged effects that follow.
        Assert.True(outEvent);
        // The sound mark needs isPlaying and also the unscaled clock to have reached StartTime, so
        // a start set ahead is timed from when it is due.
        var seen = Watch(game, 6.3f,
            ("label", () => coinsLabel.text == "+0$"),
            ("panel", () => outOfBalls.Panel_outOfBalls.GameObject.ActiveSelf),
            ("levelLost", () => gp.upgradeCalculate.hasPlayedTimes > played),
            ("stamp shown", () => stamp.failStamp.GameObject.ActiveSelf),
            ("stamp opaque", () => stamp.failStamp.Alpha >= 1f),
            ("restart", () => restart),
            ("sound", () => stamp.failAudio.isPlaying && game.Host.Time.UnscaledTimeExact >= stamp.failAudio.StartTime));

        At(seen, "label", 3f);
        At(seen, "panel", 3f);
        At(seen, "levelLost", 4.5f);
        At(seen, "stamp shown", 4.5f);
        At(seen, "stamp opaque", 5.9f);
        At(seen, "restart", 5.9f);
        At(seen, "sound", 6.1f);
    }

    /// <summary>
    /// The win's completing stage comes 2 s after the last piece, and the loss refreshes its label
    /// at 3 s. A piece removed at 0.5 s completes at 2.5 s, before the refresh, so the label stays
    /// empty. One removed at 1.5 s completes at 3.5 s, after it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, true)]
    public void A_win_begun_during_the_loss_takes_precedence(float lastPieceAfter, bool labelRefreshed)
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        var outOfBalls = gp.levelOutOfBalls;
        var panel = outOfBalls.Panel_outOfBalls.GameObject;
        int played = gp.upgradeCalculate.hasPlayedTimes;
        var coinsLabel = outOfBalls.level_Coins.coinText;
        coinsLabel.text = "";
        gp.StartGame();
        var pieces = game.Find<PiecesManager>();
        pieces.addPiece();
        pieces.PiecesCompleted = pieces.TotalPieces - 1;

        outOfBalls.gameOver_OutOfBalls();
        game.Host.RunSeconds(lastPieceAfter, Frame);
        pieces.removePiece();
        // Subtracting the time already run puts both cases at 3.05 s after the loss began, just
        // past the moment its panel appears.
        game.Host.RunSeconds(3.05f - lastPieceAfter, Frame);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(labelRefreshed, coinsLabel.text == "+0$");
        game.Host.RunSeconds(1.5f, Frame);
        // Now at 4.55 s, just past the 4.5 s at which an undisturbed loss would have been
        // recorded.
        Assert.False(panel.ActiveSelf);
        // The win of the level counts once (5 s after its last piece); the loss never does.
        game.Host.RunSeconds(lastPieceAfter + 5.1f - 4.55f, Frame);
        // The clock stands 5.1 s after the last piece, so the win has just been counted. A rise of
        // exactly one rules out a second count from the loss.
        Assert.Equal(played + 1, gp.upgradeCalculate.hasPlayedTimes);
        Assert.False(gp.hasLevelLost);
    }

    [Fact]
    public void Running_out_of_balls_during_the_win_does_nothing()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        // Calls the win directly, without removing pieces, so it is already under way when the
        // balls run out.
        gp.levelComplete.levelComplete();
        bool outEvent = false;
        gp.levelOutOfBalls.outOfBallsEvent.AddListener(() => outEvent = true);
        gp.levelOutOfBalls.gameOver_OutOfBalls();
        // No frame needs to run first, because an accepted loss raises this event within the call.
        Assert.False(outEvent);
    }
}
