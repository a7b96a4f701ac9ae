/*
 * Plays one level with many coins out, loses it, and compares the next scene's pools with the old
 * ones. The old coins and texts are held as references across the reload, so the later checks can
 * tell a reused object from a newly made one. The totals are read while the old scene still
 * stands, and the parked counts before the new scene runs the half second that precedes its first
 * coin.
 */
using Pelterfall.Engine.Pools;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

/// <summary>The coins and reward texts one level made wait across the reload and serve the next level as fresh ones.</summary>
public class PoolHandoverTests
{
    [Fact]
    public void Coins_and_reward_texts_made_in_a_level_wait_across_the_reload_keep_nothing_of_it_and_pay_in_the_next()
    {
        using var game = new GameSceneFixture(0);
        game.StartGameScene();
        game.Host.RunSeconds(0.5f);
        // More than the pools start with, as a heavy level's collector makes.
        for (int i = 0; i < 90; i++) game.Find<RandomCoinSpawner>().doSpawnRandomCoin();
        game.Host.RunFrames(2);
        var oldPools = game.Find<PoolManager>();
        var copies = oldPools.coinsPool.Select(p => p.SpawnedCount + p.AvailableCount).Append(oldPools.rewardTextPool.SpawnedCount + oldPools.rewardTextPool.AvailableCount).ToArray();
        var oldCoins = game.Host.FindObjectsOfType<Coin>().ToList();
        var oldTexts = game.Host.FindObjectsOfType<RewardText>().ToList();
        Assert.Equal(90, oldCoins.Count);
        Assert.Equal(90, oldTexts.Count);

        game.LoseAndReload();

        var pools = game.Find<PoolManager>();
        Assert.NotSame(oldPools, pools);
        // The old totals add copies out and copies parked; here the parked ones alone must reach
        // them, so a copy lost, left out or made anew in the reload changes a count.
        Assert.Equal(copies, pools.coinsPool.Select(p => p.AvailableCount).Append(pools.rewardTextPool.AvailableCount));
        Assert.All(oldCoins, c => Assert.Contains(ObjectPool.PoolOf(c.GameObject), pools.coinsPool));
        Assert.All(oldTexts, t => Assert.Same(pools.rewardTextPool, ObjectPool.PoolOf(t.GameObject)));
        foreach (var component in oldCoins.Concat<Pelterfall.Engine.Scene.Component>(oldTexts).SelectMany(c => c.GameObject.Components))
            SceneReferences.AssertNoneDead(component);

        game.Host.RunSeconds(0.5f);
        var levelCoins = game.Find<Level_Coins>();
        var before = levelCoins.coinCollectedInLevel;
        game.Find<RandomCoinSpawner>().doSpawnRandomCoin();
        var paid = game.Host.FindObjectsOfType<Coin>().Single();
        Assert.Contains(paid, oldCoins);
        Assert.Equal(before + paid.Amount, levelCoins.coinCollectedInLevel);
        Assert.Contains(game.Host.FindObjectsOfType<RewardText>().Single(), oldTexts);
    }
}
