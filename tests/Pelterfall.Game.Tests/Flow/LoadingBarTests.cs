/*
 * Checks that LoadingSceneBar shows its panel, cleans up memory once and fills its bar with the
 * load progress divided by 0.9, frame by frame, until the new scene takes over.
 */
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Flow;

public class LoadingBarTests
{
    [Fact]
    public void The_bar_shows_the_load_progress_over_nine_tenths()
    {
        using var test = new TestHost();
        var host = test.Host;
        // Two load frames give the bar one step in the middle: 0, then 0.5, then 1.
        host.Scenes.LoadFrames = 2;
        LoadingSceneBar loader = null!;
        host.Scenes.AddToBuild(new SceneDefinition("from", scene =>
        {
            var panel = scene.CreateObject("panel");
            // Starts hidden, so that the later check proves LoadScene itself shows it.
            panel.SetActive(false);
            var bar = scene.CreateObject("bar").AddComponent<Image>();
            loader = scene.CreateObject("loader").AddComponent<LoadingSceneBar>();
            loader.loadingScenePanel = panel;
            loader.loadingBar = bar;
            // Kept across the load, so the bar can be read after the switch.
            host.Scenes.KeepAcrossLoads(bar.GameObject);
            host.Scenes.KeepAcrossLoads(loader.GameObject);
        }));
        host.Scenes.AddToBuild(new SceneDefinition("to", _ => { }));
        host.Scenes.LoadNow(0);
        host.Frame();

        loader.LoadScene(1);
        Assert.True(loader.loadingScenePanel.ActiveSelf);
        Assert.Equal(0f, loader.loadingBar.fillAmount);
        Assert.Equal(1, host.Scenes.MemoryCleanups);
        host.Frame();
        Assert.Equal(0f, loader.loadingBar.fillAmount);
        // Half of the load is a progress of 0.45, and 0.45 / 0.9 gives 0.5.
        host.Frame();
        Assert.Equal(0.5f, loader.loadingBar.fillAmount, 3);
        host.Frame();
        Assert.Equal(1f, loader.loadingBar.fillAmount, 3);
        // The switch comes one frame after the bar is full, so the full bar is seen.
        host.Frame();
        Assert.Equal("to", host.Scenes.ActiveScene.Name);
    }
}
