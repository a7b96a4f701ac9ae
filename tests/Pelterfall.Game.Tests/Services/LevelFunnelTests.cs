/*
 * Feeds LevelFunnel a handwritten analytics log and checks the rows and the skipped-line count it
 * derives. The log is split over a rolled file and a current one in a temporary data folder, which
 * is deleted even when an assertion fails. Line builds the well-formed progression entries, and
 * the odd ones are written out by hand.
 */
using Pelterfall.Engine.Services;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Services;

/// <summary>The funnel read from an analytics log: per level attempts, wins, fails and the median wallet at the start.</summary>
public class LevelFunnelTests
{
    [Fact]
    public void The_funnel_counts_per_level_in_level_order_reads_the_rolled_file_and_leaves_out_what_it_cannot_read()
    {
        var dir = TestHost.NewDataDirectory();
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, AnalyticsLog.FileName);
            // Level 10 comes first here, so neither file order nor text order gives the expected
            // rows; only the level number puts 2 before 10.
            File.WriteAllLines(path + JsonLineLog.RolledSuffix,
            [
                Line("start", "Level 10", 100), Line("fail", "Level 10", 100),
                Line("start", "Level 2", 5),
            ]);
            // The initialise line is understood but belongs to no level. The last two lines are
            // the unreadable ones: one is not JSON, the other has text for its score.
            File.WriteAllLines(path,
            [
                """{"time":"t","kind":"initialise"}""",
                Line("complete", "Level 2", 9),
                Line("start", "Level 2", 1), Line("start", "Level 2", 40), Line("start", "Level 2", 3), Line("fail", "Level 2", 3),
                Line("start", "Level 10", 300), Line("complete", "Level 10", 310),
                "not json", """{"kind":"progression","status":"start","identifier":"Level 2","score":"lots"}""",
            ]);

            var funnel = LevelFunnel.FromDataFolder(dir);

            // Level 2 starts with 5, 1, 40 and 3; sorted, the middle pair is 3 and 5, so the
            // median is 4. Level 10 gives (100 + 300) / 2 = 200. Scores on wins and fails do not
            // count.
            Assert.Equal(
            [
                new LevelFunnelRow("Level 2", 4, 1, 1, 4),
                new LevelFunnelRow("Level 10", 2, 1, 1, 200),
            ], funnel.Rows);
            Assert.Equal(2, funnel.SkippedLines);
            // Three lines in the rolled file and ten in the current one make 13.
            Assert.Contains("2 of 13 lines were not understood", funnel.Format());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// With two dollar signs only double braces interpolate, so the single braces stay literal
    /// JSON.
    /// </summary>
    private static string Line(string status, string level, int score) =>
        $$"""{"time":"t","kind":"progression","status":"{{status}}","identifier":"{{level}}","score":{{score}}}""";
}
