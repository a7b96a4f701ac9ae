/*
 * Draws seven small animal pictures, each given as a name, a frame width and height, and a drawing
 * routine that takes the canvas. Coordinates start at the top left with y growing downward, and
 * many fall on halves or tenths for finer placement. Each routine works from back to front, so a
 * later shape covers an earlier one and the order of calls is part of the drawing. The routines
 * share no state, and colours come from the Ink names or from hex values.
 */
using static Pelterfall.Tools.Pictures.Ink;

namespace Pelterfall.Tools.Pictures;

internal static class Animals
{
    /// <summary>
    /// Each read of the property builds new Picture objects, so a caller that needs the same
    /// instances twice must keep the sequence.
    /// </summary>
    public static IEnumerable<Picture> All =>
    [
        new("fish", 40, 28, c =>
        {
            var scale = Rgb.Hex(0xf07838);
            // Tail and fins go down before the body so that the ellipse hides their roots; the
            // tail's point at x 27 lies inside the body, which reaches x 32.
            c.Polygon(Rgb.Hex(0xe05828), Light.Vertical, 27, 14, 38, 4, 36, 14, 38, 24);
            c.Polygon(Rgb.Hex(0xe05828), Light.Vertical, 12, 6, 20, 1, 24, 7);
            c.Polygon(Rgb.Hex(0xe05828), Light.Vertical, 14, 21, 20, 27, 22, 21);
            c.Ellipse(17, 14, 15, 9, scale);
            // The divisors 225 and 81 are the squares of the body's radii, 15 and 9, so the stripe
            // follows the body's curve. Stopping at 0.9 instead of 1 leaves a rim of body colour
            // at both ends. The last tuple bounds the area as left, top, right, bottom; change it
            // along with the formula.
            c.Fill((x, y) => Math.Abs(x - 17) < 1.6 && (x - 17) * (x - 17) / 225.0 + (y - 14) * (y - 14) / 81.0 < 0.9, White, Light.Column, (15, 5, 19, 23));
            c.Fill((x, y) => Math.Abs(x - 23) < 1.4 && (x - 17) * (x - 17) / 225.0 + (y - 14) * (y - 14) / 81.0 < 0.85, White, Light.Column, (21, 5, 25, 23));
            c.Ellipse(14, 18, 9, 3.5, Rgb.Hex(0xf8b070));
            c.Circle(8, 11, 3.2, White);
            c.Circle(7.5, 11, 1.6, Black, Light.Flat);
            c.Pixels(6, 10, new Dictionary<char, Rgb> { ['w'] = White }, "w");
            c.Line(3, 16, 6, 17, 1.2, Rgb.Hex(0x8a2818), Light.Flat);
        }),
        new("owl", 32, 40, c =>
        {
            var feather = Rgb.Hex(0x9a6a40);
            // The branch comes first because the body and then the feet, at rows 35 to 37, must
            // lie over it.
            c.Line(1, 36, 31, 35, 4, DarkBrown);
            c.Polygon(feather, Light.Vertical, 6, 8, 7, 1, 12, 6);
            c.Polygon(feather, Light.Vertical, 26, 8, 25, 1, 20, 6);
            c.Ellipse(16, 21, 12, 15, feather);
            c.Ellipse(16, 26, 8, 9, Rgb.Hex(0xe8d0a8));
            // Nine feather ticks in a three by three grid, 5 apart across and 4 down: the first
            // starts at (11, 22), the last at (21, 30).
            for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                c.Line(11 + col * 5, 22 + row * 4, 13 + col * 5, 23 + row * 4, 1.1, Rgb.Hex(0xa88458), Light.Flat);
            c.Circle(11, 14, 5, White);
            c.Circle(21, 14, 5, White);
            c.Circle(11, 14, 3.2, Yellow);
            c.Circle(21, 14, 3.2, Yellow);
            c.Circle(11.3, 14.3, 1.7, Black, Light.Flat);
            c.Circle(21.3, 14.3, 1.7, Black, Light.Flat);
            c.Polygon(Orange, Light.Vertical, 14, 18, 18, 18, 16, 22);
            c.Ellipse(4.5, 23, 3, 8, Rgb.Hex(0x7a5030));
            c.Ellipse(27.5, 23, 3, 8, Rgb.Hex(0x7a5030));
            c.Rect(11, 35, 14, 37, Orange);
            c.Rect(18, 35, 21, 37, Orange);
        }),
        new("frog", 36, 28, c =>
        {
            c.Ellipse(18, 18, 16, 10, Green);
            c.Ellipse(18, 22, 11, 5.5, Rgb.Hex(0xc8e878));
            c.Circle(10, 8, 5.5, Green);
            c.Circle(26, 8, 5.5, Green);
            c.Circle(10, 8, 3.6, White);
            c.Circle(26, 8, 3.6, White);
            c.Ellipse(10.5, 8.5, 1.4, 2.4, Black, Light.Flat);
            c.Ellipse(26.5, 8.5, 1.4, 2.4, Black, Light.Flat);
            // The mouth is a band around an ellipse with radii 10 and 4 centred on (18, 13), and y
            // > 14 keeps only its lower arc. At x 18 the tolerance of 0.2 paints from about y 16.6
            // to 17.4.
            c.Fill((x, y) => Math.Abs((x - 18) * (x - 18) / 100.0 + (y - 13) * (y - 13) / 16.0 - 1) < 0.2 && y > 14, DarkGreen, Light.Flat, (8, 13, 28, 18));
            c.Ellipse(7, 17, 2.5, 1.5, Pink, Light.Flat);
            c.Ellipse(29, 17, 2.5, 1.5, Pink, Light.Flat);
            c.Ellipse(6, 26, 5, 2, DarkGreen);
            c.Ellipse(30, 26, 5, 2, DarkGreen);
        }),
        new("turtle", 40, 28, c =>
        {
            var skin = Rgb.Hex(0x8cc850);
            c.Circle(34, 15, 5, skin);
            c.Ellipse(9, 23, 4, 3, skin);
            c.Ellipse(27, 23, 4, 3, skin);
            c.Polygon(skin, Light.Flat, 3, 18, 0, 21, 5, 20);
            // Keeping only y < 20 cuts the ellipse, radii 16 and 17, down to a dome, while the
            // bounds still span the whole ellipse down to y 37.
            c.Fill((x, y) => y < 20 && (x - 18) * (x - 18) / 256.0 + (y - 20) * (y - 20) / 289.0 <= 1, Rgb.Hex(0x3c8c3c), Light.Round, (2, 3, 34, 37));
            // Shell plates centred on x 8, 15, 22 and 29; each is 6 wide and the step is 7, which
            // leaves a gap of 1 between them.
            for (double hx = 8; hx < 30; hx += 7)
                c.Polygon(Rgb.Hex(0x58a848), Light.Round, hx - 3, 10, hx, 7.5, hx + 3, 10, hx + 3, 15, hx, 17.5, hx - 3, 15);
            c.Rect(2, 19, 34, 21, Rgb.Hex(0xd8c070));
            c.Rect(35, 13, 37, 15, Black, Light.Flat);
            c.Line(35, 17, 38, 16.5, 1, DarkGreen, Light.Flat);
        }),
        new("bird", 32, 28, c =>
        {
            c.Line(0, 26, 32, 26, 3, DarkBrown);
            // The legs start at y 21, inside the body ellipse that is drawn after them, so no gap
            // shows at the hip.
            c.Line(14, 21, 13, 25, 1.2, Orange, Light.Flat);
            c.Line(19, 21, 19, 25, 1.2, Orange, Light.Flat);
            c.Polygon(Rgb.Hex(0x6a4830), Light.Vertical, 4, 14, 0, 8, 8, 11);
            c.Ellipse(16, 14, 11, 8, Rgb.Hex(0x8a6040));
            c.Ellipse(19, 16, 7, 6, Rgb.Hex(0xe85830));
            c.Circle(22, 9, 6, Rgb.Hex(0x8a6040));
            c.Ellipse(12, 13, 6, 4, Rgb.Hex(0x6a4830));
            c.Polygon(Gold, Light.Vertical, 27, 8, 31, 10, 27, 11);
            c.Circle(23.5, 8, 1.3, Black, Light.Flat);
        }),
        new("rabbit", 32, 40, c =>
        {
            var fur = Rgb.Hex(0xe8e4e0);
            // The ears reach down to y 18 and the head starts at y 12, so the head must be drawn
            // later to cover their bases.
            c.Ellipse(11, 9, 3.5, 9, fur);
            c.Ellipse(21, 9, 3.5, 9, fur);
            c.Ellipse(11, 9, 1.6, 6.5, Pink, Light.Flat);
            c.Ellipse(21, 9, 1.6, 6.5, Pink, Light.Flat);
            c.Ellipse(16, 31, 11, 8, fur);
            c.Circle(16, 21, 9, fur);
            c.Circle(12.5, 20, 1.6, Black, Light.Flat);
            c.Circle(19.5, 20, 1.6, Black, Light.Flat);
            c.Polygon(Pink, Light.Flat, 14.5, 23, 17.5, 23, 16, 25);
            c.Ellipse(9.5, 24, 2, 1.2, Pink, Light.Flat);
            c.Ellipse(22.5, 24, 2, 1.2, Pink, Light.Flat);
            c.Ellipse(11, 38, 4, 2, fur);
            c.Ellipse(21, 38, 4, 2, fur);
            c.Polygon(Orange, Light.Column, 24, 31, 31, 26, 30, 33);
            c.Polygon(Leaf, Light.Flat, 30, 26, 32, 22, 31, 27);
        }),
        new("panda", 36, 32, c =>
        {
            c.Circle(7, 7, 5.5, Black);
            c.Circle(29, 7, 5.5, Black);
            c.Ellipse(18, 17, 15, 13, White);
            c.Polygon(Black, Light.Round, 8, 15, 12, 11, 15, 14, 13, 20, 9, 20);
            // Mirror image of the left eye patch: each x is 36, the frame width, minus its
            // partner, so 8 becomes 28 and 15 becomes 21. Edit both together.
            c.Polygon(Black, Light.Round, 28, 15, 24, 11, 21, 14, 23, 20, 27, 20);
            c.Circle(12, 15, 1.3, White, Light.Flat);
            c.Circle(24, 15, 1.3, White, Light.Flat);
            c.Ellipse(18, 22, 5, 3.5, Cream);
            c.Ellipse(18, 21, 2.2, 1.4, Black, Light.Flat);
            c.Line(16, 25, 18, 24, 0.9, Black, Light.Flat);
            c.Line(18, 24, 20, 25, 0.9, Black, Light.Flat);
            c.Ellipse(7.5, 21, 2.5, 1.5, Pink, Light.Flat);
            c.Ellipse(28.5, 21, 2.5, 1.5, Pink, Light.Flat);
        }),
    ];
}
