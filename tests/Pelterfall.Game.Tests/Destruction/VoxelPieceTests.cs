/*
 * Exercises the life of a destructible voxel against a DestructionScene that each test builds and
 * disposes for itself. Voxels come from the scene's pool or are assembled by hand, are freed by
 * Damage or a thrown ball, and are then watched while the host steps frames. Two running counters,
 * TotalPieces and PiecesCompleted, are shared by the whole scene, so tests read them beforehand
 * and compare differences. The last test leaves damage aside and checks where texture coordinates
 * are written.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>Voxel pieces: counted in when taken, freed by one point of damage, carried only once loose, and taken back.</summary>
public class VoxelPieceTests
{
    [Fact]
    public void A_voxel_taken_from_its_pool_comes_into_play_counted_intact_and_still()
    {
        using var s = new DestructionScene();
        // Read before the spawn, so the check does not depend on how many pieces the scene starts
        // with.
        int total = s.Pieces.TotalPieces;

        var voxel = s.Voxel(DestructionScene.Aside);

        Assert.Equal(total + 1, s.Pieces.TotalPieces);
        Assert.Equal(1f, voxel.health);
        Assert.Equal(DestructableVoxel.destructablesLayer, voxel.GameObject.Layer);
        Assert.True(voxel.rb.IsKinematic);
        Assert.Same(s.Belt, voxel.conveyourBelt);
    }

    [Fact]
    public void A_freed_voxel_becomes_loose_debris_at_depth_zero_and_counts_once()
    {
        using var s = new DestructionScene();
        var parent = s.Host.CreateObject("Picture");
        // The depth of 0.4 and the parent are both there to be lost: freeing must bring Z to 0 and
        // detach the voxel, which a voxel spawned at depth 0 without a parent could not show.
        var voxel = s.Pools.voxelsPool.Spawn(DestructionScene.Aside + new Vector3(0f, 0f, 0.4f), Quaternion.Identity, parent.Transform)
            .GetComponent<DestructableVoxel>()!;
        int destroyed = s.Pieces.PiecesCompleted;

        voxel.Damage(1f);

        Assert.Equal(DestructableVoxel.smallCubesLayer, voxel.GameObject.Layer);
        Assert.Null(voxel.Transform.Parent);
        Assert.Equal(0f, voxel.Transform.Position.Z);
        Assert.False(voxel.rb.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, voxel.rb.Constraints);
        Assert.Equal(destroyed + 1, s.Pieces.PiecesCompleted);
    }

    [Fact]
    public void A_blast_freeing_more_voxels_than_one_frame_takes_lets_the_rest_fall_in_the_next_frames_counted_at_once()
    {
        using var s = new DestructionScene();
        var picture = s.Host.CreateObject("Picture");
        // Two full frame quotas and ten over, so the release needs three turns: one during the
        // damage calls and one in each of the two frames after.
        int count = DestructableVoxel.LoosePerFrame * 2 + 10;
        // Lays the voxels out in rows of fifty, 0.1 apart, by remainder and whole-number division:
        // i = 53 lands in column 3 of row 1, at an offset of (0.3, 0.1).
        var voxels = Enumerable.Range(0, count)
            .Select(i => s.Pools.voxelsPool.Spawn(DestructionScene.Aside + new Vector3(i % 50 * 0.1f, i / 50 * 0.1f, 0f), Quaternion.Identity, picture.Transform)
                .GetComponent<DestructableVoxel>()!)
            .ToList();
        s.Host.Frame();
        int destroyed = s.Pieces.PiecesCompleted;

        foreach (var voxel in voxels) voxel.Damage(1f);

        // Counting and the layer change happen inside Damage for the whole blast. Only the switch
        // from kinematic to falling is rationed, so the two must not be tied together.
        Assert.Equal(destroyed + count, s.Pieces.PiecesCompleted);
        Assert.All(voxels, v => Assert.Equal(DestructableVoxel.smallCubesLayer, v.GameObject.Layer));
        // No frame has run since the damage, so the first quota is released by the Damage calls
        // themselves.
        Assert.Equal(DestructableVoxel.LoosePerFrame, voxels.Count(v => !v.rb.IsKinematic));
        s.Host.Frame();
        Assert.Equal(DestructableVoxel.LoosePerFrame * 2, voxels.Count(v => !v.rb.IsKinematic));
        s.Host.Frame();
        Assert.All(voxels, v => Assert.False(v.rb.IsKinematic));
        // Each was pushed loose when its turn came.
        Assert.All(voxels.Skip(count - 10), v => Assert.NotEqual(Vector3.Zero, v.rb.Velocity));
    }

    [Fact]
    public void A_voxel_struck_directly_by_a_ball_is_counted_destroyed_once_though_the_blast_follows()
    {
        using var s = new DestructionScene();
        var voxel = s.Voxel(DestructionScene.Aside);
        int destroyed = s.Pieces.PiecesCompleted;
        // The ball starts 0.6 to the right and flies left at 5 units a second. It could cover 1.5
        // units in the 0.3 seconds run below, and without gravity it keeps its height on the way.
        var ball = s.Ball(DestructionScene.Aside + new Vector3(0.6f, 0f, 0f), thrown: true);
        ball.rb.UseGravity = false;
        ball.rb.Velocity = new Vector3(-5f, 0f, 0f);

        s.Host.RunSeconds(0.3f);

        Assert.Equal(0f, voxel.health);
        // The direct hit and the blast can both reach the voxel, so exactly one more shows that
        // damage to an already freed voxel adds nothing.
        Assert.Equal(destroyed + 1, s.Pieces.PiecesCompleted);
    }

    [Fact]
    public void An_intact_voxel_in_the_belt_volume_is_not_carried_until_it_is_freed()
    {
        using var s = new DestructionScene();
        // Just above the belt's top surface, so that being freed is the only thing that changes
        // between the two halves of the test.
        var onBelt = new Vector3(-0.5f, PlaySpace.BeltTopY + 0.05f, 0f);
        var voxel = s.Voxel(onBelt);

        s.Host.RunSeconds(0.5f);
        Assert.False(voxel.onBelt);
        // Exact equality is fair here, because an intact voxel is kinematic and neither gravity
        // nor the belt may move it.
        Assert.Equal(onBelt, voxel.Transform.Position);

        voxel.Damage(1f);
        s.Host.RunSeconds(0.5f);

        Assert.True(voxel.onBelt);
        Assert.Equal(s.Belt.CarryVelocity, voxel.rb.Velocity);
        // The belt carries towards negative X. More than 0.2 in half a second means the voxel
        // really travelled, and did not merely take on the velocity.
        Assert.True(voxel.Transform.Position.X < onBelt.X - 0.2f);
    }

    [Fact]
    public void A_loose_voxel_that_falls_below_minus_fifty_goes_back_to_its_pool_without_counting_again()
    {
        using var s = new DestructionScene();
        var voxel = s.Voxel(DestructionScene.Aside);
        voxel.Damage(1f);
        // Taken after the damage, so the count for freeing is already in it and a second count on
        // the return to the pool would show.
        int destroyed = s.Pieces.PiecesCompleted;

        // Stops the push given on release, so the positions set below decide the outcome: -49.9
        // must survive its frame and -50 must not.
        voxel.rb.Velocity = Vector3.Zero;
        voxel.rb.Position = new Vector3(20f, -49.9f, 0f);
        s.Host.Frame();
        Assert.True(voxel.GameObject.ActiveSelf);
        voxel.rb.Position = new Vector3(20f, -50f, 0f);
        s.Host.Frame();

        Assert.False(voxel.GameObject.ActiveSelf);
        // This voxel is the only one the test took from the pool, so zero means it was handed back
        // and not just switched off.
        Assert.Equal(0, s.Pools.voxelsPool.SpawnedCount);
        Assert.Equal(destroyed, s.Pieces.PiecesCompleted);
    }

    [Fact]
    public void A_voxel_placed_in_a_level_by_hand_counts_itself_in_and_is_switched_off_where_a_pooled_one_goes_back()
    {
        using var s = new DestructionScene();
        int total = s.Pieces.TotalPieces;
        var obj = s.Host.CreateObject("Hand-placed voxel");
        obj.Transform.Position = DestructionScene.Aside;
        obj.Transform.LocalScale = new Vector3(0.095f);
        // Body and collider go on before the voxel component, which is then found with the same
        // parts a pooled voxel has.
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<BoxCollider>();
        var voxel = obj.AddComponent<DestructableVoxel>();
        s.Host.Frame();

        Assert.Equal(total + 1, s.Pieces.TotalPieces);
        Assert.True(voxel.rb.IsKinematic);
        Assert.Equal(DestructionScene.Aside, obj.Transform.Position);

        voxel.Damage(1f);
        voxel.rb.Position = new Vector3(20f, -60f, 0f);
        s.Host.Frame();

        // There is no pool behind this object, so falling out of the level only deactivates it.
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Texture_coordinates_go_into_the_shared_mesh_and_never_into_a_built_in_one()
    {
        using var s = new DestructionScene();
        var shared = new Mesh(Mesh.Cube, "Prepared voxel");
        var first = s.Host.CreateObject("Voxel a").AddComponent<MeshRenderer>();
        var second = s.Host.CreateObject("Voxel b").AddComponent<MeshRenderer>();
        // Both renderers hold the same mesh object, so coordinates written through the first must
        // be readable through the second.
        first.mesh = second.mesh = shared;
        var writer = first.GameObject.AddComponent<VoxelCube_Default>();
        writer.meshFilter = first;
        // One coordinate per vertex, each with a different U, so a write in the wrong order would
        // fail the comparison.
        var uv = Enumerable.Range(0, shared.vertexCount).Select(i => new Vector2(i * 0.01f, 0.5f)).ToArray();

        writer.assignData(uv);
        Assert.Equal(uv, second.mesh!.uv);

        // With the built-in cube in place the same call must leave the mesh alone and log a line
        // instead. Writing there would change whatever else uses Mesh.Cube.
        first.mesh = Mesh.Cube;
        var before = Mesh.Cube.uv;
        writer.assignData(uv);
        Assert.Equal(before, Mesh.Cube.uv);
        Assert.Contains("not written", s.Host.Log.RecentLines.Last());
    }
}
