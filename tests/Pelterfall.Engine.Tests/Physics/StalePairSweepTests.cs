using System.Numerics;
using Jitter2.Collision;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>
/// Candidate pairs that have gone stale leave the engine's table within a few steps, and only those: a voxel
/// falling down the slot of a standing picture leaves no trail of pairs behind it and still lands where it should,
/// and pieces that fall asleep on each other lose their pairs yet find each other again when one of them wakes.
/// </summary>
public class StalePairSweepTests
{
    private const float Edge = 0.095f;
    private const float SlotHalfWidth = 0.12f;

    // Pairs in the engine's table that its own look would take out: boxes apart, both shapes asleep, or a shape gone.
    private static int StalePairs(PhysicsKit k)
    {
        var tree = k.World.Jitter.DynamicTree;
        var nodes = tree.Nodes;
        int stale = 0;
        foreach (var (a, b) in EnginePairTable.Pairs(tree))
        {
            var pa = nodes[a].Proxy;
            var pb = nodes[b].Proxy;
            if (pa == null || pb == null || TreeBox.Disjoint(nodes[a].ExpandedBox, nodes[b].ExpandedBox)
                || (!tree.IsActive(pa) && !tree.IsActive(pb))) stale++;
        }
        return stale;
    }

    [Fact]
    public void A_voxel_falling_down_a_standing_picture_leaves_no_pairs_behind_and_lands()
    {
        using var k = new PhysicsKit();
        Assert.True(k.World.StaleSweep.Attached);
        k.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        // Two layers of a picture either side of the slot, 40 voxels high and 5 wide.
        foreach (float z in (float[])[-SlotHalfWidth, SlotHalfWidth])
            for (int r = 0; r < 40; r++)
                for (int c = -2; c <= 2; c++)
                    k.DynamicBox($"voxel {z} {r} {c}", new Vector3(c * Edge, (r + 0.5f) * Edge, z), Edge).IsKinematic = true;
        k.Step(60);
        var falling = k.DynamicBox("freed", new Vector3(0f, 41.5f * Edge, 0f), Edge);
        falling.Constraints = RigidbodyConstraints.FreezePositionZ;

        int worst = 0;
        for (int i = 0; i < 90; i++)
        {
            k.Step();
            worst = Math.Max(worst, StalePairs(k));
        }

        // A pair goes stale within a step or two of the voxel passing. The engine alone keeps it for up to 128 steps,
        // which left over 800 here; swept, only the last few steps' pairs are left.
        Assert.True(worst < 200, $"{worst} stale pairs at most during the fall");
        Assert.InRange(falling.Transform.Position.Y, Edge * 0.5f - 0.02f, Edge * 0.5f + 0.01f);
    }

    [Fact]
    public void Pieces_asleep_on_each_other_lose_their_pairs_and_meet_again_when_one_wakes()
    {
        using var k = new PhysicsKit();
        k.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var lower = k.DynamicBox("lower", new Vector3(0f, Edge * 0.5f, 0f), Edge);
        var upper = k.DynamicBox("upper", new Vector3(0f, Edge * 1.5f + 0.001f, 0f), Edge);
        k.Step(150);
        Assert.True(lower.IsSleeping && upper.IsSleeping);
        k.Step(10);
        Assert.Equal(0, k.World.Jitter.DynamicTree.HashSetInfo.Count);
        float upperY = upper.Transform.Position.Y, lowerY = lower.Transform.Position.Y;

        // Pushed along, the upper piece slides on the lower one rather than through it.
        upper.Velocity = new Vector3(0.3f, 0f, 0f);
        k.Step(5);

        Assert.True(Math.Abs(upper.Transform.Position.Y - upperY) < 0.003f, $"the upper piece went from {upperY} to {upper.Transform.Position}");
        Assert.True(upper.Transform.Position.X > 0.005f, $"the upper piece should have slid: x = {upper.Transform.Position.X}");
        k.Step(100);
        Assert.True(Math.Abs(lower.Transform.Position.Y - lowerY) < 0.003f, $"the lower piece went from {lowerY} to {lower.Transform.Position}");
    }
}
