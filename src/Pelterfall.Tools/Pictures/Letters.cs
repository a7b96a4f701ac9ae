/*
 * Draws short words as thick block letters, each held as a Picture that is drawn only when
 * rendered. Word sizes the canvas from the text, then fills one glyph mask three times: two
 * shifted copies in a darker colour, then the face. The mask turns a pixel back into a grid cell
 * and looks it up in Glyphs, so a word may use only the characters listed there.
 */
namespace Pelterfall.Tools.Pictures;

/// <summary>Block letters with a bevel and a drop of depth, from a five-by-seven grid.</summary>
internal static class Letters
{
    /// <summary>
    /// Glyphs need seven rows of five characters, because Word indexes them without a length check.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['G'] = [" ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ####"],
        ['K'] = ["#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['W'] = ["#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #"],
        ['Z'] = ["#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####"],
        ['!'] = ["  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  "],
    };

    public static IEnumerable<Picture> All =>
    [
        Word("letter_a", "A", 5, Rgb.Hex(0xe84848)),
        Word("letter_b", "B", 5, Rgb.Hex(0x3878e0)),
        Word("letter_k", "K", 5, Rgb.Hex(0x48b848)),
        Word("letter_z", "Z", 5, Rgb.Hex(0xa858d8)),
        Word("go", "GO", 3, Rgb.Hex(0xf09828)),
        Word("wow", "WOW", 2, Rgb.Hex(0x30b8c8)),
        Word("bop", "BOP", 2, Rgb.Hex(0xe85898)),
    ];

    /// <summary>The letters side by side, <paramref name="cell"/> pixels a grid cell, one pixel apart.</summary>
    private static Picture Word(string name, string text, int cell, Rgb colour)
    {
        const int depth = 2, margin = 1;
        // The gap between letters is one cell, dropped after the last: "GO" at cell 3 is 2 * 18 -
        // 3 + 4 = 37 wide and 21 + 4 = 25 high.
        int width = text.Length * (5 * cell + cell) - cell + depth + 2 * margin, height = 7 * cell + depth + 2 * margin;
        var shadow = new Rgb((byte)(colour.R * 0.55), (byte)(colour.G * 0.55), (byte)(colour.B * 0.55));
        return new(name, width, height, c =>
        {
            bool Inside(double x, double y, int dx)
            {
                // Floor keeps the margin out: at x = 0.5 with cell 5, -0.1 becomes -1 and is
                // rejected, where a cast would give column 0.
                int gx = (int)Math.Floor((x - margin - dx) / cell), gy = (int)Math.Floor((y - margin - dx) / cell);
                int letter = gx / 6, column = gx % 6;
                if (gx < 0 || gy < 0 || gy >= 7 || letter >= text.Length || column >= 5) return false;
                return Glyphs[text[letter]][gy][column] == '#';
            }
            // The deepest copy goes first, since later fills overwrite earlier ones.
            for (int d = depth; d >= 1; d--)
            {
                int dx = d;
                c.Fill((x, y) => Inside(x, y, dx), shadow, Light.Vertical, (0, 0, width, height));
            }
            c.Fill((x, y) => Inside(x, y, 0), colour, Light.Vertical, (0, 0, width, height));
        });
    }
}
