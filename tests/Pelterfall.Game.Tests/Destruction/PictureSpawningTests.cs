/*
 * Follows a picture from its recorded entries to a finished level. The generator takes voxels from
 * the scene's pool in batches of VoxelsPerFrame, empties mapData as they come out, and adds them
 * to the piece total that decides when a level is complete. Most tests build a small or large
 * picture in a DestructionScene, run SpawnFrames to get the first batch, and then destroy pieces
 * or stop the generator to see whether the level completes. The last test loads a shipped level
 * through the real game scene and plays it to a win.
 */
using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>The generator spawns its recorded voxels from the pool, in their colours over one shared material, once.</summary>
public class PictureSpawningTests
{
    /// <summary>
    /// The second and third voxels lie 0.095, one default voxel size, from the first along x and y.
    /// The tilt, the small depth offsets and the half-transparent colour let a lost rotation, depth
    /// or alpha show up.
    /// </summary>
    private static readonly ColorToPrefab[] ThreeVoxels =
    [
        new() { color = Color.Red, position = new Vector3(-1.2f, 20f, 0f), rotation = Quaternion.Identity },
        new() { color = Color.FromBytes(0, 128, 255), position = new Vector3(-1.105f, 20f, 0.01f), rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f) },
        new() { color = Color.FromBytes(10, 200, 30, 128), position = new Vector3(-1.2f, 20.095f, -0.01f), rotation = Quaternion.Identity },
    ];

    // The generator starts in one frame and takes its first batch from the pool in the next.
    private const int SpawnFrames = 2;

    private static CPI_LevelGenerate Generator(DestructionScene s, bool spawn, float scale = 1f)
    {
        var root = s.Host.CreateObject("Picture level");
        root.Transform.LocalScale = new Vector3(scale);
        var generator = root.AddComponent<CPI_LevelGenerate>();
        generator.spawnLevel = spawn;
        // Spreads the entries into a new list, because spawning empties mapData while the shared
        // array has to stay whole for the other tests and for the comparisons.
        generator.mapData = [.. ThreeVoxels];
        return generator;
    }

    private static List<DestructableVoxel> VoxelsUnder(CPI_LevelGenerate generator) =>
        generator.GameObject.GetComponentsInChildren<DestructableVoxel>();

    // A plain red picture aside from the scene's own pieces, big enough to spawn over several frames.
    private static CPI_LevelGenerate LargePicture(DestructionScene s, int voxels)
    {
        var generator = s.Host.CreateObject("Large picture").AddComponent<CPI_LevelGenerate>();
        generator.spawnLevel = true;
        // Rows of fifty, 0.1 apart: the integer division comes first, so voxel 53 lands at x
        // offset 0.3 and y offset 0.1.
        for (int i = 0; i < voxels; i++)
            generator.mapData.Add(new ColorToPrefab { color = Color.Red, position = DestructionScene.Aside + new Vector3(i % 50 * 0.1f, i / 50 * 0.1f, 0f), rotation = Quaternion.Identity });
        return generator;
    }

    /// <summary>
    /// Touches only what exists at the time of the call; voxels spawned afterwards stay whole and
    /// need another round.
    /// </summary>
    private static void DestroyEveryPieceInPlay(DestructionScene s)
    {
        foreach (var voxel in s.Host.FindObjectsOfType<DestructableVoxel>()) voxel.Damage(1f);
        foreach (var box in s.Host.FindObjectsOfType<Destructable>()) box.Damage(box.health + 1f);
    }

    [Fact]
    public void Stored_entries_spawn_from_the_pool_under_the_generator_at_the_default_scale_in_their_colours_and_count_as_pieces()
    {
        using var s = new DestructionScene();
        // The scene has pieces and spawned voxels of its own, so the checks below compare growth
        // and not absolute counts.
        int pieces = s.Pieces.TotalPieces;
        int spawned = s.Pools.voxelsPool.SpawnedCount;
        // The root is scaled by 2 to show that stored entries ignore it: positions must match in
        // world space, and the local scale must stay at the default 0.095.
        var generator = Generator(s, spawn: true, scale: 2f);

        s.Host.RunFrames(SpawnFrames);

        var voxels = VoxelsUnder(generator);
        Assert.Equal(3, voxels.Count);
        Assert.Equal(spawned + 3, s.Pools.voxelsPool.SpawnedCount);
        Assert.Equal(pieces + 3, s.Pieces.TotalPieces);
        var looks = voxels.Select(v => v.GetComponent<MeshRenderer>()!).ToList();
        // Comparing by index also requires the voxels to hang under the generator in the order of
        // their entries.
        for (int i = 0; i < 3; i++)
        {
            var voxel = voxels[i].Transform;
            Assert.True(Vector3.Distance(ThreeVoxels[i].position, voxel.Position) < 1e-5f);
            Assert.True(MathF.Abs(Quaternion.Dot(ThreeVoxels[i].rotation, voxel.Rotation)) > 0.99999f);
            Assert.Equal(new Vector3(0.095f), voxel.LocalScale);
            Assert.Equal(ThreeVoxels[i].color, looks[i].DrawColor);
        }
        // One material for every voxel: the colours are overrides, no instance was made.
        Assert.Single(looks.Select(l => l.sharedMaterial).Distinct());
        Assert.Same(s.Pools.voxelsPool.Template.GetComponent<MeshRenderer>()!.sharedMaterial, looks[0].sharedMaterial);
        Assert.Empty(generator.mapData);
    }

    [Fact]
    public void A_generator_without_its_spawn_flag_keeps_its_list_and_spawns_nothing()
    {
        using var s = new DestructionScene();
        int spawned = s.Pools.voxelsPool.SpawnedCount;
        var generator = Generator(s, spawn: false);

        s.Host.RunFrames(SpawnFrames);

        Assert.Empty(VoxelsUnder(generator));
        Assert.Equal(spawned, s.Pools.voxelsPool.SpawnedCount);
        Assert.Equal(ThreeVoxels, generator.mapData);
    }

    [Fact]
    public void Entries_recorded_after_the_spawn_stay_in_the_list_unspawned()
    {
        using var s = new DestructionScene();
        var generator = Generator(s, spawn: true);
        s.Host.RunFrames(SpawnFrames);
        var probe = s.Host.CreateObject("Late probe", generator.Transform).AddComponent<TextureColor>();
        // Recording goes through addData by hand here, so the colour is filled in first in place
        // of a sampled one.
        probe.colorbelow = Color.White;

        generator.addData(probe);
        s.Host.Frame();

        Assert.Single(generator.mapData);
        Assert.Equal(3, VoxelsUnder(generator).Count);
    }

    [Fact]
    public void Probes_made_after_their_generator_in_the_same_frame_are_sampled_before_it_spawns_and_take_its_scale()
    {
        using var s = new DestructionScene();
        var root = s.Host.CreateObject("Sampled picture");
        root.Transform.Position = DestructionScene.Aside;
        root.Transform.LocalScale = new Vector3(0.9f);
        var generator = root.AddComponent<CPI_LevelGenerate>();
        generator.spawnLevel = true;
        var texture = new Texture2D(2, 2);
        // Rounded to whole bytes before it is stored, so the colour that comes back from the
        // texture can be compared exactly further down.
        texture.SetPixel(0, 0, Color.Yellow.RoundedToBytes());
        var surface = s.Host.CreateObject("Surface");
        surface.Transform.Position = DestructionScene.Aside + new Vector3(0f, 0f, -1f);
        surface.AddComponent<Pelterfall.Engine.Physics.MeshCollider>().Mesh = Pelterfall.Engine.Physics.CollisionMesh.UnitQuad();
        surface.AddComponent<MeshRenderer>().sharedMaterial = new Material("Picture") { mainTexture = texture };
        for (int i = 0; i < 4; i++)
        {
            var probe = s.Host.CreateObject("Probe", root.Transform);
            // The probes stand half a unit in front of the quad and face it. Their u runs from
            // 0.05 to 0.35, which doubled is at most 0.7, and v doubled is 0.5, so all four read
            // pixel (0, 0).
            probe.Transform.SetPositionAndRotation(surface.Transform.Position + new Vector3(0.05f + 0.1f * i, 0.25f, 0.5f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
            probe.AddComponent<MeshRenderer>();
            probe.AddComponent<TextureColor>();
        }

        s.Host.RunFrames(SpawnFrames);

        var voxels = VoxelsUnder(generator);
        Assert.Equal(4, voxels.Count);
        Assert.All(voxels, v => Assert.Equal(Color.Yellow.RoundedToBytes(), v.GetComponent<MeshRenderer>()!.DrawColor));
        // Recording a probe hands the root's scale to the generator as its voxel scale, so these
        // voxels take 0.9 where stored entries got 0.095.
        Assert.All(voxels, v => Assert.Equal(new Vector3(0.9f), v.Transform.LocalScale));
        Assert.Empty(generator.mapData);
    }

    [Fact]
    public void A_picture_larger_than_a_batch_spawns_over_frames_and_the_level_is_not_complete_while_voxels_are_still_to_come()
    {
        using var s = new DestructionScene();
        // Two full batches and five more need three batches, so after the first one a whole batch
        // plus five voxels are still to come.
        int total = CPI_LevelGenerate.VoxelsPerFrame * 2 + 5;
        var generator = LargePicture(s, total);
        int before = s.Pieces.TotalPieces;

        s.Host.RunFrames(SpawnFrames);
        var first = VoxelsUnder(generator);
        Assert.Equal(CPI_LevelGenerate.VoxelsPerFrame, first.Count);
        Assert.Equal(before + first.Count, s.Pieces.TotalPieces);
        // Every piece in play so far destroyed: with voxels still to come, that is not the last piece.
        DestroyEveryPieceInPlay(s);
        Assert.Equal(s.Pieces.TotalPieces, s.Pieces.PiecesCompleted);

        // Long enough for the remaining batches to come out, and for a completion started too
        // early to show itself.
        s.Host.RunSeconds(3f);
        var complete = s.Play.levelComplete;
        Assert.False(complete.completingLevel, "the level counted complete before its picture was whole");
        Assert.Equal(before + total, s.Pieces.TotalPieces);
        Assert.Empty(generator.mapData);

        // The layer check picks the voxels that are still whole; those of the first batch were
        // destroyed and counted above.
        foreach (var voxel in VoxelsUnder(generator).Where(v => v.GameObject.Layer == DestructableVoxel.destructablesLayer)) voxel.Damage(1f);
        s.Host.RunSeconds(3f);
        Assert.True(complete.completingLevel);
    }

    [Fact]
    public void A_picture_destroyed_before_it_is_whole_leaves_a_level_that_can_still_be_completed()
    {
        using var s = new DestructionScene();
        // Three batches are needed to reach the case: one is out after SpawnFrames, the second
        // comes in the frame in which the generator is removed, and the third never comes. The
        // level must not go on waiting for that one.
        var generator = LargePicture(s, CPI_LevelGenerate.VoxelsPerFrame * 3);
        s.Host.RunFrames(SpawnFrames);

        // Gone at the end of the next frame, with a batch still to come.
        s.Host.Destroy(generator);
        s.Host.Frame();
        DestroyEveryPieceInPlay(s);
        s.Host.RunSeconds(3f);
        Assert.True(s.Play.levelComplete.completingLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the level was lost as its picture stopped: no win comes after the loss
    public void A_picture_that_stops_spawning_after_every_piece_in_play_went_completes_the_level_unless_lost(bool lost)
    {
        using var s = new DestructionScene();
        var generator = LargePicture(s, CPI_LevelGenerate.VoxelsPerFrame * 3);
        s.Host.RunFrames(SpawnFrames);

        // Every piece in play goes while the rest of the picture is still to come; then the picture stops.
        DestroyEveryPieceInPlay(s);
        // Set before EndSpawn, because stopping the spawn is what settles a level whose pieces are
        // already gone. With no piece left to destroy, nothing later would trigger the completion,
        // and a loss has to be known by then to hold it back.
        s.Play.hasLevelLost = lost;
        generator.EndSpawn();
        s.Host.RunSeconds(3f);

        // The counts match in both cases, so the lost flag alone accounts for the different
        // outcome.
        Assert.Equal(s.Pieces.TotalPieces, s.Pieces.PiecesCompleted);
        Assert.Equal(!lost, s.Play.levelComplete.completingLevel);
    }

    [Fact]
    public void A_shipped_picture_level_loaded_by_the_game_finds_its_voxels_made_spawns_them_all_counts_them_and_can_be_won()
    {
        ContentTypes.Register();
        using var game = new GameSceneFixture(0);
        // The shipped picture is written in as level 0 before anything loads that level, so both
        // the count below and the scene itself read it.
        game.WriteLevel(0, File.ReadAllText(Path.Combine(ContentLocator.Find(), "Levels", "Level 19.json")));
        int recorded = game.Host.Resources.Load("Levels/Level 0")!.GetComponent<CPI_LevelGenerate>()!.mapData.Count;
        Assert.True(recorded > 100, "level 19 is a picture level");

        game.Host.Scenes.LoadNow(GameBoot.GameSceneIndex);
        var pool = game.Find<PoolManager>().voxelsPool;
        // Checked before the first frame runs: the pool must already hold one voxel per entry.
        // Once the picture is whole it must be down to zero, which shows the number made was
        // exact.
        Assert.Equal(recorded, pool.AvailableCount);
        game.Host.Frame();
        var level = game.Find<GameManager>().levelParent!;
        // The spawn is spread over frames, so the test waits for it to end, for up to one second,
        // before counting anything.
        Assert.True(game.Host.RunUntil(() => !level.GetComponent<CPI_LevelGenerate>()!.IsSpawning, 1f), "the picture never came whole");

        var voxels = level.GetComponentsInChildren<DestructableVoxel>();
        var pieces = game.Find<PiecesManager>();
        var play = game.Find<GamePlayManager>();
        Assert.Equal(recorded, voxels.Count);
        Assert.Equal(recorded, pieces.TotalPieces);
        Assert.Equal(0, pool.AvailableCount);
        Assert.All(voxels, v => Assert.True(pool.IsSpawned(v.GameObject)));
        Assert.Single(voxels.Select(v => v.GetComponent<MeshRenderer>()!.sharedMaterial).Distinct());
        Assert.True(voxels.Select(v => v.GetComponent<MeshRenderer>()!.DrawColor).Distinct().Count() > 1, "the picture lost its colours");
        Assert.Empty(level.GetComponent<CPI_LevelGenerate>()!.mapData);

        play.StartGame();
        foreach (var voxel in voxels) voxel.Damage(1f);
        // Read after the last voxel is hit but before time passes, so the final check needs the
        // count to rise within the following 5.5 seconds.
        int won = play.upgradeCalculate.hasPlayedTimes;
        game.Host.RunSeconds(5.5f);
        Assert.True(play.upgradeCalculate.hasPlayedTimes > won, "the level was not won");
    }
}
