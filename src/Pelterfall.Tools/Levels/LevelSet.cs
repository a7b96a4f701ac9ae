using System.Text;
using Pelterfall.Engine.Host;

namespace Pelterfall.Tools.Levels;

/// <summary>The game's levels: their descriptions (levels.txt, built into the tools) and the files made from them.</summary>
internal static class LevelSet
{
    public const string Folder = "Levels";

    /// <summary>Where the descriptions live in the checkout; they are built into the tools.</summary>
    public const string SourceName = "src/Pelterfall.Tools/Levels/levels.txt";

    public static string Source()
    {
        using var stream = typeof(LevelSet).Assembly.GetManifestResourceStream("Pelterfall.Tools.Levels.levels.txt")
            ?? throw new InvalidOperationException("the level descriptions are not built into the tools");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public static IReadOnlyList<LevelSource> Read() => LevelSourceReader.Read(Source());

    public static string PathOf(string contentDirectory, int path) => System.IO.Path.Combine(contentDirectory, Folder, $"Level {path}.json");

    /// <summary>
    /// Builds every level in a headless host of its own that reads pictures from
    /// <paramref name="contentDirectory"/>; <paramref name="built"/> hears of each level as it is done.
    /// </summary>
    public static IReadOnlyList<BuiltLevel> Build(string contentDirectory, Action<BuiltLevel>? built = null)
    {
        var sources = Read();
        using var scratch = new ScratchHost(1, contentDirectory);
        ContentTypes.Register();
        var builder = new LevelBuilder(scratch.Host);
        var levels = new List<BuiltLevel>();
        foreach (var source in sources)
        {
            var level = builder.Build(source);
            levels.Add(level);
            built?.Invoke(level);
        }
        return levels;
    }
}
