/*
 * Checks how the scene manager loads, replaces, prepares and plays scenes, by driving a headless
 * test host frame by frame. Each test makes its own TestHost and advances it with Frame or
 * RunFrames, so progress and callbacks move only when the test asks. Events land in a shared
 * string list, written by LoggingMarker components or by the scene definitions of PreparedScenes.
 * The asserts then compare that list in exact order, which is why some tests clear it between
 * phases.
 */
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Scene;

public class SceneLoadTests
{

    [Fact]
    public void A_reload_replaces_the_scene_and_keeps_persistent_objects()
    {
        using var t = new TestHost();
        var host = t.Host;
        var log = new List<string>();
        // The build callback runs once per load, so this count tells the two levels apart and lets
        // only the first build make the keeper. The reload would otherwise add a second persistent
        // object.
        int builds = 0;
        host.Scenes.AddToBuild(new SceneDefinition("game", scene =>
        {
            builds++;
            var m = scene.CreateObject("level").AddComponent<LoggingMarker>();
            m.log = log; m.tag = $"level{builds}";
            if (builds == 1)
            {
                var keeper = scene.CreateObject("keeper").AddComponent<LoggingMarker>();
                keeper.log = log; keeper.tag = "keeper";
                host.Scenes.KeepAcrossLoads(keeper.GameObject);
            }
        }));
        host.Scenes.LoadNow(0);
        host.Frame();
        Assert.Equal(new[] { "level1.start", "keeper.start" }, log);
        log.Clear();

        var load = host.Scenes.LoadAsync(0);
        var seen = new List<(float progress, bool done)>();
        while (!load.IsDone)
        {
            // Sampled before the frame runs, so the list also holds the state before the first
            // frame. At least one sample must show the load ready at 0.9, within rounding, but not
            // yet done.
            seen.Add((load.Progress, load.IsDone));
            host.Frame();
            Assert.True(seen.Count < 20, "the load never finished");
        }
        Assert.Contains(seen, s => s.progress >= 0.9f - 1e-6f && !s.done);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(new[] { "level1.destroyed" }, log);

        // Finishing the load destroys level1, but level2 gets its start callback only in the next
        // frame. The keeper logs neither a second start nor a destroy.
        host.Frame();
        Assert.Equal(new[] { "level1.destroyed", "level2.start" }, log);
        var keeperObj = host.FindObjectOfType<LoggingMarker>(); // the level comes first in lookup order
        Assert.Equal("level2", keeperObj!.tag);
        Assert.Single(host.Scenes.Persistent.RootObjects);
        Assert.True(host.Scenes.Persistent.RootObjects[0].IsAlive);
        Assert.Equal(0, host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Objects_made_in_an_unplayed_scene_get_no_callbacks_and_no_lookup_finds_them()
    {
        using var t = new TestHost();
        var host = t.Host;
        var log = new List<string>();
        var unplayed = host.Scenes.CreateUnplayed("aside");
        var root = unplayed.CreateObject("root");
        var child = unplayed.CreateObject("child", root.Transform);
        foreach (var obj in new[] { root, child })
        {
            var m = obj.AddComponent<LoggingMarker>();
            m.log = log;
            m.tag = obj.Name;
        }
        // Toggling the child off and on gives the engine one more chance to start it, and three
        // frames follow. The log must still be empty.
        child.SetActive(false);
        child.SetActive(true);

        host.RunFrames(3);

        Assert.Empty(log);
        Assert.Null(host.FindObjectOfType<LoggingMarker>());
        Assert.Equal(new[] { "root", "child" }, unplayed.AllObjects().Select(o => o.Name));
        Assert.DoesNotContain(root, host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void An_unplayed_scene_put_into_play_replaces_the_active_one_as_a_load_does()
    {
        using var t = new TestHost();
        var host = t.Host;
        var log = new List<string>();
        LoggingMarker Marker(GameObject obj)
        {
            var m = obj.AddComponent<LoggingMarker>();
            m.log = log;
            m.tag = obj.Name;
            return m;
        }
        // This object goes into the active scene, while "aside" goes into the unplayed one. After
        // one frame only the first has started.
        Marker(host.CreateObject("before"));
        var unplayed = host.Scenes.CreateUnplayed("aside");
        Marker(unplayed.CreateObject("aside"));
        host.Frame();
        Assert.Equal(new[] { "before.start" }, log);
        var activated = new List<Pelterfall.Engine.Scene.Scene>();
        host.Scenes.SceneActivated += activated.Add;

        // Play hands back the scene it was given. One frame later the old scene's object has been
        // destroyed and the new one's started, in that order.
        Assert.Same(unplayed, host.Scenes.Play(unplayed));
        host.Frame();

        Assert.Equal(new[] { "before.start", "before.destroyed", "aside.start" }, log);
        Assert.Same(unplayed, host.Scenes.ActiveScene);
        Assert.Equal(new[] { unplayed }, activated);
        Assert.Equal("aside", host.FindObjectOfType<LoggingMarker>()!.tag);
        // A scene already in play cannot be played again, and a scene made by another host's
        // manager is refused with the same exception type.
        Assert.Throws<ArgumentException>(() => host.Scenes.Play(unplayed));
        using var other = new TestHost();
        Assert.Throws<ArgumentException>(() => host.Scenes.Play(other.Host.Scenes.CreateUnplayed("elsewhere")));
    }

    private sealed class LoggingMarker : Component
    {
        /// <summary>
        /// Assigned just after AddComponent returns, so no callback may run inside AddComponent; it
        /// would meet a null list.
        /// </summary>
        public List<string> log = null!;
        public string tag = "";

        protected internal override void OnStart() => log.Add($"{tag}.start");
        protected internal override void OnDestroyed() => log.Add($"{tag}.destroyed");
    }

    /// <summary>A scene whose preparation takes <paramref name="slices"/> frames, logging each slice and the composition.</summary>
    private static List<string> PreparedScenes(GameHost host, int slices, bool failHalfway = false)
    {
        var log = new List<string>();
        // An iterator, so nothing in it runs until the load asks for the first slice, and each
        // yield hands control back until the next request.
        IEnumerable<float> Prepare(GameHost h)
        {
            Assert.Same(host, h);
            for (int i = 1; i <= slices; i++)
            {
                log.Add($"slice {i}");
                // The slice is logged before the throw. With 4 slices, i = 2 gives 4 > 4, which is
                // false, and i = 3 gives 6 > 4, so "slice 3" is logged and "slice 4" never is.
                if (failHalfway && i * 2 > slices) throw new InvalidOperationException("no room");
                yield return (float)i / slices;
            }
        }
        // On a host with nothing in its build list, "from" gets index 0 and "to" index 1, and the
        // callers load them by those numbers.
        host.Scenes.AddToBuild(new SceneDefinition("from", _ => log.Add("from composed")));
        host.Scenes.AddToBuild(new SceneDefinition("to", _ => log.Add("to composed"), Prepare));
        return log;
    }

    [Theory]
    [InlineData(1)] // shorter than the load itself: the load keeps its own pace
    [InlineData(8)] // longer: the load waits for it
    public void A_scene_prepares_one_slice_a_loading_frame_and_is_composed_only_once_its_preparation_has_ended(int slices)
    {
        using var t = new TestHost();
        var host = t.Host;
        host.Scenes.LoadFrames = 3;
        var log = PreparedScenes(host, slices);
        host.Scenes.LoadNow(0);
        // Loading "from", which has no preparation, measures the load's own pace as a baseline.
        // Clearing the log afterwards drops the "from composed" entries, so the later counts cover
        // "to" alone.
        int plainFrames = FramesToLoad(host, 0);
        log.Clear();

        var load = host.Scenes.LoadAsync(1);
        var progress = new List<float>();
        int frames = 0;
        while (!load.IsDone)
        {
            host.Frame();
            progress.Add(load.Progress);
            Assert.True(++frames < 50, "the load never finished");
            // One slice a frame, all of them before the composition.
            Assert.Equal(Math.Min(frames, slices), log.Count(l => l.StartsWith("slice")));
            if (!load.IsDone) Assert.DoesNotContain("to composed", log);
        }

        Assert.Equal("to composed", log[^1]);
        Assert.Equal(slices, log.Count - 1);
        // The frame after the last slice ends the preparation; the scene comes in the frame after the load is ready.
        Assert.Equal(Math.Max(plainFrames, slices + 2), frames);
        // The last two samples are the ready frame and the done frame. Of 10 samples, the first 8
        // must stay below 0.9.
        Assert.All(progress.SkipLast(2), p => Assert.True(p < 0.9f, $"the load was ready at {p} while still preparing"));
        // A list equal to its own sorted copy never goes down.
        Assert.Equal(progress, progress.Order());
        Assert.Equal("to", host.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Counts the frames from the request until the load reports it is done.
    /// </summary>
    private static int FramesToLoad(GameHost host, int buildIndex)
    {
        var load = host.Scenes.LoadAsync(buildIndex);
        int frames = 0;
        while (!load.IsDone) { host.Frame(); frames++; }
        return frames;
    }

    [Fact]
    public void A_preparation_that_fails_is_logged_and_the_scene_still_loads()
    {
        using var t = new TestHost();
        var host = t.Host;
        var log = PreparedScenes(host, slices: 4, failHalfway: true);
        host.Scenes.LoadNow(0);

        var load = host.Scenes.LoadAsync(1);
        for (int i = 0; i < 20 && !load.IsDone; i++) host.Frame();

        Assert.True(load.IsDone);
        Assert.Equal("to", host.Scenes.ActiveScene.Name);
        // The log is not cleared after LoadNow, so it opens with "from composed". The exception
        // ends the preparation at slice 3, and composition follows all the same.
        Assert.Equal(["from composed", "slice 1", "slice 2", "slice 3", "to composed"], log);
        Assert.Contains(host.Log.RecentLines, l => l.Contains("preparing scene \"to\"") && l.Contains("no room"));
    }

    [Fact]
    public void Loading_an_unknown_scene_index_fails_clearly()
    {
        using var t = new TestHost();
        // The host has no scenes in its build list here. The call itself throws, rather than
        // returning a load that fails later.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.Host.Scenes.LoadAsync(3));
        Assert.Contains("#3", e.Message);
    }
}
