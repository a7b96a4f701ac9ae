using Pelterfall.Engine.Storage;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

/// <summary>A won level is one commit: a crash between any two writes of the data folder loses no advance.</summary>
public class WinCommitTests
{
    static readonly string[] Committed = [SavingLoadingTest.SaveFileName, "settings.json"];

    /// <summary>The committed files as they are on the disk now (a crash now leaves exactly these).</summary>
    static Dictionary<string, byte[]> Snapshot(string folder) =>
        Committed.Where(name => File.Exists(Path.Combine(folder, name)))
            .ToDictionary(name => name, name => File.ReadAllBytes(Path.Combine(folder, name)));

    [Fact]
    public void A_crash_between_any_two_writes_of_a_win_keeps_the_advance_with_the_reset_upgrades()
    {
        var crashPoints = new List<Dictionary<string, byte[]>>();
        using (var game = new GameSceneFixture())
        {
            game.StartGameScene();
            var wallet = UpgradeCalculate.Instance!;
            (wallet.Level_Length, wallet.playerCoins) = (3, 50);
            SavingLoadingTest.Instance!.SaveData();
            game.Host.Files.WaitForWrites();

            // Each write opens its temporary file first; what is on the disk then is one crash point.
            game.Host.Files.OpenTemporary = path =>
            {
                crashPoints.Add(Snapshot(game.DataDirectory));
                return DataFiles.DefaultOpenTemporary(path);
            };
            var manager = GameManager.Instance!;
            game.Find<GamePlayManager>().levelWon();
            Assert.True(game.Host.RunUntil(() => GameManager.Instance is { } next && next != manager, 30f), "the next level never loaded");
            game.Host.Files.WaitForWrites();
            crashPoints.Add(Snapshot(game.DataDirectory));
        }

        Assert.True(crashPoints.Count >= 3, $"{crashPoints.Count} crash points");
        var seen = new List<(int Level, int Path, int Played, int Length)>();
        foreach (var files in crashPoints)
        {
            string folder = TestHost.NewDataDirectory();
            Directory.CreateDirectory(folder);
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
            using var restarted = new GameSceneFixture(folder);
            // As the player comes back: the scene with what the folder holds, nothing set by the test.
            restarted.Host.Scenes.LoadNow(GameBoot.GameSceneIndex);
            restarted.Host.Frame();
            var manager = GameManager.Instance!;
            var wallet = UpgradeCalculate.Instance!;
            seen.Add((manager.LevelNumber, manager.levelPathNumber, wallet.hasPlayedTimes, wallet.Level_Length));
            Assert.True(wallet.playerCoins >= 50, $"the wallet fell to {wallet.playerCoins}");
        }

        // Before the win (0, 0, 0, 3), after it (1, 1, 1, 0); an advance may reach the disk first, never the reset.
        Assert.All(seen, s => Assert.Contains(s, new[] { (0, 0, 0, 3), (1, 1, 0, 3), (1, 1, 1, 0) }));
        Assert.Equal((1, 1, 1, 0), seen[^1]);
    }

    [Theory]
    [InlineData(0.5f)]   // confetti only
    [InlineData(2.5f)]   // the panel up, its own bookkeeping half a second away
    public void A_quit_while_the_level_complete_screen_is_up_keeps_the_win(float quitAfter)
    {
        string folder = TestHost.NewDataDirectory();
        using var game = new GameSceneFixture(folder);
        game.StartGameScene();
        UpgradeCalculate.Instance!.Level_Length = 3;
        game.Find<LevelComplete>().levelComplete();
        game.Host.RunUntil(() => false, quitAfter);

        game.Host.AppQuit();
        // Frames still drawn after the quit end the celebration without a second win.
        game.Host.RunUntil(() => false, 3f);
        Assert.Equal(1, UpgradeCalculate.Instance!.hasPlayedTimes);
        game.Host.Dispose();

        using var restarted = new GameSceneFixture(folder);
        restarted.Host.Scenes.LoadNow(GameBoot.GameSceneIndex);
        restarted.Host.Frame();
        var wallet = UpgradeCalculate.Instance!;
        Assert.Equal((1, 1, 1, 0), (GameManager.Instance!.LevelNumber, GameManager.Instance.levelPathNumber, wallet.hasPlayedTimes, wallet.Level_Length));
    }
}
