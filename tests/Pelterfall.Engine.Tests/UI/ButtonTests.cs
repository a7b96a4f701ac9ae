/*
 * Drives a button with simulated pointer input and checks which side receives it. Scene builds a
 * button on a 540 by 960 screen and counts its clicks and the presses that reach the play area.
 * The tests send pointer events, run a frame, and read the counts or the button's look.
 */
using System.Numerics;
using Pelterfall.Engine.UI;

namespace Pelterfall.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// A class, so the listeners and the test share one instance; a struct would be returned as a
    /// copy and its counts would stay at 0.
    /// </summary>
    private sealed class Counts
    {
        public int Clicks;
        public int PlayPresses;
    }

    private static (UiScene Ui, Button Button, Counts Counts) Scene()
    {
        var ui = new UiScene(540, 960);
        var button = ui.Button("play", new Vector2(0, -500), new Vector2(400, 150));
        var counts = new Counts();
        button.onClick.AddListener(() => counts.Clicks++);
        ui.Host.Input.PlayAreaPressed.AddListener(() => counts.PlayPresses++);
        return (ui, button, counts);
    }

    [Fact]
    public void A_click_on_the_button_fires_it_and_a_press_beside_it_goes_to_play()
    {
        var (ui, button, counts) = Scene();
        // Deconstructed variables cannot be declared with using, so this second variable disposes
        // the scene when the test ends.
        using var _ = ui;
        var centre = UiScene.CentreOf(button);

        ui.Host.Click(centre);
        ui.Host.Frame();
        Assert.Equal((1, 0), (counts.Clicks, counts.PlayPresses));

        // The button spans 100 px each side of the centre at this screen size.
        ui.Host.Click(centre + new Vector2(110, 0));
        ui.Host.Frame();
        // The click count stays at 1: the second press, 10 px beyond the edge, went to play alone.
        Assert.Equal((1, 1), (counts.Clicks, counts.PlayPresses));
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    public void Only_a_release_over_an_interactable_button_clicks(bool interactable, bool releaseOver, int clicks)
    {
        var (ui, button, counts) = Scene();
        using var _ = ui;
        button.interactable = interactable;
        var centre = UiScene.CentreOf(button);

        ui.Host.PointerDown(centre);
        // (5, 5) lies in the screen corner, far outside the button, so this release ends the press
        // without a click.
        ui.Host.PointerUp(releaseOver ? centre : new Vector2(5, 5));
        ui.Host.Frame();

        Assert.Equal(clicks, counts.Clicks);
        // Pressing a disabled button is still a press on the interface, not on the play area.
        Assert.Equal(0, counts.PlayPresses);
    }

    [Fact]
    public void A_group_that_is_not_interactable_locks_the_buttons_below_it()
    {
        var (ui, button, counts) = Scene();
        using var _ = ui;
        // The group sits on the canvas, above the button, whose own flag is left alone;
        // IsInteractable has to take both into account.
        ui.Canvas.GameObject.AddComponent<CanvasGroup>().interactable = false;

        ui.Host.Click(UiScene.CentreOf(button));
        ui.Host.Frame();

        Assert.Equal(0, counts.Clicks);
        Assert.False(button.IsInteractable);
    }

    [Fact]
    public void The_graphic_shows_pressed_and_disabled_looks()
    {
        var (ui, button, _) = Scene();
        using var __ = ui;
        var image = button.GetComponent<Image>()!;
        ui.Host.Frame();
        Assert.Equal(button.normalColor, image.tint);

        ui.Host.PointerDown(UiScene.CentreOf(button));
        ui.Host.Frame();
        Assert.True(button.isPressed);
        Assert.Equal(button.pressedColor, image.tint);

        ui.Host.PointerUp(UiScene.CentreOf(button));
        // Disabled before the next frame, so that frame goes straight from the pressed to the
        // disabled look.
        button.interactable = false;
        ui.Host.Frame();
        Assert.Equal(button.disabledColor, image.tint);
        Assert.Equal(0.5f, image.DrawColor(1f).A);
    }
}
