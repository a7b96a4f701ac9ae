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
            seen.Add((load.Progress, load.IsDone));
            host.Frame();
            Assert.True(seen.Count < 20, "the load never finished");
        }
        Assert.Contains(seen, s => s.progress >= 0.9f - 1e-6f && !s.done);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(new[] { "level1.destroyed" }, log);

        host.Frame();
        Assert.Equal(new[] { "level1.destroyed", "level2.start" }, log);
        var keeperObj = host.FindObjectOfType<LoggingMarker>(); // the level comes first in lookup order
        Assert.Equal("level2", keeperObj!.tag);
        Assert.Single(host.Scenes.Persistent.RootObjects);
        Assert.True(host.Scenes.Persistent.RootObjects[0].IsAlive);
        Assert.Equal(0, host.Scenes.ActiveScene.BuildIndex);
    }

    private sealed class LoggingMarker : Component
    {
        public List<string> log = null!;
        public string tag = "";

        protected internal override void OnStart() => log.Add($"{tag}.start");
        protected internal override void OnDestroyed() => log.Add($"{tag}.destroyed");
    }

    [Fact]
    public void Loading_an_unknown_scene_index_fails_clearly()
    {
        using var t = new TestHost();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.Host.Scenes.LoadAsync(3));
        Assert.Contains("#3", e.Message);
    }
}
