using System.Globalization;
using Pelterfall.Engine.Host;

namespace Pelterfall.Desktop;

/// <summary>
/// Every frame's cost in the window: the host's game and physics time, drawing, the swap (which waits for the
/// frame rate's pace when one is set) and the bytes allocated on the frame's thread: all of them, and of those what
/// drawing allocated and what the physics engine did inside its steps, so what the game and our physics layer
/// allocate is the rest. Kept in memory while the game runs, written as CSV at the end, so recording allocates nothing
/// per frame once its table has grown.
/// </summary>
internal sealed class FrameReport
{
    public const string Header = "frame,game_ms,physics_ms,draw_ms,swap_ms,total_ms,bytes,draw_bytes,engine_bytes";

    private struct Row
    {
        public double Game, Physics, Draw, Swap;
        public long Bytes, DrawBytes, EngineBytes;

        public readonly double Total => Game + Physics + Draw + Swap;
    }

    private Row[] rows = new Row[4096];

    public int Count { get; private set; }

    public void Add(FrameCost host, long drawTicks, long swapTicks, long bytes, long drawBytes, long engineBytes)
    {
        if (Count == rows.Length) Array.Resize(ref rows, rows.Length * 2);
        rows[Count++] = new Row
        {
            Game = host.GameMs,
            Physics = host.PhysicsMs,
            Draw = Ms(drawTicks),
            Swap = Ms(swapTicks),
            Bytes = bytes,
            DrawBytes = drawBytes,
            EngineBytes = engineBytes,
        };
    }

    public void WriteCsv(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(Header);
        for (int i = 0; i < Count; i++)
        {
            var r = rows[i];
            output.WriteLine(string.Create(inv, $"{i},{r.Game:0.000},{r.Physics:0.000},{r.Draw:0.000},{r.Swap:0.000},{r.Total:0.000},{r.Bytes},{r.DrawBytes},{r.EngineBytes}"));
        }
    }

    /// <summary>Writes the CSV to <paramref name="path"/>; false (and the reason) if it cannot be written.</summary>
    public bool TryWrite(string path, out string problem)
    {
        try
        {
            using var file = new StreamWriter(path);
            WriteCsv(file);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>"name: value" lines over the whole frames from <paramref name="from"/> on: mean, p95, p99, max and frames over 16.7 ms.</summary>
    public void PrintSummary(TextWriter output, string prefix, int from = 0)
    {
        var totals = new double[Math.Max(0, Count - from)];
        for (int i = from; i < Count; i++) totals[i - from] = rows[i].Total;
        if (totals.Length == 0) return;
        Array.Sort(totals);
        double Percentile(double f) => totals[Math.Clamp((int)Math.Ceiling(totals.Length * f) - 1, 0, totals.Length - 1)];
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"{prefix}.frames: {totals.Length}"));
        output.WriteLine(string.Create(inv, $"{prefix}.frame_ms_mean: {totals.Average():0.000}"));
        output.WriteLine(string.Create(inv, $"{prefix}.frame_ms_p95: {Percentile(0.95):0.000}"));
        output.WriteLine(string.Create(inv, $"{prefix}.frame_ms_p99: {Percentile(0.99):0.000}"));
        output.WriteLine(string.Create(inv, $"{prefix}.frame_ms_max: {totals[^1]:0.000}"));
        output.WriteLine(string.Create(inv, $"{prefix}.frames_over_16ms: {totals.Count(t => t > 16.7)}"));
    }

    private static double Ms(long ticks) => FrameCost.ToMs(ticks);
}
