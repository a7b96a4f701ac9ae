using System.Numerics;
using System.Runtime.CompilerServices;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Pools;

/// <summary>
/// Copies of one template, handed out and taken back instead of made and destroyed. Parked copies
/// wait, switched off, under an inactive holder object in the scene, so they get no callbacks.
/// Every pool is listed in its host's <see cref="GameHost.Pools"/>.
/// </summary>
public sealed class ObjectPool
{
    // Weak, so a copy that dies with its scene does not keep its pool alive.
    private static readonly ConditionalWeakTable<GameObject, ObjectPool> Owners = new();

    private readonly GameHost host;
    private readonly Stack<GameObject> parked = new();
    private readonly HashSet<GameObject> spawned = new();
    private readonly List<GameObject> batch = new();
    private GameObject? holder;

    public GameObject Template { get; }

    /// <summary>Copies handed out and not yet returned.</summary>
    public int SpawnedCount
    {
        get
        {
            DropDead();
            return spawned.Count;
        }
    }

    /// <summary>Copies parked and ready to hand out.</summary>
    public int AvailableCount
    {
        get
        {
            DropDead();
            return parked.Count;
        }
    }

    /// <summary>The inactive object the parked copies wait under; made again if its scene went away.</summary>
    public GameObject Holder
    {
        get
        {
            if (holder is { IsAlive: true }) return holder;
            holder = host.CreateObject($"{Template.Name} pool");
            holder.SetActive(false);
            return holder;
        }
    }

    public ObjectPool(GameObject template, int prewarm = 0)
    {
        Template = template;
        host = template.Host;
        host.Pools.Add(this);
        Prewarm(prewarm);
    }

    /// <summary>The pool a copy came from; null for anything no pool made.</summary>
    public static ObjectPool? PoolOf(GameObject obj) => Owners.TryGetValue(obj, out var pool) ? pool : null;

    /// <summary>Makes <paramref name="count"/> more parked copies now, and physics bodies for them, so that spawning later makes none.</summary>
    public void Prewarm(int count)
    {
        for (int i = 0; i < count; i++) parked.Push(MakeCopy());
        host.Physics.ReserveFor(Template, count);
    }

    /// <summary>
    /// A copy at a world pose, under <paramref name="parent"/> or at the scene's root, with the
    /// template's local scale; it is switched on, then its components hear <see cref="Component.OnSpawned"/>.
    /// </summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = TakeParked() ?? MakeCopy();
        var t = obj.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.SetPositionAndRotation(position, rotation);
        t.LocalScale = Template.Transform.LocalScale;
        spawned.Add(obj);
        obj.SetActive(true);
        Notify(obj, spawning: true);
        return obj;
    }

    /// <summary>
    /// Takes a copy back at once: its components hear <see cref="Component.OnDespawned"/>, then it is
    /// switched off and parked. False if it is not out from this pool.
    /// </summary>
    public bool Despawn(GameObject obj)
    {
        // Out of the set first, so a despawn from inside the notice is a no-op.
        if (!spawned.Remove(obj) || !obj.IsAlive) return false;
        Notify(obj, spawning: false);
        obj.SetActive(false);
        obj.Transform.SetParent(Holder.Transform, worldPositionStays: false);
        parked.Push(obj);
        return true;
    }

    /// <summary>Takes back every copy that is out.</summary>
    public void DespawnAll() => DespawnSome(int.MaxValue);

    /// <summary>Takes back at most <paramref name="max"/> of the copies that are out; how many it took back.</summary>
    public int DespawnSome(int max)
    {
        DropDead();
        batch.Clear();
        foreach (var obj in spawned)
        {
            if (batch.Count >= max) break;
            batch.Add(obj);
        }
        int taken = 0;
        foreach (var obj in batch)
            if (Despawn(obj)) taken++;
        batch.Clear();
        return taken;
    }

    public bool IsSpawned(GameObject obj) => obj.IsAlive && spawned.Contains(obj);

    private GameObject? TakeParked()
    {
        while (parked.Count > 0)
        {
            var obj = parked.Pop();
            if (obj.IsAlive) return obj;
        }
        return null;
    }

    /// <summary>A parked copy: switched off, so it comes into play only once <see cref="Spawn"/> has placed it; its physics bodies wait parked.</summary>
    private GameObject MakeCopy()
    {
        var copy = host.Instantiate(Template, Holder.Transform);
        copy.SetActive(false);
        Owners.AddOrUpdate(copy, this);
        return copy;
    }

    private void DropDead()
    {
        spawned.RemoveWhere(static o => !o.IsAlive);
        if (!AnyDead(parked)) return;
        // Parked copies die together with their holder's scene; keep the order of any survivors.
        batch.Clear();
        foreach (var obj in parked)
            if (obj.IsAlive) batch.Add(obj);
        parked.Clear();
        for (int i = batch.Count - 1; i >= 0; i--) parked.Push(batch[i]);
        batch.Clear();
    }

    private static bool AnyDead(Stack<GameObject> objects)
    {
        foreach (var obj in objects)
            if (!obj.IsAlive) return true;
        return false;
    }

    /// <summary>Tells every component of the copy and of the objects under it, in hierarchy order.</summary>
    private void Notify(GameObject obj, bool spawning)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed || !c.TypeInfo.Has(Callbacks.PoolNotices)) continue;
            try
            {
                if (spawning) c.OnSpawned();
                else c.OnDespawned();
            }
            catch (Exception e)
            {
                host.ReportCallbackFault(c, spawning ? nameof(Component.OnSpawned) : nameof(Component.OnDespawned), e);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++) Notify(obj.Transform.GetChild(i).GameObject, spawning);
    }
}
