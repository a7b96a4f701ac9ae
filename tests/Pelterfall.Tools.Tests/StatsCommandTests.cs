/*
 * Plays levels with autoplay into a temporary folder, then runs stats on it and checks the table
 * against counts taken from autoplay's own JSON output. The order matters, as stats reports on
 * what the earlier run left in the folder. Both commands run in-process through ToolRun, and
 * Dispose removes the folder after each test.
 */
using System.Text.Json;

namespace Pelterfall.Tools.Tests;

public sealed class StatsCommandTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here. xUnit makes a new instance for each test, so each gets
    /// its own folder.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "pelterfall-tools-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Stats_after_an_autoplay_prints_one_row_a_level_with_the_attempts_wins_and_fails_played()
    {
        var (playCode, played, _) = ToolRun.Run(["autoplay", "--levels", "3", "--data-dir", data]);
        Assert.Equal(0, playCode);
        var levels = played.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(l => (Level: l.GetProperty("level").GetInt32(), Won: l.GetProperty("result").GetString() == "won"))
            .ToList();

        var (code, output, error) = ToolRun.Run(["stats", "--data-dir", data]);

        Assert.Equal((0, ""), (code, error));
        // Skips the heading row. "Level 1" splits into two cells, so the attempts are at c[2].
        var rows = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(c => (Level: $"{c[0]} {c[1]}", Attempts: int.Parse(c[2]), Wins: int.Parse(c[3]), Fails: int.Parse(c[4]), Median: c[5]))
            .ToList();
        // Autoplay counts levels from 0, stats from 1: level 0 played twice and won once gives
        // ("Level 1", 2, 1, 1).
        var expected = levels.GroupBy(l => l.Level).OrderBy(g => g.Key)
            .Select(g => ($"Level {g.Key + 1}", g.Count(), g.Count(l => l.Won), g.Count(l => !l.Won)));
        Assert.Equal(expected, rows.Select(r => (r.Level, r.Attempts, r.Wins, r.Fails)));
        Assert.All(rows, r => Assert.True(double.TryParse(r.Median, out _), $"median wallet '{r.Median}'"));
    }

    [Fact]
    public void Stats_on_a_folder_without_a_log_says_so_and_on_a_missing_folder_is_a_usage_error()
    {
        Directory.CreateDirectory(data);
        Assert.Equal((0, "no level was played"), Lines(ToolRun.Run(["stats", "--data-dir", data])));

        var (code, output, error) = ToolRun.Run(["stats", "--data-dir", Path.Combine(data, "missing")]);
        Assert.Equal((ToolsCommandLine.BadUsage, ""), (code, output));
        Assert.Contains("no folder", error);
    }

    /// <summary>
    /// Keeps the exit code and the last non-empty output line; the error text is dropped, and Trim
    /// removes a trailing carriage return.
    /// </summary>
    private static (int, string) Lines((int Code, string Output, string Error) run) =>
        (run.Code, run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim());
}
