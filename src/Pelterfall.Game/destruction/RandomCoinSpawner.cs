using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

/// <summary>
/// The collector at the belt's end: every piece of debris that enters it goes back to its pool and
/// becomes one coin, of a kind drawn by weight.
/// </summary>
public class RandomCoinSpawner : Component
{
    /// <summary>Coins appear at most this far either side of the spawn point.</summary>
    public const float CoinSpread = 0.35f;

    public List<ChanceItem> CoinPools = new();
    public Transform spawnPosition = null!;
    public Transform coinParentT = null!;
    public ConveyourBelt conveyourBelt = null!;
    public AudioSource coinAudio = null!;
    private const int smallCubesLayer = Layers.Debris;

    protected override void OnStart()
    {
        var pools = PoolManager.Instance!.coinsPool;
        for (int k = 0; k < pools.Length; k++)
        {
            if (k >= CoinPools.Count)
            {
                Host.Log.Line($"coin collector: {pools.Length} coin pools but {CoinPools.Count} weighted entries; the pools after them are never drawn");
                break;
            }
            CoinPools[k].coinPool = pools[k];
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var debris = other.GameObject;
        if (debris.Layer != smallCubesLayer) return;
        conveyourBelt.removeFromBelt(debris.Transform);
        PooledObjects.Return(debris);
        doSpawnRandomCoin();
    }

    public void doSpawnRandomCoin()
    {
        var entry = ChanceUtility.GetChanceItem(CoinPools, Host.Random);
        if (entry?.coinPool == null)
        {
            // The debris is already taken; without a kind to draw there is simply no coin for it.
            Host.Log.Line($"coin collector: no coin, the weighted pick over {CoinPools.Count} coin kinds gave none with a pool");
            return;
        }
        var p = spawnPosition.Position;
        float x = Host.Random.Range(p.X - CoinSpread, p.X + CoinSpread);
        entry.coinPool.Spawn(new Vector3(x, p.Y, p.Z), spawnPosition.Rotation, coinParentT);
        coinAudio.randomPitchPlay();
    }
}
