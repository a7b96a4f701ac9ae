using System.Text.Json;
using Pelterfall.Engine.Services;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>Three levels played headless from a fresh data folder leave an analytics log a designer can read.</summary>
public class AnalyticsLogTests
{
    [Fact]
    public void Three_autoplayed_levels_leave_their_start_and_outcome_lines_and_the_funnel_counts_them()
    {
        using var test = new TestHost();
        GameBoot.Configure(test.Host);
        var player = new Autoplayer(test.Host);
        var reports = Enumerable.Range(0, 3).Select(_ => player.PlayLevel()).ToList();

        var lines = File.ReadAllLines(Path.Combine(test.DataDirectory, AnalyticsLog.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var progression = lines.Where(l => l.GetProperty("kind").GetString() == "progression")
            .Select(l => (l.GetProperty("status").GetString(), l.GetProperty("identifier").GetString())).ToList();
        var expected = reports.SelectMany(r => new[]
        {
            ((string?)"start", (string?)$"Level {r.Level + 1}"),
            (r.Won ? "complete" : "fail", $"Level {r.Level + 1}"),
        });
        Assert.Equal(expected, progression);
        Assert.Equal("initialise", lines[0].GetProperty("kind").GetString());
        // Every scene start asks twice: the level and the analytics component; the fourth scene is the one after the last level.
        Assert.Equal(8, lines.Count(l => l.GetProperty("kind").GetString() == "initialise"));

        var funnel = LevelFunnel.FromDataFolder(test.DataDirectory);
        var rows = reports.GroupBy(r => r.Level).Select(g => new LevelFunnelRow(
            $"Level {g.Key + 1}", g.Count(), g.Count(r => r.Won), g.Count(r => !r.Won), null));
        Assert.Equal(rows, funnel.Rows.Select(r => r with { MedianWalletAtStart = null }));
        Assert.All(funnel.Rows, r => Assert.NotNull(r.MedianWalletAtStart));
        Assert.Contains("Level 1", funnel.Format());
    }
}
