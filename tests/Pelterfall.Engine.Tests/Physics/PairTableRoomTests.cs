using System.Numerics;
using Jitter2.Collision;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>
/// The engine's candidate-pair table is resized ahead of the engine while a heap of loose voxels grows and
/// shrinks a few pieces a step, and the pairs moved into the new tables are still the engine's: it finds them
/// again instead of adding them twice, and the pieces keep resting on each other.
/// </summary>
public class PairTableRoomTests
{
    private const float Edge = 0.095f;
    private const int Columns = 30;

    [Fact]
    public void A_heap_growing_and_shrinking_step_by_step_is_resized_ahead_and_keeps_its_pairs()
    {
        using var k = new PhysicsKit();
        // The engine's regular solver, on many threads, does not repeat itself: now and then a crush this deep pushes
        // a few dozen pieces through the ground under it, table or no table.
        k.World.Reproducible = true;
        var room = k.World.PairRoom;
        Assert.True(room.Attached);
        var tree = k.World.Jitter.DynamicTree;
        k.Box("ground", new Vector3(1.4f, -0.5f, 0f), new Vector3(8f, 1f, 4f));
        // Rows dropped into a trough, so each one lands among the last.
        k.Box("left wall", new Vector3(-0.1f, 2f, 0f), new Vector3(0.1f, 4f, 4f));
        k.Box("right wall", new Vector3(Columns * Edge + 0.1f, 2f, 0f), new Vector3(0.1f, 4f, 4f));
        var heap = new List<Rigidbody>();
        for (int r = 0; r < 40; r++)
        {
            for (int c = 0; c < Columns; c++)
                heap.Add(k.DynamicBox($"voxel {r} {c}", new Vector3((c + 0.5f) * Edge, 1.2f, (r % 3 - 1) * Edge), Edge));
            k.Step(2);
        }
        k.Step(30);

        Assert.True(tree.HashSetInfo.TotalSize > 4 * 16384, $"the heap should outgrow the first tables: {tree.HashSetInfo}");
        Assert.Equal(0, room.EngineResizes);
        int grown = room.Resizes;
        Assert.True(grown >= 2);
        AssertEveryPairOnce(tree);
        // The moved pairs still make contacts: a lost pair would let whole rows sink through the heap and the
        // ground (a single piece squeezed through in a crush of twelve hundred is the solver's, not the table's).
        int sunk = heap.Count(rb => rb.Transform.Position.Y < 0f);
        Assert.True(sunk <= heap.Count / 100, $"{sunk} of {heap.Count} pieces sank through the ground");

        // Taken away a few a step, as the collector takes debris.
        foreach (var chunk in heap.Chunk(4))
        {
            foreach (var rb in chunk) k.Host.Destroy(rb.GameObject);
            k.Step();
        }

        Assert.Equal(0, room.EngineResizes);
        Assert.True(room.Resizes > grown, "the table should have shrunk ahead as the heap went");
        AssertEveryPairOnce(tree);
    }

    // A pair put where the engine does not look for it would be added a second time at its next overlap test.
    private static void AssertEveryPairOnce(DynamicTree tree)
    {
        var pairs = EnginePairTable.Pairs(tree);
        Assert.Equal(tree.HashSetInfo.Count, pairs.Count);
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
    }
}
