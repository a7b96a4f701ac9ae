/*
 * Builds a button, a slider and a scrollbar through UiFactory on one canvas, then checks them by
 * what a player would see: a click that gets counted, and the screen rectangles of the fill and
 * the handle.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;

namespace Pelterfall.Engine.Tests.UI;

public class UiFactoryTests
{
    [Fact]
    public void Built_widgets_are_wired_to_their_parts()
    {
        using var ui = new UiScene();
        var host = ui.Host;
        var canvas = ui.Canvas.Transform;

        var button = UiFactory.Button(canvas, "Play", "PLAY", 72f, Color.Green, Color.White, UiFactory.Centre, new Vector2(0, -600), new Vector2(400, 160));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The click is aimed at the label's centre, so it has to reach the button through its
        // child text. The count is read only after a frame has run.
        host.Click(UiScene.CentreOf(button.GetComponentInChildren<Text>()!));
        host.Frame();
        Assert.Equal(1, clicks);

        var slider = UiFactory.Slider(canvas, "Balls", Color.Gray, Color.Yellow, UiFactory.Centre, Vector2.Zero, new Vector2(600, 50));
        slider.maxValue = 4f;
        slider.value = 1f;
        // The fill area is inset by 5 on each side: 590 wide, a quarter of it filled.
        Assert.Equal(147.5f, slider.fillRect!.GetScreenRect().Width, 2);

        var scrollbar = UiFactory.Scrollbar(canvas, "List", Color.Gray, Color.White, UiFactory.Centre, new Vector2(0, 300), new Vector2(800, 40));
        scrollbar.size = 0.5f;
        scrollbar.value = 1f;
        var track = scrollbar.GetComponent<RectTransform>()!.GetScreenRect();
        var handle = scrollbar.handleRect!.GetScreenRect();
        // At value 1 the handle's right edge meets the track's, and size 0.5 of an 800 wide track
        // makes it 400 wide.
        Assert.Equal(track.Max.X, handle.Max.X, 2);
        Assert.Equal(400f, handle.Width, 2);
    }
}
