using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

/// <summary>
/// Once a process, behind the loading panel, the game scene is composed and run for a frame on a throwaway host and
/// thrown away, so the frames the real scene comes in run code that has run before.
/// </summary>
public class SceneOutOfSightTests
{
    private sealed record PoolState(ObjectPool Pool, int Parked, int Out);

    private static Dictionary<string, PoolState> HandoverPools(GameSceneFixture game) =>
        DestructionScenePart.PoolsAhead(0).Select(a => game.Host.Pools.HandoverPool(a.Name)).OfType<ObjectPool>()
            .ToDictionary(p => p.HandoverName!, p => new PoolState(p, p.AvailableCount, p.SpawnedCount));

    private static string[] Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "log.txt")
            .Select(f => $"{Path.GetRelativePath(folder, f)} {Convert.ToHexString(File.ReadAllBytes(f))}").Order().ToArray();

    private static Component?[] SingleInstances() =>
        [GameManager.Instance, GamePlayManager.Instance, PiecesManager.Instance, SavingLoadingTest.Instance, UpgradeManager.Instance,
            UpgradeCalculate.Instance, SlingshotManager.Instance, CamShake.Instance, PoolManager.Instance];

    private static string[] Roots(Scene scene) => scene.RootObjects.Select(o => o.Name).ToArray();

    [Fact]
    public void Run_out_of_sight_the_scene_leaves_the_callers_host_pools_files_and_single_instances_as_they_were()
    {
        using var game = new GameSceneFixture(0);
        game.Host.Settings.SetInt(GameManager.LevelPathNumberKey, 0);
        game.Host.Settings.SetString("kept", "as it was");
        game.Host.Files.WaitForWrites();
        // The pools the load makes ahead, with their copies, as they stand when the composition runs.
        foreach (var _ in DestructionScenePart.PreparePools(game.Host)) { }
        var pools = HandoverPools(game);
        Assert.NotEmpty(pools);
        var files = Files(game.DataDirectory);
        var active = Roots(game.Host.Scenes.ActiveScene);
        var kept = Roots(game.Host.Scenes.Persistent);
        int bodies = game.Host.Physics.LiveBodyCount;
        var instances = SingleInstances();

        // What watches the game's single instances for a level in play (the benchmarks, the autoplayer) sees none meanwhile.
        foreach (var _ in GameScene.RunOutOfSight(game.Host)) Assert.Null(GameManager.Instance?.levelParent);
        game.Host.Files.WaitForWrites();

        Assert.Equal(pools, HandoverPools(game));
        Assert.Equal(files, Files(game.DataDirectory));
        Assert.Equal(active, Roots(game.Host.Scenes.ActiveScene));
        Assert.Equal(kept, Roots(game.Host.Scenes.Persistent));
        Assert.Equal(bodies, game.Host.Physics.LiveBodyCount);
        // The throwaway's single instances are dead with it: the real scene's claim their places.
        Assert.All(SingleInstances().Zip(instances), pair => Assert.True(pair.First == pair.Second || pair.First is { IsAlive: false },
            $"{pair.First} was left as a single instance"));
        Assert.Null(game.Host.FindObjectOfType<PoolManager>());
        Assert.Contains("game scene run out of sight: ", game.Host.Log.RecentLines.Last());
        Assert.EndsWith("played a frame, 0 faults", game.Host.Log.RecentLines.Last());
    }

    [Fact]
    public void Out_of_sight_every_part_of_the_scene_is_composed_and_the_real_scene_still_comes_in_whole_with_its_whole_picture()
    {
        const int voxels = 60;
        using var game = new GameSceneFixture(0);
        game.WriteLevel(0, PictureLevels.Grid(voxels));
        // The coming level's template, as the load builds it: the throwaway copies it.
        foreach (var _ in DestructionScenePart.PreparePools(game.Host)) { }

        foreach (var _ in GameScene.RunOutOfSight(game.Host)) { }
        var line = Assert.Single(game.Host.Log.RecentLines, l => l.StartsWith("game scene run out of sight:"));

        // The scene that comes in, as composed, before its callbacks can add to it.
        int composed = -1;
        game.Host.Scenes.AddToBuild(new("Game, counted", scene =>
        {
            GameScene.Compose(scene);
            composed = scene.AllObjects().Count();
        }));
        game.Host.Scenes.LoadNow(game.Host.Scenes.BuildList.Count - 1);
        Assert.StartsWith($"game scene run out of sight: {composed} objects, ", line);

        Assert.EndsWith("played a frame, 0 faults", line);

        game.StartGameScene();
        game.Host.RunSeconds(1f);
        Assert.Same(game.Find<PoolManager>(), PoolManager.Instance);
        Assert.Equal(voxels, game.Find<PoolManager>().voxelsPool.SpawnedCount);
    }

    [Fact]
    public void While_another_game_scene_is_in_play_the_scene_out_of_sight_is_only_composed_and_leaves_that_scene_as_it_was()
    {
        using var other = new GameSceneFixture(0);
        other.StartGameScene();
        var instances = SingleInstances();
        var pools = other.Find<PoolManager>();
        int ballsOut = pools.ballsPool.Sum(p => p.SpawnedCount);
        using var game = new GameSceneFixture(0);

        foreach (var _ in GameScene.RunOutOfSight(game.Host)) { }

        Assert.EndsWith("not played, 0 faults", game.Host.Log.RecentLines.Last());
        Assert.Equal(instances, SingleInstances());
        Assert.All(instances, i => Assert.True(i!.IsAlive));
        Assert.Equal(ballsOut, pools.ballsPool.Sum(p => p.SpawnedCount));
    }
}
