using System.Globalization;
using System.Text;
using System.Text.Json;
using Pelterfall.Engine.Services;

/// <summary>One level's line of the funnel: how often it was started, won and lost, and the wallet players brought to it.</summary>
public sealed record LevelFunnelRow(string Identifier, int Attempts, int Wins, int Fails, double? MedianWalletAtStart);

/// <summary>
/// The level funnel a designer reads from the analytics log: per level, the attempts, wins, fails and
/// the median wallet at the start. Reads the rolled-over file first, then the current one.
/// </summary>
public sealed class LevelFunnel
{
    private readonly Dictionary<string, Tally> levels = new(StringComparer.Ordinal);

    public IReadOnlyList<LevelFunnelRow> Rows { get; private set; } = [];

    /// <summary>Lines that were not a progression event this funnel understands.</summary>
    public int SkippedLines { get; private set; }

    public int ReadLines { get; private set; }

    public static LevelFunnel FromDataFolder(string dataDirectory)
    {
        var funnel = new LevelFunnel();
        var current = Path.Combine(dataDirectory, AnalyticsLog.FileName);
        foreach (var path in new[] { current + JsonLineLog.RolledSuffix, current })
            if (File.Exists(path))
                foreach (var line in File.ReadLines(path)) funnel.Add(line);
        funnel.Finish();
        return funnel;
    }

    private void Add(string line)
    {
        ReadLines++;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Text(root, "kind") != "progression") return;
            var identifier = Text(root, "identifier");
            var status = Text(root, "status");
            if (identifier == null || status == null || !root.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int score))
            {
                SkippedLines++;
                return;
            }
            if (!levels.TryGetValue(identifier, out var tally)) levels[identifier] = tally = new Tally();
            switch (status)
            {
                case "start": tally.StartWallets.Add(score); break;
                case "complete": tally.Wins++; break;
                case "fail": tally.Fails++; break;
                default: SkippedLines++; break;
            }
        }
        catch (JsonException)
        {
            SkippedLines++;
        }
    }

    private void Finish() => Rows = levels
        .OrderBy(l => LevelOrder(l.Key)).ThenBy(l => l.Key, StringComparer.Ordinal)
        .Select(l => new LevelFunnelRow(l.Key, l.Value.StartWallets.Count, l.Value.Wins, l.Value.Fails, Median(l.Value.StartWallets)))
        .ToList();

    /// <summary>The funnel as a table, one level a line.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{"level",-12} {"attempts",8} {"wins",6} {"fails",6} {"median wallet at start",22}");
        foreach (var row in Rows)
        {
            string median = row.MedianWalletAtStart is double m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "-";
            text.AppendLine(CultureInfo.InvariantCulture, $"{row.Identifier,-12} {row.Attempts,8} {row.Wins,6} {row.Fails,6} {median,22}");
        }
        if (Rows.Count == 0) text.AppendLine("no level was played");
        if (SkippedLines > 0) text.AppendLine(CultureInfo.InvariantCulture, $"{SkippedLines} of {ReadLines} lines were not understood and left out");
        return text.ToString();
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // "Level 10" after "Level 9": by the number after the prefix where there is one.
    private static long LevelOrder(string identifier) =>
        identifier.StartsWith(GA_sdk_Kest.levelS, StringComparison.Ordinal)
        && long.TryParse(identifier.AsSpan(GA_sdk_Kest.levelS.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long n)
            ? n
            : long.MaxValue;

    private static double? Median(List<int> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.Order().ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : ((double)sorted[mid - 1] + sorted[mid]) / 2;
    }

    private sealed class Tally
    {
        public readonly List<int> StartWallets = new();
        public int Wins;
        public int Fails;
    }
}
