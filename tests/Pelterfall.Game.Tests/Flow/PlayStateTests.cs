/*
 * Checks what repeated wins, losses and removed pieces change in a running level. The first two
 * tests call GamePlayManager directly and compare the play count, the events and the log lines;
 * the third goes through PiecesManager, whose last piece leads to the win after a delay. Saves are
 * written in the background, so the tests wait for the writes before they count the save lines.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

public class PlayStateTests
{
    private static int Count(GameSceneFixture game, string line) => game.Host.Log.Count(line);

    [Fact]
    public void Two_wins_within_the_win_sequence_count_and_save_twice_but_announce_once()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        // Kept as a base, so the test depends on the increase and not on the starting count.
        int played = gp.upgradeCalculate.hasPlayedTimes;
        int wonEvents = 0;
        gp.levelWonEvent.AddListener(() => wonEvents++);

        gp.levelWon();
        game.Host.RunSeconds(0.5f);
        gp.levelWon();
        // Together with the first half second this makes 2.1 seconds, past the end of the win
        // sequence.
        game.Host.RunSeconds(1.6f);
        game.Host.Files.WaitForWrites();

        Assert.Equal(played + 2, gp.upgradeCalculate.hasPlayedTimes);
        Assert.Equal(2, Count(game, "data saved"));
        Assert.Equal(2, Count(game, "reset level upgrades"));
        Assert.Equal(1, wonEvents);
        Assert.Equal(1, Count(game, "Won"));

        // Once the win has been announced, a further one no longer counts.
        gp.levelWon();
        Assert.Equal(played + 2, gp.upgradeCalculate.hasPlayedTimes);
    }

    [Fact]
    public void A_second_loss_changes_nothing()
    {
        using var game = new GameSceneFixture();
        game.StartGameScene();
        var gp = game.Find<GamePlayManager>();
        int played = gp.upgradeCalculate.hasPlayedTimes;
        int lostEvents = 0;
        gp.levelLostEvent.AddListener(() => lostEvents++);

        gp.levelLost();
        gp.levelLost();
        game.Host.Files.WaitForWrites();

        Assert.Equal(played + 1, gp.upgradeCalculate.hasPlayedTimes);
        Assert.Equal(1, Count(game, "data saved"));
        Assert.Equal(1, lostEvents);
    }

    [Fact]
    public void Pieces_count_only_once_play_has_started_and_the_last_one_starts_the_win()
    {
        using var game = new GameSceneFixture();
        // A returning player sees the menu: play has not started. The marker level has no pieces of its own.
        game.StartGameScene(finishedLevels: 1);
        var pieces = game.Find<PiecesManager>();
        var gp = game.Find<GamePlayManager>();
        Assert.False(gp.hasGameStarted);
        Assert.Equal(0, pieces.TotalPieces);
        for (int i = 0; i < 3; i++) pieces.addPiece();

        // Removed before play has started, so it counts for nothing and all three pieces are still
        // to come.
        pieces.removePiece();
        Assert.Equal(0, pieces.PiecesCompleted);
        Assert.Equal(0f, pieces.progressBar.fillAmount);

        game.Find<LevelStart>().hitPlay_Button();
        var fills = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            pieces.removePiece();
            fills.Add(pieces.progressBar.fillAmount);
        }
        Assert.Equal([1f / 3f, 2f / 3f, 1f], fills);
        // One removal more than there are pieces: the count stays at 3.
        pieces.removePiece();
        Assert.Equal(3, pieces.PiecesCompleted);

        // Checks both sides of the two-second delay: nothing at 1.9 seconds, the win by 2.1.
        game.Host.RunSeconds(1.9f);
        Assert.False(gp.levelComplete.completingLevel);
        game.Host.RunSeconds(0.2f);
        Assert.True(gp.levelComplete.completingLevel);
    }
}
