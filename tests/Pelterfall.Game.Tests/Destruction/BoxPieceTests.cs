/*
 * Strikes, damages and blasts box pieces placed at DestructionScene.Aside, out of reach of the
 * rest of the scene. Strikes go through DestructionScene.Touch, which delivers a contact at an
 * exact speed without simulating a collision; other tests call Damage directly. The outcome is
 * read from the piece's health, collider and tween, from the debris pool, and from
 * PiecesManager.PiecesCompleted. That counter is compared with its value just before the damage.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>Box pieces: what an impact takes, the shake, the burst into debris and the switch-off after it.</summary>
public class BoxPieceTests
{
    /// <summary>
    /// The limit is strict: a speed of exactly 1 does nothing, and the next float above it counts
    /// in full. The other layers do no damage even at 7.
    /// </summary>
    public static TheoryData<float, int, float> Impacts => new()
    {
        // Relative speed, layer of the other body, damage taken.
        { 1f, Layers.Balls, 0f },
        { MathF.BitIncrement(1f), Layers.Balls, MathF.BitIncrement(1f) },
        { 7f, Layers.Balls, 7f },
        { 7f, Layers.Debris, 0f },
        { 7f, Layers.Pieces, 0f },
    };

    [Theory]
    [MemberData(nameof(Impacts))]
    public void A_ball_strike_faster_than_one_unit_per_second_takes_its_speed_times_the_damage_factor(float speed, int layer, float damage)
    {
        using var s = new DestructionScene();
        var box = s.Box(DestructionScene.Aside, health: 100f);
        var ball = s.BallStandIn();
        ball.Layer = layer;

        DestructionScene.Touch(box, ball, new Vector3(0f, -speed, 0f));

        // The expected side does the same float subtraction as the piece, so both round alike. A
        // running tween on the transform is the sign of a shake.
        Assert.Equal(100f - damage, box.health);
        Assert.Equal(damage > 0f, s.Host.Tweens.IsTweening(box.Transform));
    }

    [Fact]
    public void The_damage_factor_scales_a_strike()
    {
        using var s = new DestructionScene();
        var box = s.Box(DestructionScene.Aside, health: 100f);
        SlingshotManager.Instance!.damamge_power = 2.5f;

        // Speed 4 times factor 2.5 gives 10 damage, leaving 90.
        DestructionScene.Touch(box, s.BallStandIn(), new Vector3(4f, 0f, 0f));

        Assert.Equal(10f, box.doDamageAmount);
        Assert.Equal(90f, box.health);
    }

    [Fact]
    public void Damage_equal_to_the_health_left_bursts_the_piece_without_a_shake()
    {
        using var s = new DestructionScene();
        var box = s.Box(DestructionScene.Aside, health: 5f);
        int destroyed = s.Pieces.PiecesCompleted;

        // Health that reaches exactly 0 already bursts the piece; it need not go below.
        box.Damage(5f);

        Assert.Equal(0f, box.health);
        // The piece stops colliding and showing at once, though its object is switched off only
        // later.
        Assert.False(box.col.Enabled);
        Assert.False(box.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(s.Host.Tweens.IsTweening(box.Transform));
        Assert.Equal(destroyed + 1, s.Pieces.PiecesCompleted);
    }

    [Fact]
    public void A_piece_with_no_cubes_to_burst_still_vanishes_counts_and_switches_off_a_second_later()
    {
        using var s = new DestructionScene();
        var box = s.Box(DestructionScene.Aside, health: 1f, cubes: 0);
        int destroyed = s.Pieces.PiecesCompleted;

        box.Damage(3f);
        // The two waits end at 0.9 and 1.1 seconds, one on each side of the switch-off.
        s.Host.RunSeconds(0.9f);
        Assert.True(box.GameObject.ActiveSelf);
        s.Host.RunSeconds(0.2f);

        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(0, s.Pools.smallCubes.SpawnedCount);
        Assert.Equal(destroyed + 1, s.Pieces.PiecesCompleted);
    }

    [Fact]
    public void Debris_of_a_piece_at_depth_three_comes_out_at_depth_zero_where_the_piece_stands()
    {
        using var s = new DestructionScene();
        var at = DestructionScene.Aside + new Vector3(0f, 0f, 3f);
        var box = s.Box(at, health: 1f, cubes: 4);

        box.Damage(1f);

        var cubes = s.Host.FindObjectsOfType<SmallCubes>();
        Assert.Equal(4, cubes.Count);
        // No frame has run since the burst, so the cubes are still exactly where they were
        // spawned, with x and y from the piece and z set to 0.
        Assert.All(cubes, c => Assert.Equal(new Vector3(at.X, at.Y, 0f), c.Transform.Position));
    }

    [Fact]
    public void A_burst_piece_cannot_burst_again()
    {
        using var s = new DestructionScene();
        var box = s.Box(DestructionScene.Aside, health: 1f, cubes: 3);
        int destroyed = s.Pieces.PiecesCompleted;

        box.Damage(1f);
        // The second call still lowers the health, 1 - 1 - 1 = -1, but must not spawn three more
        // cubes or count the piece twice.
        box.Damage(1f);

        Assert.Equal(-1f, box.health);
        Assert.Equal(3, s.Pools.smallCubes.SpawnedCount);
        Assert.Equal(destroyed + 1, s.Pieces.PiecesCompleted);
    }

    [Fact]
    public void Two_shakes_begun_in_one_frame_leave_the_piece_where_it_stood()
    {
        using var s = new DestructionScene();
        var box = s.Box(DestructionScene.Aside, health: 10f);

        // Both shakes overlap. If the second took a displaced position as its resting place, the
        // piece would end up shifted from storePos.
        box.Damage(1f);
        box.Damage(1f);
        s.Host.Frame();
        // One frame in, the piece must be off its place; otherwise the final check would pass
        // without any shake having run.
        Assert.NotEqual(box.storePos, box.Transform.Position);
        s.Host.RunSeconds(0.6f);

        Assert.Equal(8f, box.health);
        Assert.False(s.Host.Tweens.IsTweening(box.Transform));
        Assert.Equal(box.storePos, box.Transform.Position);
    }

    [Fact]
    public void A_blast_of_a_hundred_takes_a_full_box_to_exactly_zero_and_frees_every_voxel_it_reaches()
    {
        using var s = new DestructionScene();
        var box = s.Box(DestructionScene.Aside, health: 100f, cubes: 2);
        // The voxels stand 0.3, 0.395, 0.49 and 0.585 from the centre, well inside the blast
        // radius of 1.
        var voxels = Enumerable.Range(0, 4).Select(i => s.Voxel(DestructionScene.Aside + new Vector3(0.3f + 0.095f * i, 0f, 0f))).ToList();
        // Lets the voxels go through a frame before the counter is read and the blast is dealt.
        s.Host.Frame();
        int destroyed = s.Pieces.PiecesCompleted;

        BlastDamage.Deal(s.Host, DestructionScene.Aside, 1f, Layers.PiecesMask, 100f);

        Assert.Equal(0f, box.health);
        Assert.False(box.col.Enabled);
        Assert.All(voxels, v => Assert.Equal(DestructableVoxel.smallCubesLayer, v.GameObject.Layer));
        // One box and four voxels make five. The box's own two debris cubes are not counted.
        Assert.Equal(destroyed + 5, s.Pieces.PiecesCompleted);
    }
}
