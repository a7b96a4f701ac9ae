using System.Numerics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Scene;

[Collection(AllocationCounting.Name)]
public class ComponentListTests
{
    private sealed class Tick : Component
    {
        protected internal override void OnUpdate() { }
    }

    [Fact]
    public void Room_reserved_by_several_pools_adds_up_so_all_their_copies_come_in_without_the_list_growing()
    {
        using var test = new TestHost();
        var ticks = new List<Component>();
        for (int i = 0; i < 300; i++) ticks.Add(test.Host.CreateObject("tick").AddComponent<Tick>());

        // Three pools each reserve for their copies before any of them comes in; then they all come in at once.
        long Round()
        {
            var list = new ComponentList();
            for (int pool = 0; pool < 3; pool++) list.Reserve(100);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Out of creation order, so the second batch merges into the first.
            for (int i = 150; i < 300; i++) list.Add(ticks[i]);
            list.Flush();
            for (int i = 0; i < 150; i++) list.Add(ticks[i]);
            list.Flush();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(300, list.Count);
            Assert.Same(ticks[0], list[0]);
            return bytes;
        }

        Assert.Equal(0, AllocationCounting.SteadyBytes(Round));
    }

    [Fact]
    public void Room_reserved_scene_after_scene_stays_what_one_scene_needs()
    {
        using var test = new TestHost();
        var host = test.Host;
        var template = host.CreateTemplate("tick");
        template.AddComponent<Tick>();

        // Every scene makes a pool of 100, of which 40 come out and the rest go with the scene, never created.
        for (int scene = 0; scene < 30; scene++)
        {
            var pool = new ObjectPool(template, prewarm: 100);
            var outs = new List<GameObject>();
            for (int i = 0; i < 40; i++) outs.Add(pool.Spawn(Vector3.Zero, Quaternion.Identity));
            host.Frame();
            foreach (var copy in outs) host.Destroy(copy);
            host.Destroy(pool.Holder);
            host.Frame();
        }

        Assert.InRange(host.Lifecycle.UpdateRoom, 100, 200);
    }
}
