/*
 * The first tests run ChanceUtility on bare entries, where weights become ranges and a draw picks
 * one. The rest use the game scene: debris reaching the collector, or a direct call to
 * doSpawnRandomCoin, takes a coin from one of several pools. Spawning a coin pays the wallet at
 * once and may show a reward text from a pool of its own. Because the kind is random, tests of the
 * collector add up the spawned coins over the pools, while tests of one coin's pay or lifetime
 * spawn from a chosen pool.
 */
using System.Numerics;
using Pelterfall.Engine.Numbers;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>Coins from debris: the weighted pick, one coin per piece at the collector, and what each coin pays and shows.</summary>
public class CoinTests
{
    /// <summary>
    /// Only the weights are filled in. The ranges start unset and are worked out from the list's
    /// order.
    /// </summary>
    private static List<ChanceItem> Entries(params int[] weights) => weights.Select(w => new ChanceItem { Chance = w }).ToList();

    [Fact]
    public void Weights_give_cumulative_ranges_and_a_draw_picks_the_entry_whose_range_holds_it()
    {
        var entries = Entries(5, 0, 5);

        Assert.Equal(10, ChanceUtility.AssignRanges(entries));

        // Each range includes its start and excludes its end. Weights 5, 0, 5 give 0 to 5, an
        // empty 5 to 5, and 5 to 10, so draw 4 picks the first entry and draw 5 the third.
        Assert.Equal([(0, 5), (5, 5), (5, 10)], entries.Select(e => (e.minChance, e.maxChance)));
        Assert.Same(entries[0], ChanceUtility.PickByDraw(entries, 4));
        Assert.Same(entries[2], ChanceUtility.PickByDraw(entries, 5));
        Assert.Same(entries[2], ChanceUtility.PickByDraw(entries, 9));
        // With a total of 10, the draws 0 to 9 are all there are, so this covers every case and
        // not a sample.
        Assert.DoesNotContain(entries[1], Enumerable.Range(0, 10).Select(r => ChanceUtility.PickByDraw(entries, r)));
    }

    [Theory]
    [InlineData(new[] { 1, 0 }, 0)]
    [InlineData(new[] { 0, 1 }, 1)]
    [InlineData(new[] { 0, 3, 0 }, 1)]
    public void An_entry_of_weight_zero_is_never_picked(int[] weights, int always)
    {
        var entries = Entries(weights);
        // A fixed seed makes the 200 picks the same on every run.
        var random = new EngineRandom(7);

        var picks = Enumerable.Range(0, 200).Select(_ => ChanceUtility.GetChanceItem(entries, random)).ToList();

        Assert.All(picks, p => Assert.Same(entries[always], p));
    }

    /// <summary>
    /// An empty list and a list of zeros both total 0, which leaves nothing to draw from. The
    /// answer is null, not an exception or a default entry.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0, 0 })]
    public void Weights_that_add_up_to_nothing_pick_no_entry(int[] weights) =>
        Assert.Null(ChanceUtility.GetChanceItem(Entries(weights), new EngineRandom(7)));

    [Fact]
    public void With_no_coin_kind_to_draw_the_collector_takes_the_debris_spawns_no_coin_and_says_so_once()
    {
        using var s = new DestructionScene();
        // The entries stay in the list and only their weights go to 0, so the collector meets a
        // total of nothing.
        foreach (var entry in s.Collector.CoinPools) entry.Chance = 0;
        var wallet = s.Wallet.playerCoins;
        int lines = s.Host.Log.RecentLines.Count;

        s.Collector.doSpawnRandomCoin();

        Assert.Equal(0, s.Pools.coinsPool.Sum(p => p.SpawnedCount));
        Assert.Equal(wallet, s.Wallet.playerCoins);
        // Exactly one new log line: the case is reported, but not repeated within the call.
        Assert.Equal(lines + 1, s.Host.Log.RecentLines.Count);
        Assert.Contains("no coin", s.Host.Log.RecentLines.Last());
    }

    [Fact]
    public void Two_pieces_of_debris_reaching_the_collector_at_once_give_two_coins_and_one_coin_sound()
    {
        using var s = new DestructionScene();
        var inside = DestructionScenePart.CollectorCentre;
        var a = s.Debris(inside);
        // Only 0.2 apart, so both cubes are inside the collector when the single frame below runs.
        var b = s.Debris(inside + new Vector3(0.2f, 0f, 0f));
        s.Host.Frame();

        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal(2, s.Pools.coinsPool.Sum(p => p.SpawnedCount));
        // The second request finds the first sound still playing.
        Assert.Equal(1, s.Collector.coinAudio.PlayCount);
        Assert.Equal(2, s.Pools.rewardTextPool.SpawnedCount);
    }

    [Fact]
    public void Only_debris_is_collected()
    {
        using var s = new DestructionScene();
        // Below the belt's underside, which takes a thrown ball back itself.
        var ball = s.Ball(DestructionScenePart.CollectorCentre - new Vector3(0f, 0.35f, 0f), thrown: true);
        // The ball is inside the collector during this frame. It must stay active and bring no
        // coin.
        s.Host.Frame();

        Assert.True(ball.GameObject.ActiveSelf);
        Assert.Equal(0, s.Pools.coinsPool.Sum(p => p.SpawnedCount));
    }

    [Fact]
    public void Coins_appear_at_the_spawn_point_spread_along_x_and_under_the_coin_holder()
    {
        using var s = new DestructionScene();
        var p = s.Collector.spawnPosition.Position;

        for (int i = 0; i < 60; i++) s.Collector.doSpawnRandomCoin();

        var coins = s.Host.FindObjectsOfType<Coin>();
        Assert.Equal(60, coins.Count);
        Assert.All(coins, c =>
        {
            Assert.InRange(c.Transform.Position.X, p.X - RandomCoinSpawner.CoinSpread, p.X + RandomCoinSpawner.CoinSpread);
            // No frame has run since the coins were spawned, so their height is still exactly that
            // of the spawn point.
            Assert.Equal(p.Y, c.Transform.Position.Y);
            Assert.Same(s.Collector.coinParentT, c.Transform.Parent);
        });
        // Every kind turns up by its weight; the rarest is 5 in 100.
        Assert.True(s.Pools.coinsPool.Take(2).All(pool => pool.SpawnedCount > 0));
    }

    [Fact]
    public void With_random_rewards_every_coin_pays_a_whole_amount_from_one_to_five()
    {
        using var s = new DestructionScene();
        s.Play.randomCoinsReward = true;
        // With the text switched off, the text pool must stay empty through all 200 coins.
        s.Play.showRewardText = false;
        var paid = new HashSet<double>();

        for (int i = 0; i < 200; i++)
        {
            var before = s.Wallet.playerCoins;
            // All coins come from one pool, so differences in pay come from the random reward and
            // not from the kind of coin. Payment happens inside Spawn, which is why the wallet is
            // read right before and after it.
            s.Pools.coinsPool[2].Spawn(Vector3.Zero, Quaternion.Identity);
            paid.Add((s.Wallet.playerCoins - before).ToDouble());
        }

        // The set holds each amount once. It must be exactly 1 to 5: a fraction, a 0 or a 6 would
        // fail, and so would an amount that never came up.
        Assert.Equal([1, 2, 3, 4, 5], paid.Order());
        Assert.Equal(0, s.Pools.rewardTextPool.SpawnedCount);
    }

    [Fact]
    public void A_multiplier_of_two_pays_double_while_the_text_shows_the_coin_s_own_amount()
    {
        using var s = new DestructionScene();
        s.Wallet.MultiplierValue = 2f;
        var coin = s.Pools.coinsPool[1];
        // Pins the coin's own amount first, because the 6 and the "+3" below both rest on it: 3 ×
        // 2 goes to the wallet, while the text ignores the multiplier.
        Assert.Equal(3f, coin.Template.GetComponent<Coin>()!.Amount);
        var before = s.Wallet.playerCoins;

        coin.Spawn(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(before + 6, s.Wallet.playerCoins);
        var text = s.Host.FindObjectsOfType<RewardText>().Single();
        Assert.Equal("+3", text.text.text);
    }

    [Fact]
    public void A_coin_stays_four_seconds_and_one_taken_back_early_is_not_paid_again()
    {
        using var s = new DestructionScene();
        var pool = s.Pools.coinsPool[0];
        var coin = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        // The waits end at 3.9 and 4.1 seconds, one on each side of the four.
        s.Host.RunSeconds(3.9f);
        Assert.True(coin.ActiveSelf);
        s.Host.RunSeconds(0.2f);
        Assert.False(coin.ActiveSelf);

        pool.Spawn(Vector3.Zero, Quaternion.Identity);
        // Read after the spawn, because the spawn itself pays. From here on the wallet must not
        // change.
        var paid = s.Wallet.playerCoins;
        s.Host.Pools.DespawnAll();
        // Outlasts the four seconds the coin would have stayed, so anything left over from its
        // lifetime would show up in the wallet or the pool count.
        s.Host.RunSeconds(5f);

        Assert.Equal(paid, s.Wallet.playerCoins);
        Assert.Equal(0, pool.SpawnedCount);
    }

    [Fact]
    public void A_reward_text_shows_plus_the_amount_then_rises_fades_and_goes_back_after_two_seconds()
    {
        using var s = new DestructionScene();
        var anchor = s.Pools.rewardTextSpawnPos.Position;

        s.Pools.spawnRewardText(12);
        var reward = s.Host.FindObjectsOfType<RewardText>().Single();
        Assert.Equal("+12", reward.text.text);
        // At 1.85 seconds the fade is complete but the text is still out. The next wait ends at
        // 2.05, past its return to the pool.
        s.Host.RunSeconds(1.85f);
        Assert.Equal(0f, reward.text.Alpha);
        Assert.InRange(reward.text.Transform.Position.Y, anchor.Y + 1.9f, anchor.Y + 4.5f);
        s.Host.RunSeconds(0.2f);

        Assert.False(reward.GameObject.ActiveSelf);

        // Taken again, it shows at full opacity, and its own amount.
        s.Pools.spawnRewardText(1);
        s.Host.Frame();
        var again = s.Host.FindObjectsOfType<RewardText>().Single();
        // The earlier text faded to 0, so without a reset a reused one would be invisible. The
        // tolerance allows for the frame that has run.
        Assert.Equal(1f, again.text.Alpha, 2);
        Assert.Equal("+1", again.text.text);
    }
}
