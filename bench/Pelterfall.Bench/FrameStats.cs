namespace Pelterfall.Bench;

/// <summary>Summaries of a list of per-frame or per-step times in milliseconds.</summary>
internal static class FrameStats
{
    public const double FrameBudgetMs = 16.7;

    /// <summary>The value below which <paramref name="fraction"/> of the times lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> times, double fraction)
    {
        if (times.Count == 0) return 0;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * fraction) - 1, 0, sorted.Length - 1)];
    }

    public static int OverBudget(IEnumerable<double> times) => times.Count(t => t > FrameBudgetMs);
}
