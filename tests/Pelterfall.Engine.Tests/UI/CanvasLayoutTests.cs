/*
 * Checks how canvas units become screen pixels. UiScene builds a canvas for a given screen size,
 * elements are placed on it by anchors, pivot, offset and size, and their screen rects are
 * compared with worked numbers. The reference screen is 1080 by 1920, so a 540 by 960 screen
 * halves every length. Y grows upwards from the bottom-left corner.
 */
using System.Numerics;
using Pelterfall.Engine.UI;

namespace Pelterfall.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1280 by 1024 these are 1.185
    /// and 0.5333, so height decides and the canvas is 1280 / 0.5333 = 2400 units wide.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    // Wider than the reference: height decides, the canvas gains width.
    [InlineData(1280, 1024, 0.53333f, 2400f, 1920f)]
    // Taller than the reference: width decides, the canvas gains height.
    [InlineData(540, 1200, 0.5f, 1080f, 2400f)]
    public void The_whole_reference_screen_fits_and_the_canvas_covers_the_screen(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiScene(width, height);
        Assert.Equal(scale, ui.Canvas.scaleFactor, 4);
        Assert.Equal(canvasWidth, ui.Canvas.size.X, 1);
        Assert.Equal(canvasHeight, ui.Canvas.size.Y, 1);
    }

    public static TheoryData<int, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Placements()
    {
        // Size is added to the span between the anchors, so it is negative where an element is
        // inset. The top bar is 1080 - 40 = 1040 wide, and its pivot on the top edge puts its
        // bottom at 1920 - 120 = 1800.
        var cases = new (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size, ScreenRect Expected)[]
        {
            (new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100), new(440, 910, 200, 100)),
            (Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(200, 100), new(860, 1790, 200, 100)),
            (Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(300, 50), new(10, 20, 300, 50)),
            // A bar stretched across the top.
            (new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(-40, 120), new(20, 1800, 1040, 120)),
            // Stretched over the whole canvas with margins.
            (Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-100, -200), new(50, 100, 980, 1720)),
        };
        var data = new TheoryData<int, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect>();
        foreach (var c in cases)
        {
            data.Add(1080, c.Min, c.Max, c.Pivot, c.Position, c.Size, c.Expected);
            var e = c.Expected;
            // The same layout on a screen of half the width must give the same rect with position
            // and size halved.
            data.Add(540, c.Min, c.Max, c.Pivot, c.Position, c.Size, new ScreenRect(e.X / 2, e.Y / 2, e.Width / 2, e.Height / 2));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_give_the_screen_rect(int width, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, ScreenRect expected)
    {
        // Multiplies before dividing: 540 * 16 / 9 is 960, whereas 16 / 9 alone would be 1 in
        // integer arithmetic.
        using var ui = new UiScene(width, width * 16 / 9);
        var rect = ui.Element("e", position, size, anchorMin: anchorMin, anchorMax: anchorMax, pivot: pivot);
        AssertRect(expected, rect.GetScreenRect());
    }

    [Theory]
    [InlineData(1080, 1f)]
    [InlineData(540, 0.5f)]
    public void Children_lay_out_in_their_parents_rect(int width, float scale)
    {
        using var ui = new UiScene(width, width * 16 / 9);
        var panel = ui.Element("panel", new Vector2(100, 0), new Vector2(400, 400));
        var corner = ui.Element("corner", new Vector2(10, 10), new Vector2(50, 50), panel.Transform,
            anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero);
        var fill = ui.Element("fill", Vector2.Zero, new Vector2(-40, -40), panel.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One);

        // The panel's centre is at 540 + 100 = 640, so its left edge is at 440. The corner is 10
        // further in, and the fill is 40 smaller than the panel, leaving 20 on each side.
        AssertRect(Scaled(new ScreenRect(440, 760, 400, 400), scale), panel.GetScreenRect());
        AssertRect(Scaled(new ScreenRect(450, 770, 50, 50), scale), corner.GetScreenRect());
        AssertRect(Scaled(new ScreenRect(460, 780, 360, 360), scale), fill.GetScreenRect());
    }

    [Fact]
    public void An_element_anchored_to_an_edge_follows_it_when_the_screen_changes()
    {
        using var ui = new UiScene();
        var badge = ui.Element("badge", new Vector2(-20, -20), new Vector2(100, 100), anchorMin: Vector2.One, anchorMax: Vector2.One, pivot: Vector2.One);

        ui.Resize(1280, 1024);
        var r = badge.GetScreenRect();

        float s = 1024f / 1920f;
        // The offset shrinks with the canvas: 20 units at a scale of 0.5333 are about 10.7 px from
        // the new edge.
        Assert.Equal(1280f - 20 * s, r.Max.X, 2);
        Assert.Equal(1024f - 20 * s, r.Max.Y, 2);
        Assert.Equal(new Vector2(-20, -20), badge.anchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_element_and_its_offset()
    {
        using var ui = new UiScene(540, 960);
        var button = ui.Element("button", Vector2.Zero, new Vector2(100, 100));
        var marker = ui.Element("marker", new Vector2(300, -200), new Vector2(10, 10));
        // World positions are in pixels: the centre (270, 480) plus half of (300, -200) is (420,
        // 380).
        Assert.Equal(new Vector3(420, 380, 0), marker.Transform.Position);

        // What a tween to a marker's world position does.
        button.Transform.Position = marker.Transform.Position;

        // The offset is worked back from the new position into canvas units, undoing the 0.5
        // scale.
        Assert.Equal(new Vector2(300, -200), button.anchoredPosition);
        AssertRect(new ScreenRect(395, 355, 50, 50), button.GetScreenRect());
    }

    [Fact]
    public void Reparenting_keeps_the_offset_and_a_spawn_keeps_its_world_place()
    {
        using var ui = new UiScene();
        var panel = ui.Element("panel", new Vector2(-200, 0), new Vector2(400, 400));
        var badge = ui.Element("badge", new Vector2(-10, -10), new Vector2(50, 50), anchorMin: Vector2.One, anchorMax: Vector2.One, pivot: Vector2.One);

        badge.Transform.SetParent(panel.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(-10, -10), badge.anchoredPosition);
        // The panel spans 140 to 540 across and 760 to 1160 up, so its top right corner less 10
        // each way is (530, 1150).
        Assert.Equal(new Vector2(530, 1150), badge.GetScreenRect().Max);

        var template = ui.Host.CreateTemplate("reward");
        var rect = template.AddComponent<RectTransform>();
        // Both anchors at the bottom-left corner make the offset equal to the world position on a
        // canvas of scale 1.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        var spawned = ui.Host.Instantiate(template, new Vector3(300, 400, 0), Quaternion.Identity, ui.Canvas.Transform);
        Assert.Equal(new Vector2(300, 400), spawned.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Assert.Equal(new Vector2(300, 400), spawned.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void Scale_grows_the_rect_about_its_pivot()
    {
        using var ui = new UiScene();
        var rect = ui.Element("e", Vector2.Zero, new Vector2(200, 100), anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero);
        rect.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The pivot is the bottom-left corner, which stays at (0, 0) while the rect grows right
        // and up.
        AssertRect(new ScreenRect(0, 0, 400, 200), rect.GetScreenRect());
    }

    /// <summary>
    /// Scales the origin as well as the size, because the rects are measured from the screen's
    /// corner.
    /// </summary>
    private static ScreenRect Scaled(ScreenRect r, float s) => new(r.X * s, r.Y * s, r.Width * s, r.Height * s);

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
