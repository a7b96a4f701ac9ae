/*
 * Plays a run of levels from raw command-line arguments and prints one JSON object per level. Run
 * reads the options into three locals and returns 2 with the usage text if they do not hold,
 * before any host is created. It then boots one host, lets GameBoot configure it, and passes each
 * report from the Autoplayer through ToJson to the output. A timeout ends the run with 1, and a
 * full run returns 0.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pelterfall.Engine.Host;

namespace Pelterfall.Tools;

/// <summary>
/// Boots the game headless in a data folder and plays levels in a row, aiming at the pieces still
/// standing, with one JSON line per level played.
/// </summary>
internal static class AutoplayCommand
{
    public const string Usage = """
        Usage: Pelterfall.Tools autoplay --levels N --data-dir DIR [--seed S]
          --levels N      play N levels in a row (a lost level counts, and is played again next)
          --data-dir DIR  the game's data folder: settings, save and log; fresh or not
          --seed S        seed the game's random numbers and the aim (default 1)
        Prints {"level","path","result","throws","pieces","coins","wallet","seconds"} per level.

        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        int levels = 0;
        string? dataDirectory = null;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Options come in pairs, so the index moves past the value here even when the option
            // turns out to be unknown. A last argument standing alone gets null.
            string? value = i + 1 < args.Length ? args[++i] : null;
            // TryParse is false for null, so a missing value is refused the same way as a
            // malformed one. An option given twice keeps its later value.
            bool ok = arg switch
            {
                "--levels" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out levels) && levels > 0,
                "--data-dir" => (dataDirectory = value) != null,
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                _ => false,
            };
            if (!ok)
            {
                errors.WriteLine(value == null ? $"autoplay: {arg} needs a value." : $"autoplay: '{arg} {value}' is not understood.");
                errors.Write(Usage);
                return 2;
            }
        }
        // Zero can only mean that --levels was absent, since the parser above refuses 0 and below.
        if (levels == 0 || dataDirectory == null)
        {
            errors.WriteLine("autoplay: --levels and --data-dir are both needed.");
            errors.Write(Usage);
            return 2;
        }

        using var host = new GameHost(new GameHostOptions { DataDirectory = Path.GetFullPath(dataDirectory), Seed = seed, EchoLog = false });
        GameBoot.Configure(host);
        var player = new Autoplayer(host, seed);
        try
        {
            // Each line is written before the next level starts, so a timeout in the third level
            // still leaves two results printed.
            for (int i = 0; i < levels; i++) output.WriteLine(ToJson(player.PlayLevel()));
        }
        catch (TimeoutException e)
        {
            errors.WriteLine($"autoplay: {e.Message}; see {Path.Combine(host.DataDirectory, "log.txt")}");
            return 1;
        }
        return 0;
    }

    public static string ToJson(LevelReport report)
    {
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // last bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", report.Level);
            json.WriteNumber("path", report.Path);
            json.WriteString("result", report.Won ? "won" : "lost");
            json.WriteNumber("throws", report.Throws);
            json.WriteNumber("pieces", report.Pieces);
            json.WriteNumber("coins", report.Coins);
            json.WriteNumber("wallet", report.Wallet);
            json.WriteNumber("seconds", Math.Round(report.Seconds, 2));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
