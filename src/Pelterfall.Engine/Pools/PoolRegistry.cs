namespace Pelterfall.Engine.Pools;

/// <summary>
/// Every object pool of one host, so that the end of a level can take back everything that is out.
/// Pools are held weakly: a pool made by a scene is forgotten once that scene and its owner are gone.
/// </summary>
public sealed class PoolRegistry
{
    private readonly List<WeakReference<ObjectPool>> pools = new();
    // Held strongly: between the old scene's end and the next scene's pool, nothing else holds it.
    private readonly Dictionary<string, ObjectPool> handovers = new();

    internal PoolRegistry() { }

    /// <summary>Pools still in use.</summary>
    public int Count
    {
        get
        {
            Prune();
            return pools.Count;
        }
    }

    /// <summary>Copies out from any pool.</summary>
    public int SpawnedCount
    {
        get
        {
            Prune();
            int count = 0;
            for (int i = 0; i < pools.Count; i++)
                if (pools[i].TryGetTarget(out var pool)) count += pool.SpawnedCount;
            return count;
        }
    }

    /// <summary>Takes back every copy that is out from any pool, pool by pool in the order they were made.</summary>
    public void DespawnAll()
    {
        Prune();
        for (int i = 0; i < pools.Count; i++)
            if (pools[i].TryGetTarget(out var pool)) pool.DespawnAll();
    }

    /// <summary>
    /// Takes back at most <paramref name="max"/> of the copies that are out, pool by pool in the order they
    /// were made, so that thousands can go back over a few frames; how many are still out afterwards.
    /// </summary>
    public int DespawnSome(int max)
    {
        Prune();
        int stillOut = 0;
        for (int i = 0; i < pools.Count; i++)
        {
            if (!pools[i].TryGetTarget(out var pool)) continue;
            if (max > 0) max -= pool.DespawnSome(max);
            stillOut += pool.SpawnedCount;
        }
        return stillOut;
    }

    /// <summary>The pool that holds the copies of a handover name, in play or waiting for the next scene; null if none was made.</summary>
    public ObjectPool? HandoverPool(string name) => handovers.GetValueOrDefault(name);

    /// <summary>
    /// Makes <paramref name="pool"/> the one its handover name hands over to next, and gives back the pool
    /// of that name before it, whose scene has ended; null if there was none.
    /// </summary>
    internal ObjectPool? SwapHandover(ObjectPool pool)
    {
        string name = pool.HandoverName!;
        handovers.TryGetValue(name, out var earlier);
        if (earlier != null && earlier.SceneInPlay)
            throw new InvalidOperationException($"a pool handing over as \"{name}\" is already in play; one scene holds one pool of a handover name");
        handovers[name] = pool;
        return earlier;
    }

    internal void Add(ObjectPool pool)
    {
        Prune();
        pools.Add(new WeakReference<ObjectPool>(pool));
    }

    private void Prune() => pools.RemoveAll(static w => !w.TryGetTarget(out _));
}
