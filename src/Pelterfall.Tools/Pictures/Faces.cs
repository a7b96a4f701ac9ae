/*
 * Draws six pictures of faces, from a cat to a moon, each given as a name, a frame size and a
 * drawing routine for the canvas. Features are layered from back to front: ears or rays first,
 * then the head, then eyes and mouth, so moving a call changes what is hidden. Curved mouths, hair
 * and the ghost's outline are tests on x and y, passed to Fill with a box that bounds them. Paired
 * features are placed by hand as mirror images about the middle of the face.
 */
using static Pelterfall.Tools.Pictures.Ink;

namespace Pelterfall.Tools.Pictures;

internal static class Faces
{
    public static IEnumerable<Picture> All =>
    [
        new("cat", 32, 30, c =>
        {
            var fur = Rgb.Hex(0xf0a040);
            // Ears and their pink insides precede the head so that its ellipse trims their lower
            // edges. The right ear mirrors the left as 32 minus x.
            c.Polygon(fur, Light.Vertical, 3, 14, 5, 1, 14, 8);
            c.Polygon(fur, Light.Vertical, 29, 14, 27, 1, 18, 8);
            c.Polygon(Pink, Light.Flat, 6, 11, 7, 5, 11, 8);
            c.Polygon(Pink, Light.Flat, 26, 11, 25, 5, 21, 8);
            c.Ellipse(16, 17, 14, 11.5, fur);
            c.Line(16, 7, 16, 11, 1.4, Rgb.Hex(0xc87828), Light.Flat);
            c.Line(12, 7.5, 13, 10, 1.2, Rgb.Hex(0xc87828), Light.Flat);
            c.Line(20, 7.5, 19, 10, 1.2, Rgb.Hex(0xc87828), Light.Flat);
            c.Ellipse(13.5, 23, 3.5, 2.6, White);
            c.Ellipse(18.5, 23, 3.5, 2.6, White);
            c.Ellipse(10, 16, 2.8, 3.2, Green);
            c.Ellipse(22, 16, 2.8, 3.2, Green);
            c.Ellipse(10, 16, 0.9, 2.6, Black, Light.Flat);
            c.Ellipse(22, 16, 0.9, 2.6, Black, Light.Flat);
            c.Polygon(Pink, Light.Flat, 14.5, 20.5, 17.5, 20.5, 16, 22.5);
            c.Line(4, 21, 9, 22, 0.7, DarkBrown, Light.Flat);
            c.Line(4, 24, 9, 23.5, 0.7, DarkBrown, Light.Flat);
            c.Line(28, 21, 23, 22, 0.7, DarkBrown, Light.Flat);
            c.Line(28, 24, 23, 23.5, 0.7, DarkBrown, Light.Flat);
        }),
        new("sun", 40, 40, c =>
        {
            // The rays come before the disc, which hides their bases: the base corners lie about
            // 12.65 from the centre, just inside the disc's radius of 13.
            for (int i = 0; i < 8; i++)
            {
                // Eight rays: four straight, four diagonal.
                double[] dx = [0, 0.7071, 1, 0.7071, 0, -0.7071, -1, -0.7071];
                // Paired with dx by index, these are unit directions that start straight up and
                // turn clockwise by 45 degrees; 0.7071 is the sine and cosine of 45 degrees.
                double[] dy = [-1, -0.7071, 0, 0.7071, 1, 0.7071, 0, -0.7071];
                // The tip lies 19.5 from the centre, just inside the 40 by 40 frame. (sx, sy) is
                // the direction turned a quarter and scaled to 4, half the width of the base. For
                // i = 2 the tip is (39.5, 20) and the base runs from (32, 24) to (32, 16).
                double tx = 20 + dx[i] * 19.5, ty = 20 + dy[i] * 19.5, sx = -dy[i] * 4, sy = dx[i] * 4;
                c.Polygon(Orange, Light.Flat, 20 + dx[i] * 12 + sx, 20 + dy[i] * 12 + sy, tx, ty, 20 + dx[i] * 12 - sx, 20 + dy[i] * 12 - sy);
            }
            c.Circle(20, 20, 13, Yellow);
            c.Ellipse(15, 17, 1.6, 2.4, DarkBrown, Light.Flat);
            c.Ellipse(25, 17, 1.6, 2.4, DarkBrown, Light.Flat);
            // The smile is the part below y 22 of a ring with radius 6.5 and a half thickness of
            // 0.8, so it ends at y 27.3, inside the bottom bound of 28.
            c.Fill((x, y) => y > 22 && Math.Abs(Math.Sqrt((x - 20) * (x - 20) + (y - 20) * (y - 20)) - 6.5) <= 0.8, DarkBrown, Light.Flat, (13, 22, 27, 28));
            c.Ellipse(11.5, 23, 2.5, 1.6, Rgb.Hex(0xf87858), Light.Flat);
            c.Ellipse(28.5, 23, 2.5, 1.6, Rgb.Hex(0xf87858), Light.Flat);
        }),
        new("boy", 36, 40, c =>
        {
            c.Ellipse(4.5, 22, 3, 4, Skin);
            c.Ellipse(31.5, 22, 3, 4, Skin);
            c.Ellipse(18, 22, 14, 16, Skin);
            // The hair is an ellipse cut off by a zigzag fringe that repeats every 5 units: the
            // edge is at y 13.5 for x 5 and at y 16 for x 7.5. Its radii, 15 and 17, are one more
            // than the face's, so it stands out around the top of the head.
            c.Fill((x, y) => y < 16 - Math.Abs(x % 5 - 2.5) && (x - 18) * (x - 18) / 225.0 + (y - 18) * (y - 18) / 289.0 <= 1, Rgb.Hex(0x704020), Light.Round, (3, 1, 33, 35));
            c.Ellipse(12, 21, 2.6, 3, White, Light.Flat);
            c.Ellipse(24, 21, 2.6, 3, White, Light.Flat);
            c.Circle(12.5, 21.5, 1.5, Rgb.Hex(0x3868a8), Light.Flat);
            c.Circle(24.5, 21.5, 1.5, Rgb.Hex(0x3868a8), Light.Flat);
            c.Line(9.5, 16.5, 14, 16, 1.2, Rgb.Hex(0x704020), Light.Flat);
            c.Line(22, 16, 26.5, 16.5, 1.2, Rgb.Hex(0x704020), Light.Flat);
            c.Polygon(Rgb.Hex(0xe0a880), Light.Flat, 18, 23, 16, 28, 19, 28);
            c.Fill((x, y) => y > 30 && (x - 18) * (x - 18) / 36.0 + (y - 30) * (y - 30) / 16.0 <= 1, Rgb.Hex(0xb83838), Light.Flat, (12, 30, 24, 34));
            // The teeth go on after the mouth, across the top row of the half ellipse.
            c.Rect(14, 30, 22, 31, White, Light.Flat);
            c.Ellipse(9, 27, 2.5, 1.5, Rgb.Hex(0xf0a0a0), Light.Flat);
            c.Ellipse(27, 27, 2.5, 1.5, Rgb.Hex(0xf0a0a0), Light.Flat);
        }),
        new("robot", 32, 40, c =>
        {
            c.Line(16, 1, 16, 8, 1.6, DarkGrey);
            c.Circle(16, 2.5, 2.4, Red);
            c.RoundRect(3, 7, 29, 30, 4, Rgb.Hex(0xb8c0cc));
            c.Rect(0, 14, 3, 23, DarkGrey);
            c.Rect(29, 14, 32, 23, DarkGrey);
            c.Circle(10, 16, 4.5, DarkGrey);
            c.Circle(22, 16, 4.5, DarkGrey);
            c.Circle(10, 16, 3, Rgb.Hex(0x40e0f0));
            c.Circle(22, 16, 3, Rgb.Hex(0x40e0f0));
            c.Rect(8, 23, 24, 27, DarkGrey);
            // Five teeth, 2 wide with gaps of 1, start at x 10, 13, 16, 19 and 22.
            for (int x = 10; x < 24; x += 3) c.Rect(x, 24, x + 2, 26, White, Light.Flat);
            c.Rect(9, 30, 23, 33, DarkGrey, Light.Column);
            c.RoundRect(5, 33, 27, 40, 2, Rgb.Hex(0x8890a0));
            c.Circle(12, 36.5, 1.3, Green, Light.Flat);
            c.Circle(16, 36.5, 1.3, Yellow, Light.Flat);
            c.Circle(20, 36.5, 1.3, Red, Light.Flat);
        }),
        new("ghost", 32, 36, c =>
        {
            c.Fill((x, y) =>
            {
                // The head is a half circle of radius 13 (169 is its square) around (16, 15). Its
                // full width runs from x 3 to 29, the same as the straight sides below, so the two
                // parts join without a step.
                if (y < 15) return (x - 16) * (x - 16) + (y - 15) * (y - 15) <= 169;
                // The hem waves in three scallops.
                double edge = 33 - Math.Abs((x - 3) % 8.67 - 4.33) * 0.9;
                // The period 8.67 is about a third of the body's width of 26. The hem therefore
                // hangs to y 33 in the middle of each scallop, as at x 7.33, and rises to about
                // 29.1 between them.
                return x >= 3 && x < 29 && y < edge;
            }, White, Light.Round, (3, 2, 29, 34));
            c.Ellipse(11.5, 15, 2.4, 3.4, Navy, Light.Flat);
            c.Ellipse(20.5, 15, 2.4, 3.4, Navy, Light.Flat);
            c.Circle(10.8, 13.8, 0.9, White, Light.Flat);
            c.Circle(19.8, 13.8, 0.9, White, Light.Flat);
            c.Ellipse(16, 22, 2.5, 3, Navy, Light.Flat);
            c.Ellipse(7.5, 20, 2, 1.2, Pink, Light.Flat);
            c.Ellipse(24.5, 20, 2, 1.2, Pink, Light.Flat);
        }),
        new("moon", 32, 32, c =>
        {
            c.Circle(16, 16, 14.5, Rgb.Hex(0xf0e8a8));
            // Cuts a circle of radius about 10.95 out of the disc, which leaves a crescent. It
            // must run before the second star is drawn, since that star lies inside the cut circle
            // and would go with it.
            c.Erase((x, y) => (x - 24) * (x - 24) + (y - 11) * (y - 11) <= 120);
            c.Circle(8, 22, 2, Rgb.Hex(0xd8cc88));
            c.Circle(12, 27, 1.4, Rgb.Hex(0xd8cc88));
            c.Ellipse(10, 14, 1.4, 0.8, DarkBrown, Light.Flat);
            // The test compares squared distance, so no root is needed: 9 plus or minus 3.5 gives
            // a ring between radii of about 2.35 and 3.54 around (13, 17).
            c.Fill((x, y) => y > 18 && y < 21 && Math.Abs((x - 13) * (x - 13) + (y - 17) * (y - 17) - 9) < 3.5, DarkBrown, Light.Flat, (10, 18, 16, 21));
            c.Ellipse(9, 18.5, 1.8, 1, Pink, Light.Flat);
            c.Pixels(22, 22, new Dictionary<char, Rgb> { ['y'] = Yellow }, " y ", "yyy", " y ");
            c.Pixels(27, 4, new Dictionary<char, Rgb> { ['y'] = Yellow }, " y ", "yyy", " y ");
        }),
    ];
}
