using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;

/// <summary>A coin from the collector: it pays the moment it is taken from its pool, then shows for a while.</summary>
public class Coin : Component
{
    public float Amount;
    public float despawnDelay = 4f;

    protected override void OnSpawned() => giveCoinReward();

    public void giveCoinReward()
    {
        var gpm = GamePlayManager.Instance!;
        BigNumber amount = Amount;
        if (gpm.randomCoinsReward) amount = Host.Random.Range(1, 6);
        gpm.addToCoins(amount);
        if (gpm.showRewardText) PoolManager.Instance!.spawnRewardText(amount);
        StartSequence(ReturnLater());
    }

    private IEnumerable<Wait> ReturnLater()
    {
        yield return Wait.For(despawnDelay);
        PooledObjects.Return(GameObject);
    }
}
