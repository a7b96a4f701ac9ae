/*
 * Checks the world's raycasts and overlap spheres: what they hit, the distances, normals and
 * texture coordinates they report, and how layer masks, triggers and range narrow them. Colliders
 * are placed through a PhysicsKit and stepped once before the first query, so the world has taken
 * in their transforms. The last test measures that repeated queries allocate no memory.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters for the
/// allocation measurement below.
/// </summary>
[Collection(AllocationCounting.Name)]
public class QueryTests
{
    [Fact]
    public void A_ray_on_a_textured_quad_returns_the_texture_coordinates_at_the_hit()
    {
        using var k = new PhysicsKit();
        var quad = k.Host.CreateObject("picture");
        quad.AddComponent<MeshCollider>().Mesh = CollisionMesh.UnitQuad();
        k.Step();

        // The quad lies in the plane z 0 and covers 0 to 1 in x and y, so the hit point's x and y
        // are also its texture coordinates.
        Assert.True(k.World.Raycast(new Vector3(0.999f, 0.5f, 1), -Vector3.UnitZ, out var hit));
        Assert.Same(quad, hit.GameObject);
        Assert.IsType<MeshCollider>(hit.Collider);
        Assert.Equal(1f, hit.Distance, 5);
        Assert.Equal(new Vector3(0, 0, 1), hit.Normal);
        Assert.Equal(0.999f, hit.TextureCoord.X, 4);
        Assert.Equal(0.5f, hit.TextureCoord.Y, 4);
        // Column and row of a 64 × 64 texture (row 0 at the bottom).
        Assert.Equal(63, (int)(hit.TextureCoord.X * 64));
        Assert.Equal(32, (int)(hit.TextureCoord.Y * 64));

        // The other triangle.
        Assert.True(k.World.Raycast(new Vector3(0.25f, 0.75f, 1), -Vector3.UnitZ, out hit));
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Equal(0.25f, hit.TextureCoord.X, 4);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 4);

        // Triangles are one-sided: from behind the ray passes.
        Assert.False(k.World.Raycast(new Vector3(0.5f, 0.5f, -1), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_mesh_collider_without_a_mesh_of_its_own_takes_the_shape_its_object_draws()
    {
        using var k = new PhysicsKit();
        var cube = k.Host.CreateObject("cube");
        cube.Transform.LocalScale = new Vector3(2f);
        cube.AddComponent<Pelterfall.Engine.Rendering.MeshRenderer>();
        var collider = cube.AddComponent<MeshCollider>();
        k.Step();

        Assert.True(k.World.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out var hit));
        Assert.Same(collider, hit.Collider);
        // The drawn cube has an edge of 1, doubled by the scale: its near face is at x -1, four
        // units from the start.
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(12, collider.EffectiveMesh!.TriangleCount);

        // EffectiveMesh follows the renderer at once, without a step, and is null when there is
        // nothing to draw.
        cube.GetComponent<Pelterfall.Engine.Rendering.MeshRenderer>()!.mesh = null;
        Assert.Null(collider.EffectiveMesh);
    }

    [Fact]
    public void The_quads_transform_and_scale_move_the_texture_coordinates_with_it()
    {
        using var k = new PhysicsKit();
        var quad = k.Host.CreateObject("picture");
        quad.Transform.Position = new Vector3(5, 0, 0);
        quad.Transform.LocalScale = new Vector3(2, 4, 1);
        quad.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // faces +x now
        quad.AddComponent<MeshCollider>().Mesh = CollisionMesh.UnitQuad();
        k.Step();
        // Local (u, v, 0) is world (5, 4v, −2u).
        Assert.True(k.World.Raycast(new Vector3(7, 2, -0.5f), -Vector3.UnitX, out var hit));
        Assert.Equal(0.25f, hit.TextureCoord.X, 4);
        Assert.Equal(0.5f, hit.TextureCoord.Y, 4);
        Assert.Equal(2f, hit.Distance, 4);
    }

    [Fact]
    public void Rays_honour_the_layer_mask_max_distance_and_triggers_and_skip_the_shape_they_start_in()
    {
        using var k = new PhysicsKit();
        k.Box("a", new Vector3(2, 0, 0), Vector3.One, layer: 3);
        k.Box("b", new Vector3(4, 0, 0), Vector3.One, layer: 4);
        k.Box("t", new Vector3(1, 0, 0), new Vector3(0.2f, 1, 1), layer: 4, trigger: true);
        k.Step();
        // The direction has length 3, yet the distance comes back in world units: 1.5 to the near
        // face of a. The trigger at x 1 is closer but is passed over by default.
        Assert.True(k.World.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var hit));
        Assert.Equal("a", hit.GameObject.Name);
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
        // Layer 4 holds both b and the trigger, so the same mask gives b here and t once triggers
        // are asked for.
        Assert.True(k.World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, layerMask: 1 << 4));
        Assert.Equal("b", hit.GameObject.Name);
        Assert.True(k.World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, layerMask: 1 << 4, hitTriggers: true));
        Assert.Equal("t", hit.GameObject.Name);
        // Ends 0.1 short of the face at 1.5.
        Assert.False(k.World.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: 1.4f));
        Assert.True(k.World.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal("b", hit.GameObject.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void An_overlap_sphere_without_a_radius_finds_nothing(float radius)
    {
        using var k = new PhysicsKit();
        k.Box("box", Vector3.Zero, new Vector3(1f), layer: 9);
        k.Step();
        // Starts with an entry, so the empty check shows that the list is cleared even when the
        // radius is refused.
        var found = new List<Collider> { null! };

        Assert.Equal(0, k.World.OverlapSphere(Vector3.Zero, radius, 512, found));
        Assert.Empty(found);
    }

    [Fact]
    public void An_overlap_sphere_with_the_mask_of_layer_nine_finds_the_layer_nine_boxes_within_the_radius_only()
    {
        using var k = new PhysicsKit();
        var expected = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // Alternating layers 9 and 8, at growing distance along x; created out of distance order.
            int j = (i * 3) % 10;
            float x = j * 0.2f;
            int layer = j % 2 == 0 ? 9 : 8;
            k.Box($"box{i}", new Vector3(x, 0, 0), new Vector3(0.095f), layer);
            // A box counts when its near face is within the radius, not its centre. This leaves x
            // 0, 0.4 and 0.8, made as box0, box4 and box8.
            if (layer == 9 && x - 0.0475f <= 1.0f) expected.Add($"box{i}");
        }
        var voxel = k.DynamicBox("kinematic voxel", new Vector3(0, 0.3f, 0), 0.095f, layer: 9);
        voxel.IsKinematic = true;
        expected.Add("kinematic voxel");
        k.Box("trigger", Vector3.Zero, new Vector3(0.5f), layer: 9, trigger: true);
        k.Step();

        var found = new List<Collider>();
        int n = k.World.OverlapSphere(Vector3.Zero, 1.0f, 512, found);
        Assert.Equal(expected.Count, n);
        // The voxel is nearer than box4 but was created later and comes last, which tells creation
        // order from distance order.
        Assert.Equal(expected, found.Select(c => c.GameObject.Name).ToList()); // creation order
        Assert.All(found, c => Assert.Equal(9, c.GameObject.Layer));

        Assert.Equal(expected.Count + 1, k.World.OverlapSphere(Vector3.Zero, 1.0f, 512, found, includeTriggers: true));
        Assert.Equal(0, k.World.OverlapSphere(new Vector3(0, 50, 0), 1.0f, 512, found));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        using var k = new PhysicsKit();
        for (int i = 0; i < 50; i++) k.Box("b" + i, new Vector3(i * 0.1f, 0, 0), new Vector3(0.095f), layer: 9);
        var quad = k.Host.CreateObject("picture");
        quad.Transform.Position = new Vector3(0, 5, 0);
        quad.AddComponent<MeshCollider>().Mesh = CollisionMesh.UnitQuad();
        k.Step();
        // Given room in advance, since growing the list would count as an allocation; the sphere
        // finds about eleven boxes.
        var found = new List<Collider>(64);
        int total = 0;
        long bytes = AllocationCounting.SteadyBytes(() =>
        {
            // The counter covers the current thread only, so work on other threads does not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                total += k.World.OverlapSphere(new Vector3(2, 0, 0), 0.5f, 512, found);
                if (k.World.Raycast(new Vector3(0.5f, 5.5f, 1), -Vector3.UnitZ, out var hit)) total += hit.TriangleIndex;
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // Shows that the queries found something, so the zero is not that of empty searches.
        Assert.True(total > 0);
        Assert.Equal(0, bytes);
    }
}
