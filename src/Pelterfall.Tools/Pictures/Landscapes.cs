/*
 * Draws ten scenes, each given as a name, a frame size and a drawing routine. A routine lays down
 * the sky first, then works from far to near, so water, ground and buildings cover the lower parts
 * of what stands behind them. Sky and Bands split a height into flat strips of colour, Buildings
 * sets out a row of lit towers, and Ink1 makes the one-colour map that Pixels needs for birds,
 * stars and flowers. The helpers keep no state, and repeated details get their variety from
 * remainders of the loop counter, so each scene comes out the same every time.
 */
using static Pelterfall.Tools.Pictures.Ink;

namespace Pelterfall.Tools.Pictures;

/// <summary>Scenes that fill their whole frame: the heaviest pictures.</summary>
internal static class Landscapes
{
    public static IEnumerable<Picture> All =>
    [
        new("sunset_sea", 46, 34, c =>
        {
            Sky(c, 46, 20, 0xf8d870, 0xf8a050, 0xf07060, 0xc05880);
            c.Circle(23, 19, 8, Rgb.Hex(0xfff0a0), Light.Flat);
            // The sea starts at row 19, level with the sun's centre, and is drawn after it, so
            // only the upper half of the sun shows.
            Bands(c, 46, 19, 34, 0x3860a8, 0x2c4c90, 0x203c78);
            // Six bars of reflected light, one row high with one row between, widen towards the
            // viewer: the half width is 2.5 at y 21 and 8.75 at y 31.
            for (int y = 21; y < 33; y += 2)
                c.Rect(23 - (y - 17) / 1.6, y, 23 + (y - 17) / 1.6, y + 1, Rgb.Hex(0xf8c070), Light.Flat);
            c.Polygon(DarkBrown, Light.Flat, 4, 19, 14, 19, 12, 21, 6, 21);
            c.Line(9, 10, 9, 19, 0.9, DarkBrown, Light.Flat);
            c.Polygon(Rgb.Hex(0x402838), Light.Flat, 9.5, 11, 9.5, 18, 14, 18);
            c.Pixels(30, 6, Ink1(Rgb.Hex(0x402838)), "x x", " x ");
            c.Pixels(36, 9, Ink1(Rgb.Hex(0x402838)), "x x", " x ");
        }),
        new("mountains", 46, 40, c =>
        {
            Sky(c, 46, 26, 0x5090e0, 0x68a8e8, 0x88c0f0, 0xa8d4f4);
            c.Circle(36, 8, 4, Yellow, Light.Flat);
            // The outer slopes start beyond the frame, at x -2 and 48, so the range seems to run
            // on past both sides. Its feet at y 30 are hidden by the grass, which starts at y 29.
            c.Polygon(Rgb.Hex(0x6a7890), Light.Vertical, -2, 30, 14, 6, 30, 30);
            c.Polygon(Rgb.Hex(0x58647c), Light.Vertical, 14, 30, 31, 10, 48, 30);
            // Each snow cap shares its top point with the peak beneath, (14, 6) here and (31, 10)
            // for the next; move them together.
            c.Polygon(White, Light.Flat, 10, 11, 14, 6, 18, 11, 16, 12, 14, 10, 12, 12);
            c.Polygon(White, Light.Flat, 27, 15, 31, 10, 35, 15, 33, 16, 31, 14, 29, 16);
            c.Rect(0, 29, 46, 33, Green, Light.Vertical);
            Bands(c, 46, 33, 40, 0x4890d8, 0x3878c0);
            for (int i = 0; i < 6; i++)
            {
                // The odd trees shift by 2, which gives x 3, 13, 19, 29, 35 and 45, with gaps of
                // 10 and 6 by turns. The tops go through y 22, 23 and 24.
                double x = 3 + i * 8 + (i % 2) * 2;
                c.Polygon(DarkGreen, Light.Column, x - 3, 31, x, 22 + (i % 3), x + 3, 31);
            }
            c.Line(6, 36, 12, 36, 0.8, White, Light.Flat);
            c.Line(26, 38, 33, 38, 0.8, White, Light.Flat);
        }),
        new("night_city", 44, 40, c =>
        {
            Sky(c, 44, 40, 0x101838, 0x182450, 0x203068, 0x304080);
            c.Circle(33, 8, 5, Rgb.Hex(0xf4f0c8));
            // A disc in one of the sky's colours covers part of the moon and leaves a crescent;
            // painting over it keeps the frame filled.
            c.Circle(35, 6.5, 4, Rgb.Hex(0x182450), Light.Flat);
            var star = Ink1(White);
            // Stars precede the buildings so that a roof hides what is behind it, as the second
            // building does with the star at (8, 14).
            foreach (var (x, y) in new[] { (4, 3), (11, 7), (18, 2), (24, 9), (41, 14), (8, 14), (27, 4) }) c.Pixels(x, y, star, "x");
            // The seven widths add up to 44, the frame's width, so the row ends exactly at the
            // right edge. Keep that sum when changing one.
            Buildings(c, [22, 14, 26, 11, 19, 24, 16], [6, 7, 5, 8, 6, 5, 7],
                [0x384058, 0x2c3448, 0x404a64, 0x303850, 0x3a4258, 0x2c3448, 0x384058], bottom: 40, windowsEnd: 38, xWeight: 7, darkEvery: 5);
            c.Line(9, 14, 9, 8, 0.8, Grey, Light.Flat);
            // The leading space moves the red pixel one column right, to x 9, on top of the mast.
            c.Pixels(8, 7, Ink1(Red), " x");
        }),
        new("desert", 44, 36, c =>
        {
            Sky(c, 44, 24, 0x58a8e8, 0x78bcf0, 0x98d0f4, 0xc0e4f8);
            c.Circle(9, 8, 5, Yellow);
            c.Ellipse(30, 30, 22, 10, Rgb.Hex(0xe0b868));
            c.Ellipse(8, 32, 18, 9, Sand);
            c.Rect(0, 32, 44, 36, Rgb.Hex(0xd8a858), Light.Vertical);
            c.RoundRect(28, 9, 33, 30, 2.5, Green, Light.Column);
            c.RoundRect(22, 14, 26, 22, 2, Green, Light.Column);
            // The link overlaps the arm by 2 and the trunk by 1, so the three pieces in the same
            // green join up as one plant.
            c.Rect(24, 19, 29, 22, Green, Light.Column);
            c.RoundRect(35, 12, 39, 19, 2, Green, Light.Column);
            c.Rect(32, 16, 37, 19, Green, Light.Column);
            c.Pixels(29, 12, Ink1(Cream), "x  ", "  x", "x  ");
            c.Circle(30.5, 8.5, 1.5, Pink, Light.Flat);
        }),
        new("island", 44, 40, c =>
        {
            Sky(c, 44, 26, 0x68b8f0, 0x80c8f4, 0xa0d8f8, 0xc0e8fc);
            c.Ellipse(10, 8, 6, 2.5, White);
            c.Ellipse(14, 6.5, 4, 2.5, White);
            Bands(c, 44, 26, 40, 0x38b0d0, 0x2898c0, 0x2080b0, 0x1868a0);
            c.Ellipse(22, 29, 14, 4, Sand);
            // The trunk ends at (24, 12), the point from which all four leaves start; move the
            // five together.
            c.Line(20, 28, 24, 12, 2.2, Brown);
            c.Polygon(Leaf, Light.Round, 24, 12, 13, 12, 9, 17, 16, 14);
            c.Polygon(Leaf, Light.Round, 24, 12, 35, 11, 38, 17, 31, 13);
            c.Polygon(Green, Light.Round, 24, 12, 18, 5, 12, 6, 20, 9);
            c.Polygon(Green, Light.Round, 24, 12, 30, 5, 36, 7, 28, 9);
            c.Circle(23, 13.5, 1.4, DarkBrown);
            c.Circle(25, 14, 1.4, DarkBrown);
            // The remainder is taken before the multiplication, so the waves lie at y 34 and 37 by
            // turns.
            for (int i = 0; i < 4; i++) c.Line(4 + i * 11, 34 + i % 2 * 3, 8 + i * 11, 34 + i % 2 * 3, 0.8, White, Light.Flat);
        }),
        new("castle", 46, 46, c =>
        {
            Sky(c, 46, 46, 0x70b8f0, 0x88c8f4, 0xa0d4f6, 0xb8e0f8);
            c.Ellipse(36, 8, 6, 2.5, White);
            var stone = Rgb.Hex(0xb8b0a8);
            c.Rect(4, 14, 13, 42, stone);
            c.Rect(33, 14, 42, 42, stone);
            // The wall reaches 2 units into each tower and is drawn after them, which closes the
            // joint.
            c.Rect(11, 22, 35, 42, Rgb.Hex(0xa8a098));
            for (int x = 11; x < 35; x += 4) c.Rect(x, 19, x + 2, 22, Rgb.Hex(0xa8a098));
            c.Polygon(Rgb.Hex(0x5870c8), Light.Vertical, 3, 14, 8.5, 3, 14, 14);
            c.Polygon(Rgb.Hex(0x5870c8), Light.Vertical, 32, 14, 37.5, 3, 43, 14);
            c.Line(8.5, 3, 8.5, 0, 0.8, DarkBrown, Light.Flat);
            c.Polygon(Red, Light.Flat, 9, 0, 12, 1, 9, 2);
            c.RoundRect(19, 30, 27, 42, 4, DarkBrown);
            for (int y = 32; y < 42; y += 2) c.Rect(20, y, 26, y + 1, Rgb.Hex(0x3c2414), Light.Flat);
            foreach (var (x, y) in new[] { (7, 20), (36, 20), (7, 30), (36, 30), (15, 27), (29, 27) })
                c.RoundRect(x, y, x + 3, y + 5, 1.5, Navy, Light.Flat);
            c.Rect(0, 42, 46, 46, Green, Light.Vertical);
            // Marks in the stonework, shifted like courses of brick. Whole-number division turns y
            // 25, 29, 33, 37 and 41 into 6 to 10, so the rows start at x 12 and 14 by turns.
            for (int y = 25; y < 42; y += 4)
            for (int x = 12 + (y / 4 % 2) * 2; x < 34; x += 5)
                c.Rect(x, y, x + 1, y + 1, Rgb.Hex(0x908880), Light.Flat);
        }),
        new("hills", 64, 32, c =>
        {
            Sky(c, 64, 20, 0x5ca8e8, 0x74b8ec, 0x90c8f0, 0xacd8f4);
            c.Circle(28, 6, 4, Yellow, Light.Flat);
            c.Ellipse(14, 5, 6, 2, White);
            c.Ellipse(18, 4, 4, 2, White);
            c.Ellipse(38, 9, 5, 1.8, White);
            // The hills are ellipses centred at y 30, 31 and 36 in a frame 32 high, so only their
            // upper parts show. The nearest one comes last and overlaps the others.
            c.Ellipse(12, 30, 22, 14, Rgb.Hex(0x58b040));
            c.Ellipse(50, 31, 24, 13, Rgb.Hex(0x489c38));
            c.Ellipse(32, 36, 26, 14, Leaf);
            // A windmill on the far hill, its sails crossed.
            c.Polygon(Cream, Light.Column, 46, 20, 47.5, 10, 50.5, 10, 52, 20);
            c.Polygon(Red, Light.Flat, 46.5, 10.5, 49, 7, 51.5, 10.5);
            c.Line(49, 9, 43, 3, 1.2, Brown, Light.Flat);
            c.Line(49, 9, 55, 15, 1.2, Brown, Light.Flat);
            c.Line(49, 9, 55, 3, 1.2, Brown, Light.Flat);
            c.Line(49, 9, 43, 15, 1.2, Brown, Light.Flat);
            c.Rect(48, 16, 50, 20, DarkBrown, Light.Flat);
            // The path narrows from 6 wide at the bottom edge to 2 wide at y 24, which makes it
            // run into the distance.
            c.Polygon(Sand, Light.Flat, 30, 32, 36, 32, 31, 24, 29, 24);
            foreach (var (x, y) in new[] { (6.0, 18.0), (10.0, 20.0), (22.0, 23.0), (40.0, 22.0), (58.0, 21.0) })
            {
                // The trunk starts at y + 2, inside the crown's radius of 2.6, so the crown drawn
                // next covers the join.
                c.Line(x, y + 5, x, y + 2, 1.2, DarkBrown, Light.Flat);
                c.Circle(x, y, 2.6, DarkGreen);
            }
            foreach (var (x, y) in new[] { (16, 27), (24, 29), (41, 28), (55, 27) }) c.Pixels(x, y, Ink1(Yellow), "x x", " x ");
        }),
        new("harbour", 64, 32, c =>
        {
            Sky(c, 64, 18, 0xf0b070, 0xf4c488, 0xf8d8a0, 0xfce8c0);
            c.Circle(14, 10, 5, Rgb.Hex(0xfff4c8), Light.Flat);
            Bands(c, 64, 18, 32, 0x3078b8, 0x2868a8, 0x205898, 0x184888);
            // The lighthouse on its rock, striped, with its lamp lit.
            c.Ellipse(52, 20, 10, 4, DarkGrey);
            c.Polygon(White, Light.Column, 48, 18, 49.5, 4, 54.5, 4, 56, 18);
            c.Rect(48.5, 8, 55.5, 10, Red, Light.Column);
            c.Rect(48, 13, 56, 15, Red, Light.Column);
            c.Rect(49, 1, 55, 4, Yellow, Light.Flat);
            c.Polygon(Red, Light.Flat, 48.5, 1.5, 52, -1, 55.5, 1.5);
            // Two boats, sails up.
            foreach (var (x, tone) in new[] { (10.0, Red), (30.0, Blue) })
            {
                // The whole boat is measured from x, the line of its mast: for x 10 the hull runs
                // from 4 to 16 at the top and from 6 to 14 at the bottom.
                c.Polygon(Brown, Light.Vertical, x - 6, 23, x + 6, 23, x + 4, 26, x - 4, 26);
                c.Line(x, 23, x, 12, 0.8, DarkBrown, Light.Flat);
                c.Polygon(White, Light.Round, x + 0.5, 12, x + 0.5, 22, x + 6, 22);
                c.Polygon(tone, Light.Flat, x - 0.5, 14, x - 0.5, 22, x - 5, 22);
            }
            // The colour needs its class name here, because plain Sky means this class's own
            // method.
            for (int i = 0; i < 6; i++) c.Line(3 + i * 10, 28 + i % 2 * 2, 7 + i * 10, 28 + i % 2 * 2, 0.8, Ink.Sky, Light.Flat);
            c.Pixels(36, 5, Ink1(DarkGrey), "x x", " x ");
            c.Pixels(24, 3, Ink1(DarkGrey), "x x", " x ");
        }),
        new("skyline", 64, 32, c =>
        {
            Sky(c, 64, 32, 0x283068, 0x50407c, 0x905080, 0xe07860, 0xf8a860);
            c.Circle(50, 20, 6, Rgb.Hex(0xf8d070), Light.Flat);
            // The three lists have ten entries each, and the widths add up to 64, the frame's
            // width.
            Buildings(c, [14, 8, 18, 11, 4, 15, 20, 9, 13, 17], [6, 7, 5, 8, 6, 7, 5, 7, 6, 7],
                [0x303850, 0x283048, 0x384058, 0x2c3448, 0x242c40, 0x343c54, 0x2c3448, 0x283048, 0x384058, 0x303850], bottom: 32, windowsEnd: 31, xWeight: 5, darkEvery: 4);
            c.Line(33, 4, 33, 0, 0.8, Grey, Light.Flat);
            c.Pixels(32, 0, Ink1(Red), " x");
        }),
        new("forest", 64, 32, c =>
        {
            Sky(c, 64, 16, 0x78b8e8, 0x90c8ec, 0xa8d8f0);
            c.Ellipse(22, 5, 7, 2.2, White);
            c.Ellipse(46, 4, 5, 1.8, White);
            c.Ellipse(32, 26, 40, 12, Rgb.Hex(0x3c8c3c));
            Bands(c, 64, 22, 32, 0x58a848, 0x4c9c40);
            c.Ellipse(40, 27, 12, 3, Rgb.Hex(0x4890d8), Light.Backdrop);
            for (int i = 0; i < 11; i++)
            {
                // The remainders break up the even spacing: x runs 2, 9, 16, 20, 27 and on to 63.
                // Since 5 and 7 share no factor, the tops take seven different heights from 6 to
                // 12 before they repeat.
                double x = 3 + i * 6 + (i % 3) - 1, top = 6 + (i * 5 % 7);
                // The trunk is drawn before the crown, whose base at y 23 covers its upper end.
                c.Rect(x - 0.7, 22, x + 0.7, 26, DarkBrown, Light.Flat);
                c.Polygon(i % 2 == 0 ? DarkGreen : Rgb.Hex(0x246c30), Light.Column, x - 4, 23, x, top, x + 4, 23);
            }
            c.Pixels(12, 28, Ink1(Red), "x  x", " x  ");
            c.Pixels(54, 29, Ink1(Yellow), "x x");
        }),
    ];

    /// <summary>A sky in horizontal bands from the top colour down to the last, across the full width.</summary>
    private static void Sky(PixelCanvas c, int width, int bottom, params uint[] colours) => Bands(c, width, 0, bottom, colours);

    /// <summary>
    /// Paints equal strips from top down to bottom, across the full width from x 0, in the order of
    /// the colours. With no colours it paints nothing.
    /// </summary>
    private static void Bands(PixelCanvas c, int width, int top, int bottom, params uint[] colours)
    {
        for (int i = 0; i < colours.Length; i++)
        {
            // Multiplying before dividing spreads the leftover rows, and each strip ends where the
            // next begins, so no row is missed. For 26 rows and four colours the edges are 0, 6,
            // 13, 19 and 26, giving heights of 6, 7, 6 and 7.
            int y0 = top + (bottom - top) * i / colours.Length, y1 = top + (bottom - top) * (i + 1) / colours.Length;
            c.Rect(0, y0, width, y1, Rgb.Hex(colours[i]), Light.Backdrop);
        }
    }

    /// <summary>
    /// A row of buildings from the left edge, each from its top down to <paramref name="bottom"/>, with windows
    /// in every other column and third row above <paramref name="windowsEnd"/>; a scattered few stay dark.
    /// </summary>
    private static void Buildings(PixelCanvas c, int[] tops, int[] widths, uint[] tones, int bottom, int windowsEnd, int xWeight, int darkEvery)
    {
        int left = 0;
        // The length of tops sets the count; widths and tones need at least as many entries, or
        // the index runs out of range.
        for (int b = 0; b < tops.Length; b++)
        {
            c.Rect(left, tops[b], left + widths[b], bottom, Rgb.Hex(tones[b]));
            // Windows start 2 rows below the roof and 1 column in from the left, and stay off the
            // last column. In the first building of night_city (top 22, width 6) they stand at x 1
            // and 3 from y 24. The window at (3, 33) stays dark, since 3 * 7 + 33 * 3 + 0 is 120,
            // a multiple of 5. Keep xWeight from being a multiple of darkEvery, or the column
            // stops mattering and whole rows go dark; darkEvery must not be 0.
            for (int wy = tops[b] + 2; wy < windowsEnd; wy += 3)
            for (int wx = left + 1; wx < left + widths[b] - 1; wx += 2)
                if ((wx * xWeight + wy * 3 + b) % darkEvery != 0) c.Rect(wx, wy, wx + 1, wy + 1, (wx + wy) % 3 == 0 ? Yellow : Rgb.Hex(0xf8e8a0), Light.Flat);
            // The next building starts where this one ends, so the window positions above must be
            // worked out before left moves on.
            left += widths[b];
        }
    }

    /// <summary>
    /// The map knows only 'x', so patterns passed with it use that letter for the coloured pixels
    /// and spaces for the rest.
    /// </summary>
    private static Dictionary<char, Rgb> Ink1(Rgb colour) => new() { ['x'] = colour };
}
