/*
 * Sends a slider through TemplateWriter and TemplateReader and checks that the copy has the same
 * range, value and layout. The values are set away from the ones the factory was given, so a copy
 * that was merely rebuilt would not pass.
 */
using System.Numerics;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;

namespace Pelterfall.Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void Widgets_keep_their_layout_and_values_through_a_template_file()
    {
        // The component types are registered before anything is written or read.
        ComponentRegistry.Register<RectTransform>();
        ComponentRegistry.Register<Image>();
        ComponentRegistry.Register<Slider>();
        using var ui = new UiScene();
        var slider = UiFactory.Slider(ui.Canvas.Transform, "Balls", Color.Gray, Color.Yellow, UiFactory.Centre, new Vector2(0, 300), new Vector2(600, 50));
        var rect = slider.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        slider.maxValue = 4f;
        slider.value = 3f;

        var copy = TemplateReader.Read(ui.Host, TemplateWriter.Write(slider.GameObject), "test");
        var copied = copy.GetComponent<Slider>()!;
        var copiedRect = copy.GetComponent<RectTransform>()!;

        Assert.Equal((4f, 3f), (copied.maxValue, copied.value));
        Assert.Equal(new Vector2(0.5f, 1f), copiedRect.anchorMin);
        Assert.Equal(new Vector2(600, 50), copiedRect.sizeDelta);
        Assert.Equal(new Vector2(0, 300), copiedRect.anchoredPosition);
        // Value 3 of 4 puts the fill's right anchor at 0.75. Reading it through the copy's
        // fillRect also shows that the reference to the fill element came through.
        Assert.Equal(new Vector2(0.75f, 1f), copied.fillRect!.anchorMax);
    }
}
