using System.Numerics;
using System.Runtime.CompilerServices;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;
using SceneType = Pelterfall.Engine.Scene.Scene;

namespace Pelterfall.Engine.Pools;

/// <summary>
/// Copies of one template, handed out and taken back instead of made and destroyed. Parked copies
/// wait, switched off, under an inactive holder object in the scene, so they get no callbacks.
/// Every pool is listed in its host's <see cref="GameHost.Pools"/>. A pool made under a handover name
/// keeps its parked copies across scene loads, and the next scene's pool of that name takes them on.
/// </summary>
public sealed class ObjectPool
{
    // Weak, so a copy that dies with its scene does not keep its pool alive.
    private static readonly ConditionalWeakTable<GameObject, Owner> Owners = new();

    /// <summary>Shared by every copy of a pool, so a handover repoints them all at once.</summary>
    private sealed class Owner(ObjectPool pool)
    {
        public ObjectPool Pool = pool;
    }

    private readonly GameHost host;
    private readonly SceneType madeIn;
    private Stack<GameObject> parked = new();
    private readonly HashSet<GameObject> spawned = new();
    private readonly List<GameObject> batch = new();
    private GameObject? holder;
    private Owner owner;

    /// <summary>The name under which this pool's parked copies outlive their scene; null for a pool that ends with it.</summary>
    public string? HandoverName { get; }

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
            if (HandoverName != null) host.Scenes.KeepAcrossLoads(holder);
            return holder;
        }
    }

    /// <param name="prewarm">Parked copies ready once the pool is made, counting those taken on from the pool before it.</param>
    /// <param name="handoverName">
    /// Parked copies wait across scene loads and the next scene's pool of this name takes them on instead of
    /// making its own: thousands of copies destroyed and made again stall the frame the next scene comes in.
    /// Every copy of the template must come into play from <see cref="Component.OnSpawned"/> alone, as a returned one does.
    /// </param>
    public ObjectPool(GameObject template, int prewarm = 0, string? handoverName = null)
    {
        Template = template;
        host = template.Host;
        madeIn = host.Scenes.ActiveScene;
        HandoverName = handoverName;
        owner = new Owner(this);
        if (handoverName != null && host.Pools.SwapHandover(this) is { } earlier) TakeOver(earlier);
        host.Pools.Add(this);
        Prewarm(prewarm - parked.Count);
    }

    /// <summary>The pool a copy came from; null for anything no pool made.</summary>
    public static ObjectPool? PoolOf(GameObject obj) => Owners.TryGetValue(obj, out var owner) ? owner.Pool : null;

    /// <summary>True while the scene that made this pool is in play.</summary>
    internal bool SceneInPlay => madeIn.IsLive;

    // The earlier pool's scene is gone: its parked copies, their holder and any copy still out in a kept scene are ours now.
    private void TakeOver(ObjectPool earlier)
    {
        earlier.DropDead();
        parked = earlier.parked;
        earlier.parked = new Stack<GameObject>();
        spawned.UnionWith(earlier.spawned);
        earlier.spawned.Clear();
        // The room the earlier pool made for having every copy out at once comes with them.
        spawned.EnsureCapacity(spawned.Count + parked.Count);
        holder = earlier.holder;
        earlier.holder = null;
        owner = earlier.owner;
        owner.Pool = this;
    }

    /// <summary>Makes <paramref name="count"/> more parked copies now, with their physics bodies, so that spawning later makes none.</summary>
    public void Prewarm(int count)
    {
        if (count <= 0) return;
        for (int i = 0; i < count; i++) parked.Push(MakeCopy());
        // Room to have every copy out at once, so the set of those out never grows in play.
        spawned.EnsureCapacity(spawned.Count + parked.Count);
        host.Lifecycle.ReserveFor(Template, count);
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
        // Parked across loads, a copy placed at the root still belongs to the scene in play.
        if (parent == null && obj.Scene != host.Scenes.ActiveScene) host.Scenes.MoveRoot(obj, host.Scenes.ActiveScene);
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
        host.Physics.Prepare(copy);
        host.Rendering.AwaitCopy(copy);
        Owners.AddOrUpdate(copy, owner);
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
