using Pelterfall.Engine.Pools;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>A level of box pieces gets coins and reward texts made ahead for all the debris its boxes burst into.</summary>
public class BoxDebrisPoolTests
{
    // The box level whose pieces burst into the most debris cubes.
    private const int BoxLevel = 12;

    [Fact]
    public void Paying_for_every_debris_cube_of_a_box_level_makes_no_coin_or_reward_text_in_play()
    {
        using var test = new TestHost();
        var host = test.Host;
        RealGame.BootInto(host, BoxLevel);
        host.RunFrames(60);
        var pools = PoolManager.Instance!;
        ObjectPool[] paying = [pools.rewardTextPool, .. pools.coinsPool];
        int[] made = Array.ConvertAll(paying, Copies);
        var boxes = host.FindObjectsOfType<Destructable>();
        int debris = boxes.Sum(b => b.cubesToBurst);
        Assert.True(debris > 48, $"the level's boxes burst into {debris} cubes only");
        var wallet = UpgradeCalculate.Instance!.playerCoins;

        foreach (var box in boxes) box.Damage(float.MaxValue);
        host.Frame();
        Assert.Equal(debris, pools.smallCubes.SpawnedCount);
        // Every cube rides the belt into the collector, which pays a coin and shows its amount for it.
        Assert.True(host.RunUntil(() => pools.smallCubes.SpawnedCount == 0, 60f), "the debris never all reached the collector");

        Assert.True(UpgradeCalculate.Instance!.playerCoins > wallet, "no coin was paid");
        Assert.Equal(made, Array.ConvertAll(paying, Copies));
    }

    private static int Copies(ObjectPool pool) => pool.AvailableCount + pool.SpawnedCount;
}
