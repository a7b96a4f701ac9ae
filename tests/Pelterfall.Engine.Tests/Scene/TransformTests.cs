/*
 * Checks the transform hierarchy and the Euler angle conversion behind it. The hierarchy tests
 * build small parent and child trees on a TestHost and read world placement, child order and scene
 * roots back through the public properties. The Euler tests need no host and compare rotations as
 * quaternions, because different angles can describe the same turn.
 */
using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since composed rotations and scales carry rounding error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_a_rotated_scaled_parent()
    {
        using var t = new TestHost();
        var parent = t.Host.CreateObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Host.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +z turned 90° about y points along +x; the parent's scale doubles the offset.
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Assert.Same(parent.Transform, child.Transform.Root);

        // Only the parent is written here. The child's world position must follow from its
        // unchanged local offset: (0,0,1) doubled and turned gives (2,0,0), now added to zero.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        using var t = new TestHost();
        var a = t.Host.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 0, 45);
        // A uniform scale keeps the check exact: under a parent scaled by 3, the child's local
        // scale must become 1/3 for its world scale to stay 1.
        a.Transform.LocalScale = new Vector3(3, 3, 3);
        var obj = t.Host.CreateObject("o");
        obj.Transform.Position = new Vector3(1, 1, 1);
        obj.Transform.EulerAngles = new Vector3(10, 20, 30);
        var rot = obj.Transform.Rotation;

        obj.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 1, 1), obj.Transform.Position);
        // The dot product of two unit quaternions is near 1 when they hold the same rotation with
        // the same sign.
        Assert.True(Quaternion.Dot(rot, obj.Transform.Rotation) > 0.9999f);
        Near(new Vector3(1, 1, 1), obj.Transform.LossyScale);

        obj.Transform.SetParent(null, worldPositionStays: false);
        Assert.Null(obj.Transform.Parent);
        Assert.Contains(obj, t.Host.Scenes.ActiveScene.RootObjects);
    }

    // Children and roots leave in any order; what stays keeps its order, its sibling index and its lookups.
    [Theory]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 0, 5 })]
    [InlineData(new[] { 5, 4, 3 })]
    [InlineData(new[] { 1, 3, 0, 2 })]
    public void What_stays_keeps_its_order_when_others_leave(int[] leaving)
    {
        using var t = new TestHost();
        var scene = t.Host.Scenes.ActiveScene;
        var wall = t.Host.CreateObject("wall").Transform;
        var voxels = Enumerable.Range(0, 6).Select(i => t.Host.CreateObject("v" + i, wall)).ToList();
        // A copy, because RootObjects changes as the voxels leave.
        var before = scene.RootObjects.ToList();

        foreach (int i in leaving) voxels[i].Transform.SetParent(null);

        var staying = voxels.Where((_, i) => !leaving.Contains(i)).ToList();
        Assert.Equal(staying.Select(v => v.Transform), wall.Children);
        Assert.Equal(staying.Count, wall.ChildCount);
        for (int i = 0; i < staying.Count; i++)
        {
            Assert.Same(staying[i].Transform, wall.GetChild(i));
            Assert.Equal(i, staying[i].Transform.GetSiblingIndex());
        }
        // Each voxel that leaves is appended to the roots in leaving order, so { 5, 4, 3 } adds
        // v5, v4, v3 behind the roots already there. The last one out therefore has sibling index
        // before.Count + leaving.Length - 1.
        Assert.Equal(before.Concat(leaving.Select(i => voxels[i])), scene.RootObjects);
        Assert.Equal(before.Count + leaving.Length - 1, voxels[leaving[^1]].Transform.GetSiblingIndex());
        Assert.Null(wall.Find("v" + leaving[0]));

        // Back under the wall: at the end, once, and out of the roots.
        voxels[leaving[0]].Transform.SetParent(wall);
        Assert.Same(voxels[leaving[0]].Transform, wall.GetChild(wall.ChildCount - 1));
        Assert.Equal(1, wall.Children.Count(c => c == voxels[leaving[0]].Transform));
        Assert.DoesNotContain(voxels[leaving[0]], scene.RootObjects);
    }

    [Fact]
    public void Changing_children_while_walking_them_is_refused()
    {
        using var t = new TestHost();
        var wall = t.Host.CreateObject("wall").Transform;
        for (int i = 0; i < 3; i++) t.Host.CreateObject("v" + i, wall);

        // Unparenting a child changes the list being enumerated, so the walk must throw instead of
        // skipping children.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var child in wall.Children) child.SetParent(null);
        });
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // ToEuler may return other angles than those given, so the rotations are compared instead.
        // The absolute value is needed because q and -q are the same rotation.
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y()
    {
        // The order shows in the result: x then y takes +y to +z and on to +x, while y first would
        // leave +y in place and x would then end at +z.
        var q = EulerMath.FromEuler(90, 90, 0);
        // x first tips +z down to -y... then y turns it; up (+y) goes to +z then to +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void An_object_cannot_be_parented_under_its_own_child()
    {
        using var t = new TestHost();
        var a = t.Host.CreateObject("a");
        var b = t.Host.CreateObject("b", a.Transform);
        // b already hangs under a, so this would close a loop and leave neither with a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
