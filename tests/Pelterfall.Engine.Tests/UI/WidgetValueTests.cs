/*
 * Checks the number rules of the widgets: clamping, the fraction a value stands for, and the
 * anchors and colours derived from it. Widgets are put together by hand from UiScene elements,
 * with fillRect or handleRect assigned directly. Most results are read back straight after a
 * setter, without running a frame, so the setters must update the anchors at once. Only the fade
 * test runs the host, because a tween needs time to pass.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Tweening;
using Pelterfall.Engine.UI;

namespace Pelterfall.Engine.Tests.UI;

public class WidgetValueTests
{
    /// <summary>
    /// NaN has its own case because it fails every comparison, so a clamp made of plain less-than
    /// and greater-than tests would let it through. It must end as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_zero_and_one(float set, float expected)
    {
        using var ui = new UiScene();
        var image = ui.Element("bar", Vector2.Zero, new Vector2(100, 10)).GameObject.AddComponent<Image>();
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }

    /// <summary>
    /// The fraction is (value - min) / (max - min), which also holds for a reversed range: from 10
    /// to 0, value 4 gives (4 - 10) / (0 - 10) = 0.6. The empty range 5 to 5 would divide by zero
    /// and must give 0 instead. NaN falls back to the minimum.
    /// </summary>
    [Theory]
    // min, max, value set → value kept, fraction of the range
    [InlineData(0f, 10f, 4f, 4f, 0.4f)]
    [InlineData(0f, 10f, 12f, 10f, 1f)]
    [InlineData(2f, 10f, -3f, 2f, 0f)]
    [InlineData(5f, 5f, 7f, 5f, 0f)]
    [InlineData(10f, 0f, 4f, 4f, 0.6f)]
    [InlineData(0f, 10f, float.NaN, 0f, 0f)]
    public void A_slider_keeps_its_value_in_its_range_and_fills_to_it(float min, float max, float value, float kept, float fraction)
    {
        using var ui = new UiScene();
        var slider = ui.Element("slider", Vector2.Zero, new Vector2(500, 40)).GameObject.AddComponent<Slider>();
        // The fill has no size of its own, so its width comes from its anchors alone: fraction 0.4
        // of a 500 wide slider is 200.
        var fill = ui.Element("fill", Vector2.Zero, Vector2.Zero, slider.Transform);
        slider.fillRect = fill;
        slider.minValue = min;
        slider.maxValue = max;
        slider.value = value;

        Assert.Equal(kept, slider.value);
        Assert.Equal(fraction, slider.normalizedValue, 5);
        Assert.Equal(new Vector2(fraction, 1f), fill.anchorMax);
        Assert.Equal(fraction * 500f, fill.GetScreenRect().Width, 2);
    }

    [Fact]
    public void Lowering_a_sliders_maximum_pulls_its_value_down()
    {
        using var ui = new UiScene();
        var slider = ui.Element("slider", Vector2.Zero, new Vector2(500, 40)).GameObject.AddComponent<Slider>();
        slider.maxValue = 10f;
        slider.value = 8f;
        // The value is not set again here, so the maximum's setter itself has to pull 8 down to 5.
        slider.maxValue = 5f;
        Assert.Equal(5f, slider.value);
    }

    [Fact]
    public void A_scrollbar_stays_within_zero_and_one_and_says_when_it_moves()
    {
        using var ui = new UiScene();
        var bar = ui.Element("scrollbar", Vector2.Zero, new Vector2(1000, 40)).GameObject.AddComponent<Scrollbar>();
        var handle = ui.Element("handle", Vector2.Zero, Vector2.Zero, bar.Transform);
        bar.handleRect = handle;
        bar.size = 0.25f;
        int changes = 0;
        bar.onValueChanged.AddListener(() => changes++);

        // Six presses of the right arrow from 0.
        for (int i = 0; i < 6; i++) bar.value += 0.2f;
        Assert.Equal(1f, bar.value);
        // The fifth step reaches 1. The sixth is clamped back to 1, changes nothing and so must
        // not be reported.
        Assert.Equal(5, changes);
        // The handle travels over what its size leaves free: value 1 × (1 - 0.25) = 0.75. At value
        // 0 it spans 0 to 0.25.
        Assert.Equal(new Vector2(0.75f, 0f), handle.anchorMin);

        bar.value = -3f;
        Assert.Equal(0f, bar.value);
        Assert.Equal(new Vector2(0.25f, 1f), handle.anchorMax);

        bar.size = 4f;
        Assert.Equal(1f, bar.size);
    }

    [Fact]
    public void Alpha_fades_the_colour_and_groups_multiply_it()
    {
        using var ui = new UiScene();
        var panel = ui.Element("panel", Vector2.Zero, new Vector2(100, 100));
        panel.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = ui.Element("label", Vector2.Zero, new Vector2(100, 100), panel.Transform).GameObject.AddComponent<Text>();
        label.color = new Color(1f, 0.5f, 0f);

        label.Alpha = 0.6f;
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.6f), label.color);

        var drawn = new List<UiElement>();
        ui.Canvas.CollectDrawOrder(drawn);
        var element = drawn.Single(e => e.Rect.GameObject == label.GameObject);
        // The group's 0.5 times the label's 0.6 gives 0.3. The group's share arrives with the draw
        // list and leaves the label's own alpha at 0.6.
        Assert.Equal(0.3f, label.DrawColor(element.GroupAlpha).A, 5);
    }

    [Fact]
    public void A_fade_tween_drives_an_images_alpha()
    {
        using var ui = new UiScene();
        var curtain = ui.Element("curtain", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Image>();
        curtain.color = Color.Black;

        curtain.FadeTo(0.5f, 0.3f);
        // Runs past the tween's 0.3 seconds, so the end value is read and not one on the way.
        ui.Host.RunSeconds(0.4f);

        Assert.Equal(0.5f, curtain.color.A, 4);
        Assert.Equal(0f, curtain.color.R);
    }
}
