/*
 * Feeds FrameReport made-up frame costs and checks the CSV rows and the summary it writes. Times
 * go in as ticks and come out as milliseconds.
 */
using Pelterfall.Engine.Host;

namespace Pelterfall.Desktop.Tests;

public class FrameReportTests
{
    private static long Ticks(double ms) => FrameCost.FromMs(ms);

    [Fact]
    public void Each_frame_is_one_csv_row_whose_total_adds_its_parts()
    {
        var report = new FrameReport();
        // 3 ms of frame of which 1 ms physics; 4 ms drawing; 2 ms swap; 120 bytes, 40 of them drawing's and 16 the engine's.
        report.Add(new FrameCost(Ticks(3), Ticks(1), 0), Ticks(4), Ticks(2), 120, 40, 16);
        report.Add(new FrameCost(Ticks(10), Ticks(6), 0), Ticks(5), Ticks(1.5), 0, 0, 0);

        var csv = new StringWriter();
        report.WriteCsv(csv);

        // Physics is taken out of the frame time so it is not counted twice: row 0 has 3 - 1 = 2,
        // then 2 + 1 + 4 + 2 = 9 in all.
        Assert.Equal(new[]
        {
            FrameReport.Header,
            "0,2.000,1.000,4.000,2.000,9.000,120,40,16",
            "1,4.000,6.000,5.000,1.500,16.500,0,0,0",
        }, csv.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void The_summary_counts_frames_from_the_one_asked_over_16_point_7_ms()
    {
        var report = new FrameReport();
        report.Add(new FrameCost(Ticks(200), 0, 0), 0, 0, 0, 0, 0); // a load frame before the level
        foreach (double ms in new[] { 5.0, 16.7, 16.8, 30.0 }) report.Add(new FrameCost(Ticks(ms), 0, 0), 0, 0, 0, 0, 0);

        var output = new StringWriter();
        // Starting from index 1 skips the 200 ms frame, which would otherwise be the maximum. Of
        // the four left, 16.8 and 30 count as over; 16.7 does not.
        report.PrintSummary(output, "level", from: 1);

        string text = output.ToString();
        Assert.Contains("level.frames: 4", text);
        Assert.Contains("level.frame_ms_max: 30.000", text);
        Assert.Contains("level.frames_over_16ms: 2", text);
    }
}
