/*
 * Offers two subcommands over the level descriptions: build writes the level files, and verify has
 * a LevelVerifier play the levels and prints a table of the results. Both get their levels from
 * LevelSet through Described, which turns a format error into a usage error. Verify builds its
 * levels from the descriptions too, so it does not depend on build having been run first.
 */
using System.CommandLine;
using System.Text;
using Pelterfall.Engine.Content;
using Pelterfall.Tools.Levels;

namespace Pelterfall.Tools.Commands;

/// <summary>The level set: builds content/Levels from the level descriptions.</summary>
public sealed class LevelsCommand : IToolCommand
{
    public Command Build(ToolConsole console)
    {
        var content = ToolOptions.PathOption("--content", "DIR", "the content folder to read pictures from and write into (default: the checkout's)", "a folder");
        var build = new Command("build", "Builds every content/Levels/Level N.json from the level descriptions; prints path, boxes, voxels per level") { content };
        // The locator is asked only when --content is absent.
        build.SetAction(parsed => RunBuild(parsed.GetValue(content) ?? ContentLocator.Find(), console));
        var seeds = ToolOptions.WholeNumber("--seeds", "N", "tries per level, each with its own seed", minimum: 1);
        seeds.DefaultValueFactory = _ => 5;
        var jobs = ToolOptions.WholeNumber("--jobs", "N", "tries played at once, each in a process of its own", minimum: 1);
        jobs.DefaultValueFactory = _ => 5;
        var maxed = new Option<bool>("--maxed") { Description = "play every level with every upgrade bought to its limit" };
        var first = ToolOptions.WholeNumber("--first", "PATH", "the first level to try", minimum: 0);
        var last = ToolOptions.WholeNumber("--last", "PATH", "the last level to try", minimum: 0);
        // The last path comes from the verifier, so the default range reaches the end of the set;
        // --first has no default of its own and starts at 0.
        last.DefaultValueFactory = _ => LevelVerifier.LastPath;
        var verify = new Command("verify", "Plays every level with the autoplayer, several seeds each, from the save a sensible player has on reaching it; "
            + "prints path, pieces, voxels, wins, median throws and median coins per level, and how the run from a fresh folder went")
        {
            seeds, jobs, maxed, first, last, content,
        };
        verify.SetAction(parsed => RunVerify(parsed.GetValue(content) ?? ContentLocator.Find(), parsed.GetValue(seeds), parsed.GetValue(jobs),
            parsed.GetValue(maxed), parsed.GetValue(first), parsed.GetValue(last), console));
        return new Command("levels", "The level set") { build, verify };
    }

    private static int RunVerify(string contentDirectory, int seeds, int jobs, bool maxed, int first, int last, ToolConsole console)
    {
        if (first > last) throw new ToolUsageException($"--first {first} comes after --last {last}");
        // The range is cut from what Build returns; Build itself is not told of it.
        var levels = Described(() => LevelSet.Build(contentDirectory)).Where(l => l.Path >= first && l.Path <= last).ToList();
        var verifier = new LevelVerifier(seeds, jobs, maxed, console);
        var rows = verifier.Run(levels);
        console.Out.WriteLine(VerifyRow.Header);
        foreach (var row in rows) console.Out.WriteLine(row.ToLine());
        // The fresh-folder run counts against the result only for a full range without --maxed,
        // where it must have come round to path 0. With --first 10, for example, the rows alone
        // decide.
        bool chainHolds = maxed || first > 0 || last < LevelVerifier.LastPath || verifier.Wrapped;
        if (!maxed)
        {
            // Groups the plays by path as path:count, so "3:2" means that path 3 was played twice.
            var plays = string.Join(' ', verifier.Chain.GroupBy(p => p.Path).Select(g => $"{g.Key}:{g.Count()}"));
            console.Out.WriteLine($"fresh folder run: {verifier.Chain.Count} plays, {(verifier.Wrapped ? "path 0 to 50 and round to 0" : "did not come round to path 0")}; tries per path {plays}");
        }
        // Success needs every row to hold as well as the chain; otherwise the exit code is Failed,
        // though the table has been printed in full.
        return rows.All(r => r.Holds) && chainHolds ? 0 : ToolsCommandLine.Failed;
    }

    private static int RunBuild(string contentDirectory, ToolConsole console)
    {
        // This first read supplies the number of levels for the progress display; the building
        // itself happens below.
        var levels = Described(() => LevelSet.Read());
        var built = new List<BuiltLevel>();
        // Every level is built before any file is written: a description that fails leaves the set as it was.
        console.WithProgress("levels build", levels.Count, step =>
            Described(() => LevelSet.Build(contentDirectory, level =>
            {
                // Levels are only collected here, and the progress step follows once a level is
                // built.
                built.Add(level);
                step($"Level {level.Path}");
            })));
        Directory.CreateDirectory(Path.Combine(contentDirectory, LevelSet.Folder));
        foreach (var level in built)
        {
            // The encoding is UTF-8 without a byte order mark. Existing files of the same name are
            // overwritten.
            File.WriteAllText(LevelSet.PathOf(contentDirectory, level.Path), level.Json, new UTF8Encoding(false));
            console.Out.WriteLine($"{level.Path}\t{level.Boxes}\t{level.Voxels}");
        }
        return 0;
    }

    /// <summary>A level description that cannot be built is reported as the descriptions' fault, by line.</summary>
    private static T Described<T>(Func<T> build)
    {
        // Only a FormatException thrown while the delegate runs is translated, so the work has to
        // happen inside it and not later on a deferred result. Other exceptions pass through
        // unchanged.
        try
        {
            return build();
        }
        catch (FormatException e)
        {
            throw new ToolUsageException($"{LevelSet.SourceName}: {e.Message}");
        }
    }
}
