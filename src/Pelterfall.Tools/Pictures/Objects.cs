/*
 * Builds the pictures of everyday things from layered shapes on a PixelCanvas. Each entry pairs a
 * name and size with a drawing callback, which runs when the picture is rendered. Within a
 * callback the order of calls is the stacking order: a later shape replaces the pixels it covers
 * and can shade the ones below and to the right. Coordinates are in pixels with y running down,
 * and shapes may run past the canvas, which clips them. The bounds passed to Fill only place the
 * light; the test function alone decides what is painted.
 */
using static Pelterfall.Tools.Pictures.Ink;

namespace Pelterfall.Tools.Pictures;

internal static class Objects
{
    public static IEnumerable<Picture> All =>
    [
        new("heart", 28, 24, c =>
        {
            c.Fill((x, y) =>
            {
                // Scales to a centre at (14, 11) and flips y, so v is positive in the upper half.
                double u = (x - 14) / 12.5, v = (11 - y) / 11.5;
                double a = u * u + v * v - 0.55;
                // The v cubed term changes sign with v: above the centre it widens the shape into
                // two lobes, below it narrows it to a point. On the middle line u is 0, so the
                // test is v * v <= 0.55, which runs from about y = 2.5 to 19.5.
                return a * a * a - u * u * v * v * v * 1.4 <= 0;
            }, Red, Light.Round, (1, 1, 27, 23));
            c.Ellipse(8.5, 7, 2.2, 1.6, Rgb.Hex(0xffd8d8), Light.Flat);
        }),
        new("mushroom", 32, 32, c =>
        {
            c.Ellipse(16, 30, 14, 2.5, DarkGreen);
            c.RoundRect(11, 15, 21, 30, 3, Cream, Light.Column);
            // The cap is an ellipse with radii 15 and 14 around (16, 17), cut off at y = 18. The
            // bounds cover the uncut ellipse, so the light falls as on the whole ball.
            c.Fill((x, y) => y < 18 && (x - 16) * (x - 16) / 225.0 + (y - 17) * (y - 17) / 196.0 <= 1, Red, Light.Round, (1, 3, 31, 31));
            c.Ellipse(9, 11, 3, 2.2, White);
            c.Circle(18, 7, 2.5, White);
            c.Ellipse(24.5, 13, 2.5, 2, White);
            c.Circle(14, 14.5, 1.5, White);
            c.Ellipse(13.5, 21, 1, 1.8, DarkBrown, Light.Flat);
            c.Ellipse(18.5, 21, 1, 1.8, DarkBrown, Light.Flat);
        }),
        new("apple", 28, 30, c =>
        {
            c.Ellipse(9, 16, 8, 10, Red);
            c.Ellipse(19, 16, 8, 10, Red);
            c.Ellipse(14, 18, 11, 10, Red);
            c.Line(14, 8, 15, 2, 2, DarkBrown);
            c.Polygon(Leaf, Light.Round, 15, 5, 20, 1, 25, 3, 20, 6);
            c.Ellipse(8, 11, 1.6, 2.6, Rgb.Hex(0xffc8c0), Light.Flat);
        }),
        new("rocket", 28, 48, c =>
        {
            c.Polygon(Orange, Light.Vertical, 9, 38, 14, 47, 19, 38);
            c.Polygon(Yellow, Light.Flat, 11, 38, 14, 44, 17, 38);
            c.Polygon(Red, Light.Bevel, 8, 26, 2, 36, 2, 39, 8, 35);
            c.Polygon(Red, Light.Bevel, 20, 26, 26, 36, 26, 39, 20, 35);
            c.RoundRect(8, 12, 20, 38, 2, Rgb.Hex(0xe0e4ea), Light.Column);
            // The nose's half-width grows from 0 at y = 1 to 6 at y = 14, where it matches the
            // hull's sides at x = 8 and 20. Max holds the root at 0 above the tip.
            c.Fill((x, y) => y < 14 && Math.Abs(x - 14) <= 6 * Math.Sqrt(Math.Max(0, (y - 1) / 13.0)), Red, Light.Column, (8, 1, 20, 14));
            c.Circle(14, 20, 4, DarkGrey);
            c.Circle(14, 20, 2.8, Sky);
            // The space has no palette entry, so only (12, 18) and (13, 19) turn white.
            c.Pixels(12, 18, new Dictionary<char, Rgb> { ['w'] = White }, "w ", " w");
            c.Rect(12, 30, 16, 38, Red, Light.Column);
            c.Rect(8, 36, 20, 38, DarkGrey);
        }),
        new("house", 40, 40, c =>
        {
            c.Rect(27, 4, 31, 14, Rgb.Hex(0xa04830));
            c.Rect(26, 3, 32, 5, DarkGrey);
            c.Rect(5, 18, 35, 39, Rgb.Hex(0xf0d8a8));
            for (int y = 21; y < 39; y += 3) c.Line(6, y, 34, y, 0.7, Rgb.Hex(0xd8bc88), Light.Flat);
            // The roof is a band: three outer points, then back along the inner edge. The next
            // polygon reuses that inner edge, so change both together. The chimney is drawn
            // earlier so that the roof hides its foot.
            c.Polygon(Red, Light.Vertical, 1, 20, 20, 3, 39, 20, 35, 21, 20, 8, 5, 21);
            c.Polygon(Rgb.Hex(0xa83028), Light.Flat, 5, 21, 20, 8, 35, 21);
            c.Circle(20, 15, 2.5, Sky, Light.Flat);
            c.RoundRect(16, 27, 24, 39, 3, Brown);
            c.Circle(22, 33.5, 0.9, Gold, Light.Flat);
            // Each window is a 7 by 7 frame with a 5 by 5 pane; the one-pixel bars through the
            // middle leave four 2 by 2 panes.
            foreach (int wx in new[] { 7, 27 })
            {
                c.Rect(wx, 24, wx + 7, 31, White);
                c.Rect(wx + 1, 25, wx + 6, 30, Sky, Light.Vertical);
                c.Rect(wx + 3, 25, wx + 4, 30, White, Light.Flat);
                c.Rect(wx + 1, 27, wx + 6, 28, White, Light.Flat);
            }
        }),
        new("key", 40, 22, c =>
        {
            c.Circle(9, 11, 8.5, Gold);
            // Erasing returns the pixels to background, so the hole is transparent and its rim
            // gets the dark outline. It must follow the disc, which would otherwise fill it again.
            c.Erase((x, y) => (x - 9) * (x - 9) + (y - 11) * (y - 11) <= 12);
            c.Rect(16, 9, 37, 14, Gold, Light.Column);
            c.Rect(28, 14, 31, 19, Gold);
            c.Rect(33, 14, 36, 20, Gold);
        }),
        new("crown", 36, 28, c =>
        {
            c.Polygon(Gold, Light.Vertical, 2, 8, 9, 15, 12, 3, 18, 12, 24, 3, 27, 15, 34, 8, 31, 24, 5, 24);
            c.Rect(5, 20, 31, 26, Rgb.Hex(0xd89820));
            c.Circle(2, 7, 2, Gold);
            c.Circle(12, 3, 2, Gold);
            c.Circle(24, 3, 2, Gold);
            c.Circle(34, 7, 2, Gold);
            c.Circle(18, 12.5, 2.2, Red);
            c.Ellipse(10, 23, 2, 1.8, Blue);
            c.Ellipse(18, 23, 2.2, 1.8, Green);
            c.Ellipse(26, 23, 2, 1.8, Blue);
        }),
        new("ice_cream", 24, 40, c =>
        {
            c.Polygon(Tan, Light.Column, 5, 18, 19, 18, 12, 39);
            // The slanted lines are shifted by -9 to 9 pixels to cover the whole cone, and so
            // overrun its sides.
            for (int i = -3; i < 4; i++)
            {
                c.Line(5 + i * 3, 18, 14 + i * 3, 39, 0.8, Rgb.Hex(0xb07838), Light.Flat);
                c.Line(19 + i * 3, 18, 10 + i * 3, 39, 0.8, Rgb.Hex(0xb07838), Light.Flat);
            }
            // Trims the overrun to the cone, whose half-width falls from 7 at y = 18 to 3.5 at y =
            // 28.5 and 0 at y = 39. This must come before the scoops, which hang over the cone's
            // edge below y = 18 and would be cut too.
            c.Erase((x, y) => y >= 18 && Math.Abs(x - 12) > 7 * (39 - y) / 21.0);
            c.Circle(8, 16, 5, Rgb.Hex(0x98e0b0));
            c.Circle(16, 16, 5, Rgb.Hex(0x8a5a38));
            c.Circle(12, 10, 6, Pink);
            c.Circle(12, 3.5, 2.5, Red);
            c.Line(12, 1, 14, -1, 0.8, DarkGreen, Light.Flat);
        }),
        new("lightbulb", 28, 40, c =>
        {
            c.Circle(14, 13, 11, Yellow);
            c.Polygon(Yellow, Light.Column, 7, 21, 21, 21, 18, 28, 10, 28);
            c.Line(11, 15, 14, 20, 0.9, Orange, Light.Flat);
            c.Line(17, 15, 14, 20, 0.9, Orange, Light.Flat);
            c.Ellipse(9, 8, 2, 3.5, White, Light.Flat);
            // Four bands, two pixels high, fill y = 28 to 36, where the cap below begins.
            for (int i = 0; i < 4; i++) c.Rect(9, 28 + i * 2, 19, 30 + i * 2, i % 2 == 0 ? Grey : DarkGrey, Light.Column);
            c.Rect(11, 36, 17, 38, DarkGrey, Light.Column);
        }),
        new("sailboat", 40, 40, c =>
        {
            c.Rect(19, 4, 21, 31, DarkBrown, Light.Column);
            c.Polygon(Red, Light.Flat, 21, 3, 27, 5, 21, 7);
            c.Polygon(White, Light.Vertical, 18, 6, 18, 29, 4, 29);
            c.Polygon(Cream, Light.Vertical, 22, 9, 22, 29, 35, 29);
            c.Polygon(Brown, Light.Vertical, 2, 30, 38, 30, 33, 37, 7, 37);
            c.Rect(4, 31, 36, 33, Rgb.Hex(0xf0f0f0), Light.Flat);
            // Painted last so that the water covers the bottom of the hull, which reaches y = 37.
            c.Fill((x, y) => y > 36 + (Math.Abs(x % 4 - 2) - 1) * 0.9, Blue, Light.Vertical, (0, 35, 40, 40));
        }),
        new("tree", 32, 40, c =>
        {
            // The trunk starts at y = 22, behind foliage reaching down to y = 27, so its top edge
            // stays hidden.
            c.Polygon(Brown, Light.Column, 13, 39, 14, 22, 18, 22, 19, 39);
            c.Line(16, 27, 9, 20, 2, Brown);
            c.Circle(16, 12, 10, Green);
            c.Circle(8, 18, 7, Green);
            c.Circle(24, 18, 7, Green);
            c.Circle(16, 20, 7, DarkGreen);
            c.Circle(11, 9, 2, Leaf, Light.Flat);
            c.Circle(22, 15, 1.6, Red);
            c.Circle(9, 21, 1.6, Red);
            c.Circle(17, 6, 1.6, Red);
        }),
        new("mug", 32, 28, c =>
        {
            // The handle is a ring between radii 3.2 and 6.8. The body, drawn next, covers its
            // part left of x = 24.
            c.Fill((x, y) => Math.Abs(Math.Sqrt((x - 24) * (x - 24) + (y - 15) * (y - 15)) - 5) <= 1.8, Blue, Light.Column, (17, 8, 31, 22));
            c.RoundRect(5, 6, 24, 27, 2, Blue, Light.Column);
            c.Rect(7, 6, 22, 8, DarkBrown, Light.Flat);
            c.Circle(14.5, 17, 4, White);
            c.Fill((x, y) => Math.Abs(Math.Sqrt((x - 14.5) * (x - 14.5) + (y - 17) * (y - 17)) - 2) <= 0.5, Red, Light.Flat, (12, 15, 17, 19));
            c.Line(10, 4, 11, 0, 1, White, Light.Flat);
            c.Line(16, 4, 15, 0, 1, White, Light.Flat);
        }),
    ];
}
