using System.Numerics;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>
/// The physics engine fattens each box of its broad phase by a margin of its own units: in its larger units, a packed
/// block of voxels keeps candidate pairs only with the pieces around each, not with every piece three cells away.
/// </summary>
public class PhysicsScaleTests
{
    private const float Edge = 0.095f;

    [Fact]
    public void A_packed_block_of_loose_voxels_pairs_each_with_the_pieces_around_it()
    {
        using var k = new PhysicsKit();
        // The engine's regular solver does not repeat itself, and a column this tall sometimes sinks a little under it.
        k.World.Reproducible = true;
        k.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 4f));
        var block = new List<Rigidbody>();
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 12; y++)
                for (int z = 0; z < 2; z++)
                    block.Add(k.DynamicBox("voxel", new Vector3(x * Edge, (y + 0.5f) * Edge, z * Edge), Edge));
        // Counted while the block still stands packed: once it settles, how much it shifts, and so how many pairs it
        // leaves behind, varies from run to run.
        k.Step(2);

        var (_, pairs) = k.World.Jitter.DynamicTree.HashSetInfo;
        // About 20 a voxel in the larger units; in ours the margin reached three cells and made about 36.
        Assert.InRange(pairs / (float)block.Count, 4f, 27f);
        // And the block still stands on its contacts.
        k.Step(18);
        Assert.All(block, rb => Assert.InRange(rb.Transform.Position.Y, 0f, 12 * Edge));
    }
}
