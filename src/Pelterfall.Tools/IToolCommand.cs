using System.CommandLine;

namespace Pelterfall.Tools;

/// <summary>
/// One verb of the tools program. Every non-abstract class implementing this in the tools assembly
/// becomes a verb of the command line, so a new verb is one new file under Commands/.
/// </summary>
public interface IToolCommand
{
    /// <summary>The verb with its options and action. Write results to <see cref="ToolConsole.Out"/>.</summary>
    Command Build(ToolConsole console);
}
