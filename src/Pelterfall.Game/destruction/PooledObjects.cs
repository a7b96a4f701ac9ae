using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;

/// <summary>Taking a piece, coin or text out of play the way it came in.</summary>
internal static class PooledObjects
{
    /// <summary>Back into the pool it came from, at once; a piece placed in a level by hand has none and is switched off.</summary>
    public static void Return(GameObject obj)
    {
        var pool = ObjectPool.PoolOf(obj);
        if (pool != null) pool.Despawn(obj);
        else obj.SetActive(false);
    }
}
