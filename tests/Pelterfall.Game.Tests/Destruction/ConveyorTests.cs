/*
 * Drops debris, voxels and balls on the real belt and checks how they are carried and how they
 * leave. CarriedCube provides the common start, a cube that already lies on the belt and is
 * registered as carried. Cases that need an exact speed or layer use DestructionScene.Touch on
 * objects placed out of the way, so no real collision interferes. The state to watch is held
 * twice, as the onBelt flag on the debris and as the belt's own onBelt list.
 */
using System.Numerics;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>The belt and the debris it carries: the carrying rule, the kill box, balls that land on it, the impact sound.</summary>
public class ConveyorTests
{
    /// <summary>
    /// Just above the surface, so a cube spawned here lands almost at once.
    /// </summary>
    private static readonly Vector3 OnBelt = new(-0.5f, PlaySpace.BeltTopY + 0.06f, 0f);

    private static SmallCubes CarriedCube(DestructionScene s)
    {
        var cube = s.Debris(OnBelt);
        s.Host.RunSeconds(0.1f);
        // Checks the setup itself, so a cube that failed to land is reported here and not as a
        // wrong speed later.
        Assert.True(cube.onBelt);
        return cube;
    }

    /// <summary>
    /// The velocity is the belt's speed times the frame time, so it depends on the frame length:
    /// 120 × 1/60 = 2 and 120 × 1/30 = 4.
    /// </summary>
    [Theory]
    [InlineData(60, 2f)]
    [InlineData(30, 4f)]
    public void Speed_120_along_a_unit_direction_carries_at_speed_times_the_frame_time(int framesPerSecond, float unitsPerSecond)
    {
        using var s = new DestructionScene();
        s.Belt.ConveyourBelt_Speed = 120f;
        s.Belt.direction = new Vector3(-1f, 0f, 0f);
        var cube = CarriedCube(s);

        s.Host.Frame(1f / framesPerSecond);

        Assert.Equal(-unitsPerSecond, cube.rb.Velocity.X, 4);
        Assert.Equal(0f, cube.rb.Velocity.Y);
    }

    [Fact]
    public void A_belt_at_speed_zero_holds_its_debris_still()
    {
        using var s = new DestructionScene();
        var cube = CarriedCube(s);
        s.Belt.ChangeConveyourSpeed(0f);
        // The cube was already moving, so it gets half a second to come to rest before its
        // position is noted.
        s.Host.RunSeconds(0.5f);
        var held = cube.Transform.Position;

        s.Host.RunSeconds(1f);

        Assert.Equal(Vector3.Zero, cube.rb.Velocity);
        Assert.True(Vector3.Distance(held, cube.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_new_speed_carries_every_carried_piece_from_the_next_frame()
    {
        using var s = new DestructionScene();
        var cube = CarriedCube(s);
        var voxel = s.Voxel(OnBelt + new Vector3(0.4f, 0f, 0f));
        // Damage frees the voxel from its place. It then has half a second to fall onto the belt
        // and be carried like a cube.
        voxel.Damage(1f);
        s.Host.RunSeconds(0.5f);
        Assert.True(voxel.onBelt);

        s.Belt.ChangeConveyourSpeed(0.3f);
        s.Host.Frame();

        // Both kinds of debris are compared with the belt's own CarryVelocity, so neither may keep
        // the old speed.
        Assert.Equal(s.Belt.CarryVelocity, cube.rb.Velocity);
        Assert.Equal(s.Belt.CarryVelocity, voxel.rb.Velocity);
        Assert.Equal(-3f, s.Belt.CarryVelocity.X, 4);
    }

    [Fact]
    public void A_carried_cube_that_enters_the_kill_box_goes_back_to_its_pool_and_is_no_longer_carried()
    {
        using var s = new DestructionScene();
        var cube = CarriedCube(s);

        // The body is put straight into the kill box, without waiting for the belt to bring it
        // there.
        cube.rb.Position = new Vector3(0f, PlaySpace.KillBoxY, 0f);
        s.Host.Frame();

        Assert.False(cube.GameObject.ActiveSelf);
        Assert.False(cube.onBelt);
        Assert.Equal(0, s.Pools.smallCubes.SpawnedCount);
    }

    [Fact]
    public void A_cube_that_falls_below_minus_fifty_goes_back_to_its_pool()
    {
        using var s = new DestructionScene();
        // Starts 0.01 above the limit and far to the side of the belt, so a short free fall takes
        // it past -50.
        var cube = s.Debris(new Vector3(20f, -49.99f, 0f));

        s.Host.RunSeconds(0.2f);

        Assert.False(cube.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_thrown_ball_that_touches_the_belt_is_taken_back_and_one_resting_in_the_slingshot_is_not(bool thrown, bool stays)
    {
        using var s = new DestructionScene();
        var ball = s.Ball(DestructionScene.Aside, thrown);

        // The ball is really far above the belt. Only the delivered contact counts, and whether
        // the ball was thrown decides the outcome.
        DestructionScene.Touch(s.Belt, ball.GameObject, new Vector3(0f, 3f, 0f));

        Assert.Equal(stays, ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_ball_thrown_onto_the_belt_is_taken_back_when_it_lands()
    {
        using var s = new DestructionScene();
        var ball = s.Ball(OnBelt + new Vector3(0f, 0.5f, 0f), thrown: true);

        s.Host.RunSeconds(0.5f);

        Assert.False(ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_belt_lists_debris_touching_it_until_it_leaves_or_the_collector_takes_it()
    {
        using var s = new DestructionScene();
        var a = CarriedCube(s);
        var b = s.Debris(OnBelt + new Vector3(0.5f, 0f, 0f));
        s.Host.RunSeconds(0.1f);
        // The list is in order of arrival, a before b.
        Assert.Equal([a.GameObject, b.GameObject], s.Belt.onBelt);

        s.Belt.removeFromBelt(a.Transform);
        // Removing a piece that is no longer listed must do nothing: no exception, and b stays.
        s.Belt.removeFromBelt(a.Transform);

        Assert.Equal([b.GameObject], s.Belt.onBelt);
    }

    /// <summary>
    /// The limit is strict: exactly 0.2 is silent and the next float above it sounds. A source that
    /// is already playing is not started again, and debris or balls make no sound even at 3.
    /// </summary>
    public static TheoryData<int, float, bool, int> Landings => new()
    {
        // Layer struck, relative speed, source already playing, sounds started.
        { Layers.Pieces, 0.2f, false, 0 },
        { Layers.Pieces, MathF.BitIncrement(0.2f), false, 1 },
        { Layers.Pieces, 3f, true, 0 },
        { Layers.Debris, 3f, false, 0 },
        { Layers.Balls, 3f, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_cube_clicks_only_when_it_lands_on_the_belt_or_a_piece_faster_than_0_2(int layer, float speed, bool playing, int sounds)
    {
        using var s = new DestructionScene();
        var cube = s.Debris(DestructionScene.Aside);
        var other = s.BallStandIn();
        other.Layer = layer;
        if (playing) cube.audioSource.Play();
        // Read after the optional Play above, so the sound started by the test itself is not
        // counted as one from the landing.
        int before = cube.audioSource.PlayCount;

        DestructionScene.Touch(cube, other, new Vector3(speed, 0f, 0f));

        Assert.Equal(before + sounds, cube.audioSource.PlayCount);
    }

    [Fact]
    public void The_belt_surface_runs_at_the_speed_it_carries_debris()
    {
        using var s = new DestructionScene();
        var scroll = s.Host.FindObjectOfType<BeltSurfaceScroll>()!;
        var slat = scroll.slats[3];
        float before = slat.Position.X;

        s.Host.RunFrames(30);

        float moved = slat.Position.X - before;
        // Thirty frames last half a second, so the slat moves half of the carry velocity's x.
        Assert.Equal(s.Belt.CarryVelocity.X * 0.5f, moved, 3);
    }
}
