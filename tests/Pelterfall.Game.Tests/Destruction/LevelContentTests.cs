using System.Numerics;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>The shipped levels: they read cleanly, set their pieces' health for the starting balls, and stand within reach.</summary>
public class LevelContentTests
{
    // Every path number the game loads, 0 to 50.
    public const int LevelCount = 51;

    // The slingshot a first-time player has: pull circle of 1 around the rest point, power 7.4.
    private static readonly Vector3 Rest = PlaySpace.SlingshotRest;
    private const float StartingLength = 1f;

    /// <summary>What a ball at full starting speed takes off a box: about 7 by its speed, 1 by its blast.</summary>
    private const float StartingHit = 8f;

    public static TheoryData<int> Levels => new(Enumerable.Range(0, LevelCount));

    /// <summary>A piece as the level file places it: box pieces and voxels by hand, and the picture's recorded voxels.</summary>
    private readonly record struct Placed(string Name, Vector3 Position, Vector3 Size);

    private static List<Placed> Pieces(GameObject level)
    {
        var placed = level.GetComponentsInChildren<IDamageable>(includeInactive: true).Cast<Component>()
            .Select(p => new Placed(p.GameObject.Name, p.Transform.Position, p.Transform.LossyScale)).ToList();
        if (level.GetComponent<CPI_LevelGenerate>() is { spawnLevel: true } picture)
            placed.AddRange(picture.mapData.Select((e, i) => new Placed($"voxel {i}", e.position, new Vector3(CPI_LevelGenerate.DefaultVoxelScale))));
        return placed;
    }

    private static (GameObject Level, string[] Problems) Load(int n)
    {
        using var test = new TestHost();
        ContentTypes.Register();
        var level = test.Host.Resources.Load($"Levels/Level {n}");
        var problems = test.Host.Log.RecentLines.Where(l => l.StartsWith("template", StringComparison.Ordinal)).ToArray();
        return (level!, problems);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_reads_without_a_problem_and_every_box_has_its_own_health_and_debris(int n)
    {
        var (level, problems) = Load(n);

        Assert.Empty(problems);
        Assert.Equal($"Level {n}", level.Name);
        var boxes = level.GetComponentsInChildren<Destructable>(includeInactive: true);
        var voxels = level.GetComponentsInChildren<DestructableVoxel>(includeInactive: true);
        Assert.NotEmpty(Pieces(level));
        Assert.All(boxes, b =>
        {
            Assert.InRange(b.health, 1f, 2f * StartingHit);
            Assert.True(b.cubesToBurst > 0);
            Assert.Equal(DestructableVoxel.destructablesLayer, b.GameObject.Layer);
        });
        Assert.All(voxels, v => Assert.Equal(DestructableVoxel.destructablesLayer, v.GameObject.Layer));
    }

    /// <summary>The first levels are played before anything is bought.</summary>
    public static TheoryData<int> FirstLevels => new(Enumerable.Range(0, 7));

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void Every_piece_of_the_first_levels_stands_within_reach_of_the_starting_throw(int n)
    {
        var (level, _) = Load(n);

        Assert.All(Pieces(level), piece =>
        {
            var plan = LaunchSolver.Solve(Rest, Rest, StartingLength, SlingshotScenePart.StartingPower, new Vector3(0f, -9.81f, 0f), piece.Position);
            Assert.True(plan is { ReachesTarget: true }, $"{piece.Name} at {piece.Position} is out of reach");
        });
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_piece_hangs_over_the_belt_clear_of_it_so_its_debris_is_carried(int n)
    {
        var (level, _) = Load(n);

        Assert.All(Pieces(level), piece =>
        {
            Assert.InRange(piece.Position.X, PlaySpace.BeltEndX, PlaySpace.BeltStartX);
            Assert.True(piece.Position.Y - piece.Size.Y * 0.5f >= PlaySpace.BeltTopY + 0.3f, $"{piece.Name} at {piece.Position} stands in the debris' way");
        });
    }

    [Fact]
    public void The_first_level_gives_way_to_one_fair_hit_a_box_and_leaves_balls_to_spare()
    {
        var (level, _) = Load(0);
        var boxes = level.GetComponentsInChildren<Destructable>(includeInactive: true);

        Assert.All(boxes, b => Assert.True(b.health <= StartingHit));
        Assert.True(boxes.Count < SlingshotScenePart.StartingBalls);
    }
}
