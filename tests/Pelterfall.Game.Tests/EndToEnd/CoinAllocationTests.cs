using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>
/// Debris paid for at the collector on the heaviest level makes no garbage once the first coins are paid:
/// every coin and reward text, its body and its tweens are made behind the loading, and the counters write
/// their labels in place. Counted around the payments, so the physics engine's own steps stay out.
/// </summary>
public class CoinAllocationTests
{
    private const int HeaviestLevel = 50;

    [Fact]
    public void Paying_for_a_burst_of_a_heavy_level_s_debris_allocates_nothing()
    {
        using var test = new TestHost();
        var host = test.Host;
        RealGame.BootInto(host, HeaviestLevel);
        host.RunFrames(120);
        var collector = host.FindObjectOfType<RandomCoinSpawner>()!;
        var wallet = UpgradeCalculate.Instance!;

        // Debris at the collector, four pieces a frame: the bytes the payments allocate.
        long Pay(int frames)
        {
            long bytes = 0;
            for (int frame = 0; frame < frames; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 4; i++) collector.doSpawnRandomCoin();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                host.Frame();
            }
            return bytes;
        }

        var walletBefore = wallet.playerCoins;
        // A few coins warm the paths, and are all back before the burst; then a burst puts hundreds out at once,
        // most of them out for the first time.
        for (int warm = 0; warm < 2; warm++)
        {
            Pay(15);
            host.RunSeconds(6f);
        }
        long bytes = Pay(75);
        host.RunFrames(60);

        // The counters show what was paid, each written into its label's own characters.
        var stats = host.FindObjectOfType<UI_CoinsStats>()!;
        var levelCoins = host.FindObjectOfType<Level_Coins>()!;
        collector.doSpawnRandomCoin();
        long before = GC.GetAllocatedBytesForCurrentThread();
        stats.updateCoinsText();
        levelCoins.updateCoinsText();
        long labels = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(wallet.playerCoins > walletBefore, "the coins paid nothing");
        Assert.Equal(wallet.playerCoins.ScoreShow(), stats.coinText.text);
        Assert.Equal("+" + levelCoins.coinCollectedInLevel.ScoreShow(), levelCoins.coinText.text);
        Assert.Equal((0L, 0L), (bytes, labels));
    }

    [Fact]
    public void A_level_s_first_coin_allocates_nothing()
    {
        // The payment's code runs once in a game of its own.
        using (var warm = new TestHost())
        {
            RealGame.BootInto(warm.Host, HeaviestLevel);
            warm.Host.RunFrames(60);
            warm.Host.FindObjectOfType<RandomCoinSpawner>()!.doSpawnRandomCoin();
            warm.Host.RunFrames(5);
        }
        using var test = new TestHost();
        var host = test.Host;
        RealGame.BootInto(host, HeaviestLevel);
        host.RunFrames(60);
        var collector = host.FindObjectOfType<RandomCoinSpawner>()!;
        var levelCoins = host.FindObjectOfType<Level_Coins>()!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        collector.doSpawnRandomCoin();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("+" + levelCoins.coinCollectedInLevel.ScoreShow(), levelCoins.coinText.text);
        Assert.Equal(0, bytes);
    }
}
