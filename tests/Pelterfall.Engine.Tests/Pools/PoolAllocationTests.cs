using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Pools;

[Collection(AllocationCounting.Name)]
public class PoolAllocationTests
{
    private sealed class Spin : Component
    {
        public int frames;

        protected internal override void OnUpdate() => frames++;
    }

    /// <summary>A coin-like copy: a falling body at the root, a child with its own collider and a grandchild that updates.</summary>
    private static GameObject Template(TestHost test)
    {
        var template = test.Host.CreateTemplate("coin");
        template.AddComponent<Rigidbody>();
        template.AddComponent<SphereCollider>();
        var rim = test.Host.CreateTemplate("rim", template.Transform);
        rim.AddComponent<BoxCollider>();
        var glow = test.Host.CreateTemplate("glow", rim.Transform);
        glow.AddComponent<Spin>();
        return template;
    }

    [Fact]
    public void Taking_copies_out_and_back_allocates_nothing_once_each_has_been_out()
    {
        using var test = new TestHost();
        var host = test.Host;
        var pool = new ObjectPool(Template(test), prewarm: 12);
        var parent = host.CreateObject("coins").Transform;
        var copies = new List<GameObject>(12);

        void Round()
        {
            for (int i = 0; i < 12; i++) copies.Add(pool.Spawn(new Vector3(i * 0.5f, 2f, 0f), Quaternion.Identity, parent));
            host.RunFrames(3);
            foreach (var copy in copies) pool.Despawn(copy);
            copies.Clear();
            host.Frame();
        }

        // The physics engine's own step allocates now and then (its islands); that is counted apart.
        var profile = new PhysicsProfile();
        host.Physics.Profile = profile;
        Round();
        var spins = new List<Spin>();
        for (int i = 0; i < 12; i++) spins.Add(pool.Spawn(Vector3.Zero, Quaternion.Identity).GetComponentInChildren<Spin>()!);
        pool.DespawnAll();
        long bytes = AllocationCounting.SteadyBytes(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long engineBefore = profile.EngineBytes;
            Round();
            return GC.GetAllocatedBytesForCurrentThread() - before - (profile.EngineBytes - engineBefore);
        });

        Assert.Equal(0, bytes);
        Assert.Equal(12, pool.AvailableCount);
        Assert.All(spins, s => Assert.True(s.frames > 3, "the copies' children came into play each round"));
    }

    [Fact]
    public void A_made_ahead_copy_allocates_nothing_its_first_time_out()
    {
        using var test = new TestHost();
        var host = test.Host;
        var template = Template(test);
        var parent = host.CreateObject("coins").Transform;
        var profile = new PhysicsProfile();
        host.Physics.Profile = profile;
        var copies = new List<GameObject>(12);
        var pools = new List<ObjectPool>();

        // Each round takes fresh copies from a pool made outside the count, as a level's pools are made behind its loading.
        long FirstRound()
        {
            var pool = new ObjectPool(template, prewarm: 12);
            pools.Add(pool);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long engineBefore = profile.EngineBytes;
            for (int i = 0; i < 12; i++) copies.Add(pool.Spawn(new Vector3(i * 0.5f, 2f, 0f), Quaternion.Identity, parent));
            host.RunFrames(3);
            foreach (var copy in copies) pool.Despawn(copy);
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (profile.EngineBytes - engineBefore);
            copies.Clear();
            return bytes;
        }

        Assert.Equal(0, AllocationCounting.SteadyBytes(FirstRound));
        Assert.All(pools, p => Assert.Equal(12, p.AvailableCount));
    }

    [Fact]
    public void A_big_pool_s_copies_coming_out_for_the_first_time_grow_nothing()
    {
        using var test = new TestHost();
        var host = test.Host;
        var template = Template(test);
        var tray = host.CreateObject("tray").Transform;
        // The paths run once before, with a few copies of another pool.
        var warm = new ObjectPool(template, prewarm: 10);
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 10; i++) warm.Spawn(Vector3.Zero, Quaternion.Identity, tray);
            host.Frame();
            warm.DespawnAll();
            host.Frame();
        }

        // Far more copies than were ever out, made ahead as a heavy level's coins are, come out ten a frame and stay
        // out; their tray has room kept, as the game keeps it. Counted around the spawns, the physics steps left out.
        var pool = new ObjectPool(template, prewarm: 300);
        tray.ReserveChildren(300);
        long bytes = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) pool.Spawn(new Vector3(i * 0.6f, 2f + frame * 0.6f, 0f), Quaternion.Identity, tray);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Frame();
        }

        Assert.Equal(0, bytes);
        Assert.Equal(300, pool.SpawnedCount);
        Assert.True(host.Physics.LiveBodyCount >= 300);
    }
}
