/*
 * Records frame times at chosen moments and checks the overlay's mean and 99th percentile, with no
 * real clock involved.
 */
using Pelterfall.Desktop.Ui;

namespace Pelterfall.Desktop.Tests;

public class FrameTimeOverlayTests
{
    [Fact]
    public void The_figures_cover_the_last_second_only()
    {
        var overlay = new FrameTimeOverlay();
        Assert.Equal((0.0, 0.0), overlay.Figures());

        // A slow second first, then 100 frames of 1 to 100 ms within the next second.
        overlay.Record(0.5, 500);
        overlay.Record(1.0, 500);
        // Times run from 2.009 to 2.9, so the slow frames at 0.5 and 1.0 are over a second old by
        // the last record.
        for (int i = 1; i <= 100; i++) overlay.Record(2.0 + i * 0.009, i);

        var (mean, p99) = overlay.Figures();
        Assert.Equal(50.5, mean, 6);
        Assert.Equal(99.0, p99);
    }

    [Fact]
    public void One_slow_frame_among_few_is_the_p_99()
    {
        var overlay = new FrameTimeOverlay();
        foreach (double ms in new[] { 16.0, 17.0, 40.0, 16.5 }) overlay.Record(1.0, ms);
        Assert.Equal(40.0, overlay.Figures().P99);
    }
}
