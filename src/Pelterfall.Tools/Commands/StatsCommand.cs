/*
 * Builds the `stats` verb, which turns the analytics log of a required data folder into a
 * per-level table through LevelFunnel and prints it to the console's output.
 */
using System.CommandLine;

namespace Pelterfall.Tools.Commands;

/// <summary>Prints the level funnel from a data folder's analytics log.</summary>
public sealed class StatsCommand : IToolCommand
{
    public Command Build(ToolConsole console)
    {
        var dataDirectory = ToolOptions.Folder("--data-dir", "the game's data folder holding analytics.jsonl");
        var command = new Command("stats", "Prints per level the attempts, wins, fails and the median wallet at the start, from the analytics log.")
        {
            dataDirectory,
        };
        command.SetAction(parsed => Run(parsed.GetRequiredValue(dataDirectory), console));
        return command;
    }

    private static int Run(string dataDirectory, ToolConsole console)
    {
        // A missing folder is thrown as a usage error, whereas a log that cannot be read is
        // reported below and returns the Failed exit code.
        if (!Directory.Exists(dataDirectory)) throw new ToolUsageException($"no folder {dataDirectory}");
        try
        {
            // The whole text is formatted before Write receives it, so a failed read prints no
            // partial table.
            console.Out.Write(LevelFunnel.FromDataFolder(dataDirectory).Format());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Error.WriteLine($"stats: the analytics log in {dataDirectory} could not be read: {e.Message}");
            return ToolsCommandLine.Failed;
        }
        return 0;
    }
}
