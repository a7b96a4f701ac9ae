using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Host;

namespace Pelterfall.Tools.Levels;

/// <summary>How one level fared over its tries.</summary>
internal sealed record VerifyRow(int Path, int Pieces, int Voxels, int Wins, int Tries, double MedianThrows, double MedianCoins)
{
    public bool Holds => Tries > 0 && Wins * 5 >= Tries * 4;

    public string ToLine() => string.Join('\t', Path, Pieces, Voxels, $"{Wins}/{Tries}",
        MedianThrows.ToString("0.#", CultureInfo.InvariantCulture), MedianCoins.ToString("0", CultureInfo.InvariantCulture));

    public const string Header = "path\tpieces\tvoxels\twins\tmedian_throws\tmedian_coins";
}

/// <summary>One autoplayed level in a process of its own.</summary>
internal sealed record Trial(int Path, int Seed, bool Won, int Throws, double Coins);

/// <summary>
/// Proves the levels winnable. Normal: one autoplayer runs from a fresh data folder through every
/// level and round to level 0 again, shopping as it goes; the data folder it has on first reaching
/// a level is that level's starting save, from which each level is played again with several seeds
/// in separate processes while the run goes on. Maxed: every level is played from a save that has
/// finished a level, buying every upgrade to its limit first.
/// </summary>
internal sealed class LevelVerifier(int seeds, int jobs, bool maxed, ToolConsole console)
{
    // A real player keeps trying; past this many losses in a row the run is stuck.
    public const int MaxChainTries = 20;
    /// <summary>The last level path the game plays before it starts again from 0.</summary>
    public const int LastPath = GameManager.LastLevelPath;
    private static readonly string[] SaveFiles = [SettingsStore.FileName, "save.txt"];

    private readonly ConcurrentBag<Trial> trials = [];
    private readonly BlockingCollection<(int Path, string Start, int Seed)> queue = new();

    /// <summary>The chain's plays (path, won) in order; empty for a maxed run.</summary>
    public List<(int Path, bool Won)> Chain { get; } = [];

    /// <summary>Whether the chain played from path 0 to path 50 and came round to path 0.</summary>
    public bool Wrapped { get; private set; }

    public IReadOnlyList<VerifyRow> Run(IReadOnlyList<BuiltLevel> levels)
    {
        var work = Directory.CreateTempSubdirectory("pelterfall-verify-");
        try
        {
            asked = levels.Select(l => l.Path).ToHashSet();
            int total = levels.Count * seeds;
            var gate = new object();
            console.WithProgress(maxed ? "levels verify --maxed" : "levels verify", total, step =>
            {
                var workers = Enumerable.Range(0, jobs).Select(_ => Task.Run(() =>
                {
                    foreach (var item in queue.GetConsumingEnumerable())
                    {
                        var trial = Play(work.FullName, item.Path, item.Start, item.Seed);
                        trials.Add(trial);
                        lock (gate) step($"level {trial.Path} seed {trial.Seed}: {(trial.Won ? "won" : "lost")} in {trial.Throws}");
                    }
                })).ToArray();
                try
                {
                    if (maxed) QueueMaxed(work.FullName);
                    else RunChain(work.FullName);
                }
                finally
                {
                    queue.CompleteAdding();
                    Task.WaitAll(workers);
                }
            });
            return levels.Select(level =>
            {
                var mine = trials.Where(t => t.Path == level.Path).ToList();
                return new VerifyRow(level.Path, level.Boxes + level.Voxels, level.Voxels, mine.Count(t => t.Won), mine.Count,
                    Median(mine.Select(t => (double)t.Throws)), Median(mine.Select(t => t.Coins)));
            }).ToList();
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private HashSet<int> asked = [];

    private void RunChain(string work)
    {
        var folder = Directory.CreateDirectory(Path.Combine(work, "chain")).FullName;
        using var host = ToolHost.Create(folder, seed: 1);
        GameBoot.Configure(host);
        var player = new Autoplayer(host);
        var reached = new HashSet<int>();
        int losses = 0;
        int lastAsked = asked.Max();
        Reach(0);
        while (true)
        {
            LevelReport report;
            try
            {
                report = player.PlayLevel();
            }
            catch (TimeoutException e)
            {
                console.Error.WriteLine($"levels verify: the run from a fresh folder stopped: {e.Message}");
                return;
            }
            Chain.Add((report.Path, report.Won));
            if (!report.Won)
            {
                if (++losses >= MaxChainTries)
                {
                    console.Error.WriteLine($"levels verify: the run from a fresh folder lost level {report.Path} {losses} times in a row and stopped");
                    return;
                }
                continue;
            }
            losses = 0;
            if (report.Path >= lastAsked && report.Path != LastPath) return;
            if (report.Path == LastPath)
            {
                Wrapped = GameManager.Instance?.levelPathNumber == 0;
                return;
            }
            Reach(report.Path + 1);
        }

        void Reach(int path)
        {
            if (!reached.Add(path) || !asked.Contains(path)) return;
            var start = Snapshot(folder, Path.Combine(work, $"start-{path}"));
            for (int s = 1; s <= seeds; s++) queue.Add((path, start, s));
        }
    }

    private void QueueMaxed(string work)
    {
        // A save that has finished a level, so the menu and the shop come up before play.
        var folder = Directory.CreateDirectory(Path.Combine(work, "first")).FullName;
        using (var host = ToolHost.Create(folder, seed: 1))
        {
            GameBoot.Configure(host);
            var player = new Autoplayer(host);
            while (!player.PlayLevel().Won) { }
        }
        foreach (int path in asked.Order())
        {
            var start = Snapshot(folder, Path.Combine(work, $"start-{path}"));
            var settings = Path.Combine(start, SettingsStore.FileName);
            var values = JsonNode.Parse(File.ReadAllText(settings))!.AsObject();
            values["currentLevel"] = path;
            values["levelPathNumber"] = path;
            File.WriteAllText(settings, values.ToJsonString());
            for (int s = 1; s <= seeds; s++) queue.Add((path, start, s));
        }
    }

    private static string Snapshot(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var name in SaveFiles)
        {
            var file = Path.Combine(from, name);
            if (File.Exists(file)) File.Copy(file, Path.Combine(to, name), overwrite: true);
        }
        return to;
    }

    private Trial Play(string work, int path, string start, int seed)
    {
        var folder = Snapshot(start, Path.Combine(work, $"try-{path}-{seed}"));
        var (program, prefix) = ThisProgram();
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in prefix) info.ArgumentList.Add(arg);
        foreach (var arg in (string[])["autoplay", "--levels", "1", "--data-dir", folder, "--seed", seed.ToString(CultureInfo.InvariantCulture)]) info.ArgumentList.Add(arg);
        if (maxed) info.ArgumentList.Add("--maxed");
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        process.WaitForExit();
        if (process.ExitCode != 0 || lines.Length == 0)
        {
            // A level that never ended counts as lost.
            console.Error.WriteLine($"levels verify: level {path} seed {seed}: {errors.Result.Trim()}");
            return new Trial(path, seed, false, 0, 0);
        }
        using var json = JsonDocument.Parse(lines[^1]);
        var r = json.RootElement;
        return new Trial(path, seed, r.GetProperty("result").GetString() == "won", r.GetProperty("throws").GetInt32(), r.GetProperty("coins").GetDouble());
    }

    /// <summary>How to start this tools program again: its own executable, or the runtime with its assembly.</summary>
    private static (string Program, string[] Prefix) ThisProgram()
    {
        var process = Environment.ProcessPath!;
        var assembly = typeof(LevelVerifier).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? (process, [assembly]) : (process, []);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
