/*
 * Declares the autoplay command and runs it: the parsed options go to Run, which prepares the data
 * folder, boots one host and has one Autoplayer play the levels in a row. Each report is turned
 * into a JSON line by ToJson, where WriteAmount handles the two big amounts. A folder that cannot
 * be prepared is reported as a usage error, while a level that times out gives the Failed exit
 * code.
 */
using System.CommandLine;
using System.Text;
using System.Text.Json;
using Pelterfall.Engine.Host;

namespace Pelterfall.Tools.Commands;

/// <summary>
/// Boots the game headless in a data folder and plays levels in a row, aiming at the pieces still
/// standing, with one JSON line per level played.
/// </summary>
public sealed class AutoplayCommand : IToolCommand
{
    public Command Build(ToolConsole console)
    {
        var levels = ToolOptions.WholeNumber("--levels", "N", "play N levels in a row (a lost level counts, and is played again next)", minimum: 1);
        // Without this an absent option would read as 0, and the run would end successfully having
        // played nothing.
        levels.Required = true;
        var dataDirectory = ToolOptions.Folder("--data-dir", "the game's data folder: settings, save and log; fresh or not");
        var seed = ToolOptions.WholeNumber("--seed", "S", "seed the game's random numbers and the aim");
        // An absent --seed gives 1 rather than the integer default of 0, so repeated runs without
        // it start from the same seed.
        seed.DefaultValueFactory = _ => 1;
        var maxed = new Option<bool>("--maxed") { Description = "buy every upgrade to its limit before each level, whatever the wallet holds" };
        var command = new Command("autoplay", """Plays levels headless and prints {"level","path","result","throws","pieces","coins","wallet","seconds"} per level.""")
        {
            levels, dataDirectory, seed, maxed,
        };
        command.SetAction(parsed => Run(parsed.GetValue(levels), parsed.GetRequiredValue(dataDirectory), parsed.GetValue(seed), parsed.GetValue(maxed), console));
        return command;
    }

    private static int Run(int levels, string dataDirectory, int seed, bool maxed, ToolConsole console)
    {
        // This comes before the host is created, since the host is given this folder to work in.
        if (!DataFolder.TryPrepare(dataDirectory, out string problem))
            throw new ToolUsageException($"--data-dir {dataDirectory} {problem}.");
        using var host = ToolHost.Create(dataDirectory, seed);
        GameBoot.Configure(host);
        var player = new Autoplayer(host, seed, maxed);
        try
        {
            // Host and player are shared by the whole run, and each line goes out as soon as its
            // level ends, so results before a timeout are kept.
            for (int i = 0; i < levels; i++) console.Out.WriteLine(ToJson(player.PlayLevel()));
        }
        catch (TimeoutException e)
        {
            console.Error.WriteLine($"autoplay: {e.Message}; see {Path.Combine(host.DataDirectory, "log.txt")}");
            return ToolsCommandLine.Failed;
        }
        return 0;
    }

    public static string ToJson(LevelReport report)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is turned into text, because only then are its
        // last bytes sure to be in the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", report.Level);
            json.WriteNumber("path", report.Path);
            json.WriteString("result", report.Won ? "won" : "lost");
            json.WriteNumber("throws", report.Throws);
            json.WriteNumber("pieces", report.Pieces);
            WriteAmount(json, "coins", report.Coins);
            WriteAmount(json, "wallet", report.Wallet);
            json.WriteNumber("seconds", Math.Round(report.Seconds, 2));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // JSON has no NaN or infinity (and a double none beyond 1e308): such an amount is written as the game's label shows it.
    private static void WriteAmount(Utf8JsonWriter json, string name, BigNumber amount)
    {
        // The finite check has to come first, as the JSON writer throws on NaN and infinity.
        // Readers must therefore accept either a number or a string for coins and wallet.
        double value = amount.ToDouble();
        if (double.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteString(name, amount.ScoreShow());
    }
}
