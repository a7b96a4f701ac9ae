using Pelterfall.Engine.Scene;

/// <summary>A coin from the collector: it pays the moment it is taken from its pool, then shows for a while.</summary>
public class Coin : Component
{
    public float Amount;
    public float despawnDelay = 4f;

    // When it goes back, in scaled time: a time looked at each frame costs nothing, where a timed sequence per coin
    // was garbage for every coin paid.
    private double returnAt = double.PositiveInfinity;

    protected override void OnSpawned() => giveCoinReward();

    public void giveCoinReward()
    {
        var gpm = GamePlayManager.Instance!;
        BigNumber amount = Amount;
        if (gpm.randomCoinsReward) amount = Host.Random.Range(1, 6);
        gpm.addToCoins(amount);
        if (gpm.showRewardText) PoolManager.Instance!.spawnRewardText(amount);
        returnAt = Host.Time.TimeExact + despawnDelay;
    }

    protected override void OnUpdate()
    {
        if (Host.Time.TimeExact < returnAt - 1e-9) return;
        returnAt = double.PositiveInfinity;
        PooledObjects.Return(GameObject);
    }
}
