/*
 * Checks which element receives a press when several lie under the point. The tests build
 * overlapping elements on a UiScene and ask the host's hit tester directly, without pointer events
 * or frames. The answer is the target on top, a blocker that takes the press without being
 * interactable, or null when nothing is there.
 */
using System.Numerics;
using Pelterfall.Engine.UI;

namespace Pelterfall.Engine.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Size = new(300, 200);

    [Fact]
    public void Later_siblings_and_children_lie_on_top()
    {
        using var ui = new UiScene();
        var first = ui.Button("first", Vector2.Zero, Size);
        var second = ui.Button("second", Vector2.Zero, Size);
        // Centred 100 to the right and 50 wide, so it lies inside both large buttons but leaves
        // the centre of its parent free.
        var child = ui.Button("child", new Vector2(100, 0), new Vector2(50, 50), first.Transform);
        var hits = ui.Host.Input.HitTester!;

        Assert.Same(second, hits.HitTest(UiScene.CentreOf(second)));
        // The child of the lower sibling is drawn under the later sibling too.
        Assert.Same(second, hits.HitTest(UiScene.CentreOf(child)));

        second.GameObject.SetActive(false);
        Assert.Same(child, hits.HitTest(UiScene.CentreOf(child)));
        Assert.Same(first, hits.HitTest(UiScene.CentreOf(first)));
    }

    [Fact]
    public void A_higher_sorting_order_is_on_top_whatever_the_order_of_activation()
    {
        using var ui = new UiScene();
        var below = ui.Button("below", Vector2.Zero, Size);
        // Raises the first canvas above one that is created later and keeps its default order;
        // with order of creation alone, the later canvas would win.
        ui.Canvas.sortingOrder = 5;
        var other = ui.Host.CreateObject("other canvas").AddComponent<Canvas>();
        ui.Button("above", Vector2.Zero, Size, other.Transform);

        Assert.Same(below, ui.Host.Input.HitTester!.HitTest(UiScene.CentreOf(below)));
    }

    public enum Cover { Nothing, BlockingImage, ClickThroughImage, Label, ClickableLabel, InactiveImage, GroupLettingThrough }

    [Theory]
    [InlineData(Cover.Nothing, "button")]
    [InlineData(Cover.BlockingImage, "swallowed")]
    [InlineData(Cover.ClickThroughImage, "button")]
    [InlineData(Cover.Label, "button")]
    [InlineData(Cover.ClickableLabel, "swallowed")]
    [InlineData(Cover.InactiveImage, "button")]
    [InlineData(Cover.GroupLettingThrough, "button")]
    public void What_lies_over_a_button_decides_whether_it_gets_the_press(Cover cover, string expected)
    {
        using var ui = new UiScene();
        var button = ui.Button("button", Vector2.Zero, Size);
        // Added after the button as its sibling, so it lies on top and covers it completely.
        var over = ui.Element("over", Vector2.Zero, Size).GameObject;
        switch (cover)
        {
            // An image blocks presses by default, while a text lets them through until
            // raycastTarget is set.
            case Cover.BlockingImage: over.AddComponent<Image>(); break;
            case Cover.ClickThroughImage: over.AddComponent<Image>().raycastTarget = false; break;
            case Cover.Label: over.AddComponent<Text>(); break;
            case Cover.ClickableLabel: over.AddComponent<Text>().raycastTarget = true; break;
            case Cover.InactiveImage: over.AddComponent<Image>(); over.SetActive(false); break;
            case Cover.GroupLettingThrough: over.AddComponent<Image>(); over.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
        }

        var hit = ui.Host.Input.HitTester!.HitTest(UiScene.CentreOf(button));

        // A swallowed press is still a hit; null would mean that it goes on to the play area.
        Assert.NotNull(hit);
        // "another target" is not expected by any case, so it shows up only in the message of a
        // failure.
        Assert.Equal(expected, hit == button ? "button" : hit.Interactable ? "another target" : "swallowed");
    }

    [Fact]
    public void A_press_on_the_label_of_a_button_goes_to_the_button()
    {
        using var ui = new UiScene();
        var button = ui.Button("button", Vector2.Zero, Size);
        var label = ui.Element("label", Vector2.Zero, Size, button.Transform);
        // Makes the label a raycast target of its own. As a child of the button it passes the
        // press up to it, whereas the same label as a sibling swallows it.
        label.GameObject.AddComponent<Text>().raycastTarget = true;

        Assert.Same(button, ui.Host.Input.HitTester!.HitTest(UiScene.CentreOf(label)));
    }

    [Fact]
    public void Nothing_under_the_point_is_no_hit()
    {
        using var ui = new UiScene();
        ui.Button("button", Vector2.Zero, Size);
        // The button covers 300 by 200 around the centre, so the screen corner is empty.
        Assert.Null(ui.Host.Input.HitTester!.HitTest(new Vector2(5, 5)));
    }

    [Fact]
    public void An_inactive_canvas_takes_nothing()
    {
        using var ui = new UiScene();
        var button = ui.Button("button", Vector2.Zero, Size);
        // The button's own active flag is untouched; switching off the canvas above it is enough
        // to take it out of the search.
        ui.Canvas.GameObject.SetActive(false);
        Assert.Null(ui.Host.Input.HitTester!.HitTest(UiScene.CentreOf(button)));
    }
}
