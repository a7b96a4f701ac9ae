using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Pelterfall.Desktop.Ui;

/// <summary>
/// Frame times of the last second, from one frame's start to the next: their mean and 99th
/// percentile, and the voxel count, drawn small in the top left corner while the player asks for it.
/// </summary>
internal sealed class FrameTimeOverlay
{
    private const double WindowSeconds = 1.0;
    private const float TextPixels = 18f;
    private readonly Queue<(double At, double Ms)> samples = new();
    private readonly List<double> sorted = new();
    private long lastStart;

    /// <summary>Call at the start of every frame, shown or not, so the figures are ready when it is switched on.</summary>
    public void FrameStarted()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastStart != 0) Record(Stopwatch.GetElapsedTime(0, now).TotalSeconds, Stopwatch.GetElapsedTime(lastStart, now).TotalMilliseconds);
        lastStart = now;
    }

    /// <summary>A frame of <paramref name="ms"/> milliseconds that ended <paramref name="at"/> seconds into the run.</summary>
    public void Record(double at, double ms)
    {
        samples.Enqueue((at, ms));
        while (samples.Peek().At < at - WindowSeconds) samples.Dequeue();
    }

    /// <summary>Mean and 99th percentile in milliseconds of the frames of the last second (0 before the first).</summary>
    public (double Mean, double P99) Figures()
    {
        if (samples.Count == 0) return (0, 0);
        sorted.Clear();
        foreach (var (_, ms) in samples) sorted.Add(ms);
        sorted.Sort();
        int p99 = Math.Clamp((int)Math.Ceiling(0.99 * sorted.Count) - 1, 0, sorted.Count - 1);
        return (sorted.Average(), sorted[p99]);
    }

    public void Draw(Font font, int voxels)
    {
        var (mean, p99) = Figures();
        string text = string.Create(CultureInfo.InvariantCulture, $"{mean:0.0} ms mean  {p99:0.0} ms p99  {voxels} voxels");
        var size = Raylib.MeasureTextEx(font, text, TextPixels, 0f);
        Raylib.DrawRectangle(4, 4, (int)size.X + 12, (int)size.Y + 6, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font, text, new Vector2(10, 7), TextPixels, 0f, Color.White);
    }
}
