using System.Numerics;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>
/// Standing kinematic pieces hold no candidate pairs among themselves, and a piece that turns dynamic meets the
/// pieces and ground it already touches, as a voxel freed from a wall lands on the voxels below it.
/// </summary>
public class CandidatePairTests
{
    private const float Edge = 0.095f;

    [Theory]
    [InlineData(0)] // on the static ground
    [InlineData(2)] // on the kinematic voxel under it
    public void A_voxel_turned_dynamic_rests_on_what_it_stood_on(int freed)
    {
        using var k = new PhysicsKit();
        k.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var column = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var rb = k.DynamicBox("voxel " + i, new Vector3(0f, (i + 0.5f) * Edge, 0f), Edge);
            rb.IsKinematic = true;
            column.Add(rb);
        }
        k.Step(60);
        var standing = column[freed].Transform.Position;

        column[freed].IsKinematic = false;
        k.Step(60);

        Assert.InRange(column[freed].Transform.Position.Y, standing.Y - 0.02f, standing.Y + 0.01f);
    }

    [Fact]
    public void A_dynamic_piece_coming_into_play_on_the_ground_rests_on_it()
    {
        using var k = new PhysicsKit();
        k.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var piece = k.Host.CreateObject("piece");
        piece.SetActive(false);
        piece.Transform.Position = new Vector3(0f, Edge * 0.5f, 0f);
        piece.Transform.LocalScale = new Vector3(Edge);
        piece.AddComponent<Rigidbody>();
        piece.AddComponent<BoxCollider>();
        k.Step(3);

        piece.SetActive(true);
        k.Step(60);

        Assert.InRange(piece.Transform.Position.Y, Edge * 0.5f - 0.02f, Edge * 0.5f + 0.01f);
    }

    [Fact]
    public void An_awake_standing_wall_keeps_no_pairs_and_its_freed_voxels_find_theirs()
    {
        using var k = new PhysicsKit();
        k.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 4f));
        var wall = new List<Rigidbody>();
        for (int r = 0; r < 20; r++)
            for (int c = 0; c < 30; c++)
            {
                // Kinematic before it comes into play, as a pooled voxel is.
                var voxel = k.Host.CreateObject("voxel");
                voxel.SetActive(false);
                voxel.Transform.Position = new Vector3(c * Edge, (r + 0.5f) * Edge, 0f);
                voxel.Transform.LocalScale = new Vector3(Edge);
                var rb = voxel.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                voxel.AddComponent<BoxCollider>();
                voxel.SetActive(true);
                wall.Add(rb);
            }
        k.Step(3);
        foreach (var rb in wall) rb.WakeUp();
        k.Step();
        var (_, standingPairs) = k.World.Jitter.DynamicTree.HashSetInfo;

        // The top row turns loose: each has neighbours within its enlarged box, kinematic ones among them.
        for (int c = 0; c < 30; c++) wall[19 * 30 + c].IsKinematic = false;
        k.Step();
        var (_, loosePairs) = k.World.Jitter.DynamicTree.HashSetInfo;

        Assert.Equal(0, standingPairs);
        Assert.InRange(loosePairs, 30 * 3, 30 * 60);
    }

    // A stack of pieces moves to a layer that does not meet itself, as freed voxels turn to debris: the pairs they
    // held go, they drop through each other onto the ground, and once the layers meet again they find each other.
    [Fact]
    public void Loose_pieces_on_layers_that_do_not_meet_hold_no_pairs_among_them()
    {
        using var k = new PhysicsKit();
        k.World.SetLayerCollision(8, 8, false);
        k.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 4f));
        var heap = new List<Rigidbody>();
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 10; c++)
                heap.Add(k.DynamicBox("piece", new Vector3(c * Edge, (r + 0.5f) * Edge, 0f), Edge, layer: 9));
        k.Step(10);
        var (_, stacked) = k.World.Jitter.DynamicTree.HashSetInfo;
        Assert.True(stacked > heap.Count * 5, $"{stacked} pairs in the stack");

        foreach (var rb in heap) rb.GameObject.Layer = 8;
        k.Step(60);
        var (_, apart) = k.World.Jitter.DynamicTree.HashSetInfo;
        Assert.True(apart <= heap.Count * 2, $"{apart} pairs in a heap of {heap.Count} that pass through each other");
        Assert.All(heap, rb => Assert.InRange(rb.Transform.Position.Y, 0f, Edge));

        k.World.SetLayerCollision(8, 8, true);
        k.Step();
        var (_, together) = k.World.Jitter.DynamicTree.HashSetInfo;
        Assert.True(together > heap.Count * 10, $"{together} pairs once the layers meet");
    }
}
