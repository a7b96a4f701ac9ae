/*
 * Measures the bytes allocated by hit tests on three spots: a button, a plain panel and empty play
 * area. The scene is built first, outside the measurement, and the answers are checked after it.
 * The class shares the allocation-counting collection with the tween tests, so xUnit does not run
 * the two in parallel.
 */
using System.Numerics;
using Pelterfall.Engine.UI;

namespace Pelterfall.Engine.Tests.UI;

/// <summary>Every press of a level is hit-tested over the interface: the test makes no garbage.</summary>
[Collection(AllocationCounting.Name)]
public class HitTestAllocationTests
{
    [Fact]
    public void Hit_testing_a_press_allocates_nothing_on_a_button_a_panel_or_the_play_area()
    {
        using var ui = new UiScene();
        var size = new Vector2(300, 200);
        var button = ui.Button("button", new Vector2(0, 400), size);
        var panel = ui.Element("panel", new Vector2(0, -400), size).GameObject;
        panel.AddComponent<Image>();
        // Labels and pictures that let presses through lie over all of them.
        for (int i = 0; i < 6; i++) ui.Element("label " + i, new Vector2(0, 300 * i - 800), size).GameObject.AddComponent<Text>();
        var hits = ui.Host.Input.HitTester!;
        var onButton = UiScene.CentreOf(button);
        var onPanel = UiScene.CentreOf(panel.GetComponent<Image>()!);
        var onPlay = new Vector2(20, 20);

        long bytes = AllocationCounting.SteadyBytes(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            hits.HitTest(onButton);
            hits.HitTest(onPanel);
            hits.HitTest(onPlay);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, bytes);
        // Confirms that the measured calls really took the three different paths.
        Assert.Same(button, hits.HitTest(onButton));
        Assert.NotNull(hits.HitTest(onPanel));
        Assert.Null(hits.HitTest(onPlay));
    }
}
