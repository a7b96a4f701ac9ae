/*
 * Measures the bytes allocated on this thread while a batch of untouched renderers gets colours
 * through one MaterialPropertyBlock, then reads the colours back. Everything the measured loop
 * needs is made beforehand, so any byte counted comes from the block calls themselves.
 */
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

/// <summary>A picture colours each of its thousands of voxels through one shared block as it comes out of the pool.</summary>
[Collection(AllocationCounting.Name)]
public class PropertyBlockAllocationTests
{
    private const int PerRound = 20;

    [Fact]
    public void Colouring_a_fresh_renderer_through_a_shared_block_allocates_nothing()
    {
        using var test = new TestHost();
        var shared = new Material("voxel") { color = Color.White };
        // Renderers that were never coloured, made ahead as a pool's copies are; every round takes new ones.
        var renderers = new Queue<MeshRenderer>();
        // Stocks 30 rounds of 20, or 600 renderers. Dequeue throws on an empty queue, so
        // SteadyBytes must not run more rounds than that.
        for (int i = 0; i < 30 * PerRound; i++)
        {
            var r = test.Host.CreateObject("voxel").AddComponent<MeshRenderer>();
            r.sharedMaterial = shared;
            renderers.Enqueue(r);
        }
        var block = new MaterialPropertyBlock();
        // Full capacity up front keeps Add from growing the list inside the measured stretch.
        var coloured = new List<MeshRenderer>(renderers.Count);

        long bytes = AllocationCounting.SteadyBytes(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < PerRound; i++)
            {
                var r = renderers.Dequeue();
                r.GetPropertyBlock(block);
                block.SetColor(Material.ColorProperty, new Color(i / (float)PerRound, 0.5f, 0.25f, 1f));
                r.SetPropertyBlock(block);
                coloured.Add(r);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, bytes);
        var back = new MaterialPropertyBlock();
        for (int i = 0; i < coloured.Count; i++)
        {
            // The colours restart with each round: renderer 23 was fourth in its round, so its red
            // is 3 / 20 = 0.15.
            var expected = new Color(i % PerRound / (float)PerRound, 0.5f, 0.25f, 1f);
            // The shared block has been overwritten many times since, so a match shows that the
            // renderer kept its own colour.
            Assert.Equal(expected, coloured[i].DrawColor);
            coloured[i].GetPropertyBlock(back);
            Assert.Equal(expected, back.GetColor(Material.ColorProperty));
            Assert.True(coloured[i].HasPropertyBlock);
        }
    }
}
