using System.Globalization;

namespace Pelterfall.Tools.Levels;

/// <summary>One structure of a level, as its description line gives it. Positions are world units.</summary>
internal abstract record Structure(int Line);

/// <summary><c>tower X N</c>: N boxes stacked on the belt at x = X, against a scaffold.</summary>
internal sealed record Tower(int Line, float X, int Boxes, float Size, float Health, float Lift) : Structure(Line);

/// <summary><c>wall X COLUMNS ROWS</c>: bricks laid in offset courses, centred on x = X, against a backboard.</summary>
internal sealed record Wall(int Line, float X, int Columns, int Rows, float Size, float Health, float Lift) : Structure(Line);

/// <summary><c>pyramid X BASE</c>: rows of boxes one shorter each, centred on x = X, against a scaffold.</summary>
internal sealed record Pyramid(int Line, float X, int Base, float Size, float Health, float Lift) : Structure(Line);

/// <summary>
/// <c>picture NAME X Y</c>: a picture's voxels, its bottom edge centred on (X, Y), hung on a board;
/// <c>depth</c> layers of voxels, <c>across</c> voxels wide (one per pixel unless given).
/// </summary>
internal sealed record PictureAt(int Line, string Name, float X, float Y, int Depth, int? Across) : Structure(Line);

/// <summary>One level's description: its path number and its structures.</summary>
internal sealed record LevelSource(int Path, IReadOnlyList<Structure> Structures);

/// <summary>
/// Reads the level descriptions: a line <c>level N</c> starts a level, each following line is one
/// structure with its place and size, then <c>key value</c> options (<c>size</c>, <c>health</c>,
/// <c>lift</c>, <c>depth</c>, <c>across</c>). <c>#</c> starts a comment.
/// </summary>
internal static class LevelSourceReader
{
    /// <summary>How high box structures stand above the belt by default: debris runs on underneath.</summary>
    public const float DefaultLift = 0.5f;

    public static IReadOnlyList<LevelSource> Read(string text)
    {
        var levels = new List<LevelSource>();
        List<Structure>? current = null;
        int path = -1, lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "level")
            {
                if (current != null) levels.Add(new LevelSource(path, current));
                path = Int(words, 1, lineNumber);
                if (path != levels.Count) throw new FormatException($"line {lineNumber}: level {path} comes where level {levels.Count} belongs");
                current = [];
                continue;
            }
            if (current == null) throw new FormatException($"line {lineNumber}: '{words[0]}' before the first level");
            current.Add(Parse(words, lineNumber));
        }
        if (current != null) levels.Add(new LevelSource(path, current));
        return levels;
    }

    private static readonly Dictionary<string, (int Values, string[] Options)> Shapes = new()
    {
        ["tower"] = (2, ["size", "health", "lift"]),
        ["wall"] = (3, ["size", "health", "lift"]),
        ["pyramid"] = (2, ["size", "health", "lift"]),
        ["picture"] = (3, ["depth", "across"]),
    };

    private static Structure Parse(string[] w, int n)
    {
        if (!Shapes.TryGetValue(w[0], out var shape)) throw new FormatException($"line {n}: no structure is called '{w[0]}'");
        Word(w, shape.Values, n);
        var options = new Dictionary<string, int>();
        for (int i = shape.Values + 1; i < w.Length; i += 2)
        {
            if (!shape.Options.Contains(w[i])) throw new FormatException($"line {n}: '{w[0]}' takes no option '{w[i]}'");
            if (i + 1 >= w.Length) throw new FormatException($"line {n}: '{w[i]}' needs a value");
            options[w[i]] = i + 1;
        }
        float Option(string key, float fallback) => options.TryGetValue(key, out int i) ? Float(w, i, n) : fallback;
        int? Count(string key) => options.TryGetValue(key, out int i) ? Positive(w, i, n) : null;
        return w[0] switch
        {
            "tower" => new Tower(n, Float(w, 1, n), Positive(w, 2, n), Option("size", 0.4f), Option("health", 6f), Option("lift", DefaultLift)),
            "wall" => new Wall(n, Float(w, 1, n), Positive(w, 2, n), Positive(w, 3, n), Option("size", 0.3f), Option("health", 6f), Option("lift", DefaultLift)),
            "pyramid" => new Pyramid(n, Float(w, 1, n), Positive(w, 2, n), Option("size", 0.35f), Option("health", 6f), Option("lift", DefaultLift)),
            _ => new PictureAt(n, w[1], Float(w, 2, n), Float(w, 3, n), Count("depth") ?? 1, Count("across")),
        };
    }

    private static string Word(string[] w, int i, int n) => i < w.Length ? w[i] : throw new FormatException($"line {n}: '{w[0]}' needs more values");

    private static float Float(string[] w, int i, int n) =>
        float.TryParse(Word(w, i, n), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"line {n}: '{w[i]}' is not a number");

    private static int Positive(string[] w, int i, int n) =>
        Int(w, i, n) is var v and > 0 ? v : throw new FormatException($"line {n}: '{w[i]}' must be at least 1");

    private static int Int(string[] w, int i, int n) =>
        int.TryParse(Word(w, i, n), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"line {n}: '{w[i]}' is not a whole number");
}
