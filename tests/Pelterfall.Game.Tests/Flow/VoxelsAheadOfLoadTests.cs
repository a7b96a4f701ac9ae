using System.Numerics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

/// <summary>
/// Behind the loading panel, a slice a frame, before the game scene comes in: the last level's copies go back to
/// their pools, and the voxel copies a coming picture needs are made; the scene's pool takes them all over and the
/// level's first frames make none.
/// </summary>
public class VoxelsAheadOfLoadTests
{
    private const int Slice = DestructionScenePart.CopiesPerLoadingFrame;

    private static int Copies(ObjectPool pool) => pool.AvailableCount + pool.SpawnedCount;

    private static readonly string[] OtherPoolsAhead = [DestructionScenePart.RewardTextHandover, .. DestructionScenePart.CoinKinds.Select(k => k.Name)];

    /// <summary>
    /// Runs frames until the game scene comes in; the copies the voxel pool held at the end of each frame before it, and
    /// in <paramref name="others"/> those the reward-text and coin pools held in the last of them.
    /// </summary>
    private static List<int> CopiesWhileLoading(GameSceneFixture game, out Dictionary<string, int> others)
    {
        var seen = new List<int>();
        others = [];
        int loads = game.GameSceneLoads;
        while (true)
        {
            Assert.True(seen.Count < 600, "the game scene never came in");
            game.Host.Frame();
            if (game.GameSceneLoads != loads) return seen;
            var pool = game.Host.Pools.HandoverPool(DestructionScenePart.VoxelHandover);
            seen.Add(pool == null ? 0 : Copies(pool));
            foreach (var name in OtherPoolsAhead)
                others[name] = game.Host.Pools.HandoverPool(name) is { } other ? Copies(other) : 0;
        }
    }

    private static void AssertMadeInSlices(List<int> copies, int from, int to)
    {
        var made = copies.Prepend(from).Zip(copies, (before, after) => after - before).ToList();
        Assert.All(made, n => Assert.InRange(n, 0, Slice));
        Assert.Equal(to, copies[^1]);
        Assert.True(made.Count(n => n > 0) >= (to - from + Slice - 1) / Slice);
    }

    [Fact]
    public void At_launch_the_pictures_copies_are_made_a_slice_a_loading_frame_and_the_game_scene_takes_them_over_in_the_old_generation()
    {
        const int voxels = Slice * 5 / 2;
        using var game = new GameSceneFixture(0);
        game.WriteLevel(0, PictureLevels.Grid(voxels));

        var copies = CopiesWhileLoading(game, out var others);

        AssertMadeInSlices(copies, 0, voxels);
        // The coins and reward texts a level of this size can bring at once are made ahead too, and taken over whole.
        var pools = game.Find<PoolManager>();
        Assert.Equal(pools.coinsPool.Select(Copies).Prepend(Copies(pools.rewardTextPool)), OtherPoolsAhead.Select(name => others[name]));
        var pool = pools.voxelsPool;
        Assert.Equal(voxels, Copies(pool));
        var parked = Enumerable.Range(0, pool.Holder.Transform.ChildCount).Select(i => pool.Holder.Transform.GetChild(i).GameObject).ToList();
        Assert.Equal(voxels, parked.Count);
        // Aged behind the panel: no young collection in the level's first frames has to move them. The collector may
        // leave a small last slice where it is, so up to one slice may still be young.
        Assert.InRange(parked.Count(copy => GC.GetGeneration(copy) == 0), 0, Slice);

        game.Host.RunSeconds(1f);
        Assert.Equal(voxels, pool.SpawnedCount);
        Assert.Equal(voxels, Copies(pool));
    }

    [Fact]
    public void At_launch_the_debris_and_ball_copies_are_made_behind_the_loading_panel_and_the_game_scene_takes_the_same_ones_over()
    {
        const int voxels = Slice * 3 / 4;
        using var game = new GameSceneFixture(0);
        game.WriteLevel(0, PictureLevels.Grid(voxels));
        var ahead = DestructionScenePart.PoolsAhead(voxels);
        string[] names = [DestructionScenePart.DebrisHandover, .. ahead.Select(a => a.Name).Where(n => n.Contains("ball", StringComparison.OrdinalIgnoreCase))];
        Assert.True(names.Length > 2, "no ball pools ahead");
        var madeAhead = new Dictionary<string, GameObject[]>();
        var allMade = new List<int>();
        int loads = game.GameSceneLoads;
        while (game.GameSceneLoads == loads)
        {
            Assert.True(game.Host.Time.FrameCount < 600, "the game scene never came in");
            foreach (var name in names)
                if (game.Host.Pools.HandoverPool(name) is { } pool) madeAhead[name] = Parked(pool);
            allMade.Add(ahead.Sum(a => game.Host.Pools.HandoverPool(a.Name) is { } pool ? Copies(pool) : 0));
            game.Host.Frame();
        }
        // Small pools share a slice, the debris and the balls start one of their own: no loading frame makes more than a
        // slice's copies, and the copies take at most a frame more than whole slices would for each pool that starts one.
        var perFrame = allMade.Zip(allMade.Skip(1), (before, after) => after - before).ToList();
        Assert.All(perFrame, n => Assert.InRange(n, 0, Slice));
        int total = ahead.Sum(a => a.Needed);
        Assert.Equal(total, allMade[^1]);
        Assert.InRange(perFrame.Count(n => n > 0), 1, (total + Slice - 1) / Slice + ahead.Count(a => a.OwnSlice));

        var pools = game.Find<PoolManager>();
        ObjectPool[] inScene = [pools.smallCubes, .. pools.ballsPool, pools.Fireball];
        Assert.Equal(names.Length, inScene.Length);
        foreach (var pool in inScene)
        {
            Assert.True(madeAhead.TryGetValue(pool.HandoverName ?? "", out var copies), $"the scene's pool {pool.Template.Name} was not made ahead");
            Assert.NotEmpty(copies);
            Assert.Equal(copies.ToHashSet(), Parked(pool).Concat(Out(game, pool)).ToHashSet());
        }
    }

    private static GameObject[] Parked(ObjectPool pool) =>
        Enumerable.Range(0, pool.Holder.Transform.ChildCount).Select(i => pool.Holder.Transform.GetChild(i).GameObject).ToArray();

    // The ball in the slingshot is out of its pool once the scene has run a frame.
    private static IEnumerable<GameObject> Out(GameSceneFixture game, ObjectPool pool) =>
        game.Host.FindObjectsOfType<Ball>().Select(b => b.GameObject).Where(pool.IsSpawned);

    [Fact]
    public void A_debris_cube_kept_across_a_reload_rides_the_belt_of_the_scene_it_is_spawned_into()
    {
        using var game = new GameSceneFixture(0, 1);
        game.WriteLevel(0, PictureLevels.Grid(8));
        game.WriteLevel(1, PictureLevels.Grid(8));
        game.StartGameScene();
        var cube = game.Find<PoolManager>().smallCubes.Spawn(new Vector3(0f, 20f, 0f), Quaternion.Identity).GetComponent<SmallCubes>()!;
        game.Host.RunSeconds(0.1f);
        Assert.Same(game.Find<ConveyourBelt>(), cube.conveyourBelt);
        PooledObjects.Return(cube.GameObject);

        GameManager.ChooseLevel(game.Host, 1);
        game.LoseAndReload();
        game.Host.Frame();
        var pool = game.Find<PoolManager>().smallCubes;
        // The parked copies are a stack: the cube that went back last comes out first.
        var again = pool.Spawn(new Vector3(0f, 20f, 0f), Quaternion.Identity).GetComponent<SmallCubes>()!;
        Assert.Same(cube, again);
        game.Host.Frame();
        var belt = game.Find<ConveyourBelt>();
        Assert.True(belt.IsAlive);
        Assert.Same(belt, again.conveyourBelt);
    }

    [Theory]
    [InlineData(Slice * 5 / 2, Slice * 5)] // a bigger picture next: only the missing copies are made
    [InlineData(Slice * 5 / 2, Slice)] // a smaller one: none
    public void A_reload_makes_before_the_next_scene_only_the_copies_the_next_picture_needs_beyond_the_pools(int first, int next)
    {
        using var game = new GameSceneFixture(0, 1);
        game.WriteLevel(0, PictureLevels.Grid(first));
        game.WriteLevel(1, PictureLevels.Grid(next));
        game.StartGameScene();
        game.Host.RunSeconds(1f);
        var oldPool = game.Find<PoolManager>().voxelsPool;
        Assert.Equal(first, oldPool.SpawnedCount);

        GameManager.ChooseLevel(game.Host, 1);
        var gm = game.Find<GameManager>();
        gm.nextLevelLoadDelay = 0f;
        gm.LostGame();
        var copies = CopiesWhileLoading(game, out _);

        AssertMadeInSlices(copies, first, Math.Max(first, next));
        var pool = game.Find<PoolManager>().voxelsPool;
        Assert.Equal(Math.Max(first, next), Copies(pool));
        game.Host.RunSeconds(1f);
        Assert.Equal(next, pool.SpawnedCount);
        Assert.Equal(next, game.Find<PiecesManager>().TotalPieces);
    }

    [Fact]
    public void A_reload_waits_for_every_copy_out_to_go_back_a_bounded_number_a_frame_so_none_dies_with_the_old_scene()
    {
        // More than the load's own frames would take back.
        int voxels = GameManager.ReturnsPerFrame * 5;
        using var game = new GameSceneFixture(0);
        game.WriteLevel(0, PictureLevels.Grid(voxels));
        game.StartGameScene();
        game.Host.RunSeconds(1f);
        var gm = game.Find<GameManager>();
        var oldPool = game.Find<PoolManager>().voxelsPool;
        var oldVoxels = gm.levelParent!.GetComponentsInChildren<DestructableVoxel>();
        Assert.Equal(voxels, oldVoxels.Count);

        gm.nextLevelLoadDelay = 0f;
        gm.LostGame();
        int loads = game.GameSceneLoads;
        int stillOut = oldPool.SpawnedCount;
        while (game.GameSceneLoads == loads)
        {
            Assert.True(game.Host.Time.FrameCount < 1000, "the level never reloaded");
            game.Host.Frame();
            if (game.GameSceneLoads != loads) break;
            Assert.InRange(stillOut - oldPool.SpawnedCount, 0, GameManager.ReturnsPerFrame);
            stillOut = oldPool.SpawnedCount;
        }

        Assert.Equal(0, stillOut);
        Assert.All(oldVoxels, v => Assert.True(v.IsAlive, "a voxel died with the old scene"));
        var pool = game.Find<PoolManager>().voxelsPool;
        Assert.Equal(voxels, pool.AvailableCount);
        Assert.All(oldVoxels, v => Assert.Same(pool, ObjectPool.PoolOf(v.GameObject)));
    }
}
