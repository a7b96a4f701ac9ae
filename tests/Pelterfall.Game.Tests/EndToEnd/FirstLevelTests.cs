/*
 * Boots the game without a menu step, then lets Autoplayer choose targets and AimingHelper throw
 * at them until the level is won. The wallet is read at the start, at the save and in the next
 * level, and those three readings tie the coins collected to what is kept.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>The whole loop on a headless host, as a first-time player meets it.</summary>
public class FirstLevelTests
{
    [Fact]
    public void A_first_time_player_wins_level_0_with_aimed_throws_is_paid_saves_and_goes_on_to_level_1()
    {
        using var test = new TestHost();
        var host = test.Host;
        GameBoot.Configure(host);

        // The singleton can still be null while the scene loads, hence the null-conditional test
        // inside the wait.
        Assert.True(host.RunUntil(() => GameManager.Instance?.levelParent != null, 10f), "the game scene never came into play");
        var gm = GameManager.Instance!;
        Assert.Equal((0, 0, "Level 0"), (gm.LevelNumber, gm.levelPathNumber, gm.levelParent!.Name));
        var gpm = GamePlayManager.Instance!;
        var wallet = UpgradeCalculate.Instance!;
        host.Frame();
        Assert.True(gpm.hasGameStarted, "a first launch skips the menu");
        var walletAtStart = wallet.playerCoins;

        var aim = new AimingHelper(host);
        var player = new Autoplayer(host);
        int throws = 0, playedBefore = wallet.hasPlayedTimes;
        BigNumber? walletAtSave = null, coinsAtSave = null;
        // The limit is 120 seconds of game time, not of wall-clock time.
        double deadline = host.Time.TimeExact + 120;
        while (!gpm.hasWonLevel)
        {
            Assert.False(gpm.hasLevelLost, $"level 0 was lost after {throws} throws");
            Assert.True(host.Time.TimeExact < deadline, "level 0 never ended");
            // A throw counts only when Throw reports success. In every other case one frame runs,
            // so game time moves on and the deadline can be reached.
            if (aim.ReadyToThrow && player.NextTarget() is { } target && aim.Throw(target)) throws++;
            else host.Frame();
            // The end of the level counts it and takes the state to save in one step.
            if (walletAtSave == null && wallet.hasPlayedTimes > playedBefore)
            {
                // Both amounts are taken in the same pass, the first one to see the play count
                // rise, so coins paid later cannot upset the sum checked below.
                walletAtSave = wallet.playerCoins;
                coinsAtSave = gpm.level_Coins.coinCollectedInLevel;
            }
        }

        Assert.InRange(throws, 1, SlingshotScenePart.StartingBalls);
        Assert.Equal(0, PiecesManager.Instance!.TotalPieces - PiecesManager.Instance.PiecesCompleted);
        // Saves are written off the frame loop: the file is there once the writes handed over are done.
        host.Files.WaitForWrites();
        Assert.True(File.Exists(Path.Combine(test.DataDirectory, "save.txt")), "the win was not saved");
        Assert.True(coinsAtSave > BigNumber.Zero, "no coin reached the wallet");
        Assert.Equal(walletAtStart + coinsAtSave!.Value, walletAtSave);

        // Comparing with the old manager keeps the wait from ending on the level that was just
        // won.
        Assert.True(host.RunUntil(() => GameManager.Instance is { } next && next != gm && next.levelParent != null, 30f),
            "the next level never loaded");
        var next = GameManager.Instance!;
        Assert.Equal((1, 1, "Level 1"), (next.LevelNumber, next.levelPathNumber, next.levelParent!.Name));
        Assert.Equal(walletAtSave, UpgradeCalculate.Instance!.playerCoins);
        Assert.Equal(1, UpgradeCalculate.Instance.hasPlayedTimes);
    }
}
