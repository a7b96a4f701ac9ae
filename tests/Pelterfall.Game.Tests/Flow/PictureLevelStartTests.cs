/*
 * Drives the scene's start and reload with a level of many voxels. PictureGame writes the level
 * before the scene starts, and the tests then run single frames and watch PiecesManager's total,
 * the curtain's alpha and the voxel pool's counts. GameManager, the pieces manager and the pool
 * belong to one scene, so tests that reload keep the old ones on purpose and look up the new ones
 * afterwards. Loops that wait for a state have a frame limit, so a spawn or reload that never ends
 * fails the test instead of hanging it.
 */
using System.Numerics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

/// <summary>
/// A picture too large for one frame's batch spawns over several frames behind the curtain: the level
/// shows and can be played only once every recorded voxel is in play, and a reload in the middle of the
/// spawn takes everything back and brings the next level up whole.
/// </summary>
public class PictureLevelStartTests
{
    // Two and a half frames' worth, so the spawn takes three frames.
    private const int Voxels = CPI_LevelGenerate.VoxelsPerFrame * 5 / 2;

    /// <summary>
    /// Writes the grid as level 0, the only level there is, so the reload after a loss brings the
    /// same number of voxels again.
    /// </summary>
    private static GameSceneFixture PictureGame()
    {
        var game = new GameSceneFixture(0);
        game.WriteLevel(0, PictureLevels.Grid(Voxels));
        return game;
    }

    /// <summary>
    /// Looks the curtain up on each call, so after a reload it is the new scene's.
    /// </summary>
    private static Image Curtain(GameSceneFixture game) => game.Find<GameManager>().blackFade;

    private static Vector2 BallOnScreen(GameSceneFixture game)
    {
        var p = game.Find<Camera>().WorldToScreenPoint(game.Find<Slingshot>().BallRestPosition.Position);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(0)] // a first launch: play is pressed at once
    [InlineData(3)] // the menu waits for the play button
    public void The_curtain_lifts_only_once_every_recorded_voxel_is_in_play_and_until_then_keeps_every_press_from_the_level(int finishedLevels)
    {
        using var game = PictureGame();
        game.StartGameScene(finishedLevels);
        var pieces = game.Find<PiecesManager>();
        var curtain = Curtain(game);

        int framesSpawning = 0;
        while (pieces.TotalPieces < Voxels)
        {
            Assert.True(curtain.GameObject.ActiveInHierarchy, $"the curtain is off with {pieces.TotalPieces} of {Voxels} pieces in play");
            Assert.Equal(1f, curtain.color.A);
            // Something of the UI has to lie over the ball, or a press there would reach the
            // slingshot.
            Assert.NotNull(game.Host.Ui.HitTest(BallOnScreen(game)));
            Assert.True(++framesSpawning < 10, "the picture never came whole");
            game.Host.Frame();
        }
        // After one batch, and again after two, the total is still short of two and a half, so the
        // loop has to see at least two unfinished frames.
        Assert.True(framesSpawning >= 2, "the picture did not spread over frames");

        game.Host.RunSeconds(1f);
        Assert.False(curtain.GameObject.ActiveInHierarchy);
        Assert.Equal(Voxels, pieces.TotalPieces);
        Assert.Equal(Voxels, game.Find<GameManager>().levelParent!.GetComponentsInChildren<DestructableVoxel>().Count);
        // The recorded map is emptied once its voxels are in play.
        Assert.Empty(game.Find<GameManager>().levelParent!.GetComponent<CPI_LevelGenerate>()!.mapData);
    }

    [Theory]
    [InlineData(6)] // the window finishes a few frames after the picture is whole
    [InlineData(int.MaxValue)] // it never does: the curtain lifts all the same
    public void The_curtain_waits_for_the_window_to_catch_up_with_the_whole_picture_but_only_for_a_moment(int framesToCatchUp)
    {
        using var game = PictureGame();
        var rendering = game.Host.Rendering;
        // Set before the start, so the drawing is behind from the first frame on.
        rendering.CatchingUp = true;
        game.StartGameScene();
        var pieces = game.Find<PiecesManager>();
        var curtain = Curtain(game);
        while (pieces.TotalPieces < Voxels)
        {
            Assert.True(game.Host.Time.FrameCount < 100, "the picture never came whole");
            game.Host.Frame();
        }

        // Counts only the frames after the picture is whole; the spawn itself does not use up the
        // allowed wait.
        int waited = 0;
        while (curtain.color.A >= 1f)
        {
            Assert.True(waited < 200, "the curtain never lifted");
            if (waited == framesToCatchUp) rendering.CatchingUp = false;
            game.Host.Frame();
            waited++;
        }
        // For a window that catches up, the wait ends with it; for int.MaxValue the flag is never
        // cleared and the limit decides. One more frame is allowed, as the curtain may start to
        // fade in the frame after.
        int expected = Math.Min(framesToCatchUp, GameManager.MaxFramesWaitingForDrawing);
        Assert.InRange(waited, expected, expected + 1);
        game.Host.RunSeconds(1f);
        Assert.False(curtain.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_reload_while_the_picture_spawns_spawns_nothing_more_takes_every_voxel_back_before_the_next_scene_and_the_next_level_comes_whole()
    {
        using var game = PictureGame();
        game.StartGameScene();
        game.Host.Frame();
        var gm = game.Find<GameManager>();
        // Pool and pieces are kept from the old scene, since what they do during its reload is the
        // point of the test.
        var oldPool = game.Find<PoolManager>().voxelsPool;
        var oldPieces = game.Find<PiecesManager>();
        // Makes sure the reload really starts in mid-spawn: some voxels are out, but not all.
        Assert.InRange(oldPieces.TotalPieces, 1, Voxels - 1);

        // Without a delay the reload begins before the remaining batches can finish the picture.
        gm.nextLevelLoadDelay = 0f;
        gm.LostGame();
        var loading = gm.loadingSceneBar.loadingScenePanel;
        int loads = game.GameSceneLoads;
        int piecesAtReload = -1;
        int stillOut = -1;
        while (true)
        {
            Assert.True(game.Host.Time.FrameCount < 100, "the level never reloaded");
            game.Host.Frame();
            // Leaves before the checks below, so stillOut keeps the last count taken before the
            // new scene came.
            if (game.GameSceneLoads != loads) break;
            // The loading panel marks the reload as under way; until it shows, the spawn may still
            // go on.
            if (!loading.ActiveSelf) continue;
            if (piecesAtReload < 0) piecesAtReload = oldPieces.TotalPieces;
            Assert.Equal(piecesAtReload, oldPieces.TotalPieces);
            // While loading, the number of voxels out may only fall. The negative start value
            // skips the first comparison.
            Assert.True(stillOut < 0 || oldPool.SpawnedCount <= stillOut, "a voxel was taken from the pool while the level reloaded");
            stillOut = oldPool.SpawnedCount;
        }
        Assert.True(piecesAtReload < Voxels, "the picture was whole before the reload");
        // The old pool had all its voxels back before the switch. This also proves that the loop
        // saw the reload, as stillOut would otherwise still be -1.
        Assert.Equal(0, stillOut);
        Assert.False(gm.levelParent!.IsAlive);

        game.Host.RunSeconds(1f);
        var pieces = game.Find<PiecesManager>();
        Assert.Equal(Voxels, pieces.TotalPieces);
        Assert.Equal(Voxels, game.Find<PoolManager>().voxelsPool.SpawnedCount);
        Assert.False(Curtain(game).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_voxels_of_a_finished_level_wait_across_the_reload_keep_nothing_of_it_and_the_next_level_counts_and_wins_with_them()
    {
        using var game = PictureGame();
        game.StartGameScene();
        game.Host.RunSeconds(1f);
        var gm = game.Find<GameManager>();
        var oldVoxels = gm.levelParent!.GetComponentsInChildren<DestructableVoxel>();
        Assert.Equal(Voxels, oldVoxels.Count);
        // Some freed and falling, the rest still standing, when the level ends.
        foreach (var voxel in oldVoxels.Where((_, i) => i % 3 == 0)) voxel.Damage(1f);
        // Gives the damaged voxels a few frames of movement, so the level ends with voxels in
        // different states.
        game.Host.RunFrames(5);

        game.LoseAndReload();

        // This is the new scene's pool; the old voxels have to belong to it now.
        var pool = game.Find<PoolManager>().voxelsPool;
        Assert.All(oldVoxels, v => Assert.True(v.IsAlive, "a voxel was destroyed at the reload instead of handed over"));
        Assert.All(oldVoxels, v => Assert.Same(pool, ObjectPool.PoolOf(v.GameObject)));
        // All of them are still waiting here, before the frames run in which the new level takes
        // them out.
        Assert.Equal(Voxels, pool.AvailableCount);
        // A waiting voxel that still pointed to a destroyed object of the old scene would carry it
        // into the next level.
        foreach (var voxel in oldVoxels)
            foreach (var component in voxel.GameObject.Components)
                SceneReferences.AssertNoneDead(component);

        game.Host.RunSeconds(1f);
        var pieces = game.Find<PiecesManager>();
        var generator = game.Find<GameManager>().levelParent!.Transform;
        Assert.Equal(Voxels, pieces.TotalPieces);
        // The new level uses the very same voxels, so each must be reset: under the new generator,
        // on its layer, kinematic again though a third had been freed, and reporting to the new
        // pieces manager.
        Assert.All(oldVoxels, v =>
        {
            Assert.Same(generator, v.Transform.Parent);
            Assert.Equal(DestructableVoxel.destructablesLayer, v.GameObject.Layer);
            Assert.True(v.rb.IsKinematic);
            Assert.Same(pieces, v.piecesManager);
        });

        // Pieces count only once play has started, so the flag is set by hand instead of pressing
        // play.
        game.Find<GamePlayManager>().hasGameStarted = true;
        foreach (var voxel in generator.GameObject.GetComponentsInChildren<DestructableVoxel>()) voxel.Damage(1f);
        // Leaves room for the falling pieces to be counted and for the delay of about two seconds
        // before the win.
        game.Host.RunSeconds(3f);
        Assert.Equal(Voxels, pieces.PiecesCompleted);
        Assert.True(game.Find<GamePlayManager>().levelComplete.completingLevel);
    }
}
