using System.CommandLine;

namespace Pelterfall.Tools;

/// <summary>
/// The tools program's command line: one verb per <see cref="IToolCommand"/>, help on -h, and exit
/// codes 0 (done), 1 (the work failed) and 2 (bad usage, nothing changed).
/// </summary>
public static class ToolsCommandLine
{
    public const int Failed = 1;
    public const int BadUsage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var console = new ToolConsole(output, error);
        var root = BuildRoot(console);
        var parsed = root.Parse(args);
        var invocation = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        if (parsed.Errors.Count > 0)
        {
            // One line, however many problems and however the parser lays out its lists of choices.
            string problems = OneLine(string.Join(" ", parsed.Errors.Select(problem => problem.Message)));
            string help = string.Join(' ', ["Pelterfall.Tools", .. CommandPath(parsed), "--help"]);
            error.WriteLine($"Pelterfall.Tools: {problems} Run '{help}' for how to use it.");
            return BadUsage;
        }
        try
        {
            return parsed.Invoke(invocation);
        }
        catch (ToolUsageException e)
        {
            error.WriteLine($"{string.Join(' ', ["Pelterfall.Tools", .. CommandPath(parsed)])}: {OneLine(e.Message)}");
            return BadUsage;
        }
    }

    /// <summary>The root command with every verb of this assembly, by name.</summary>
    public static RootCommand BuildRoot(ToolConsole console)
    {
        var root = new RootCommand("Pelterfall's design-time tools: level building, baking pictures, voxel preparation, autoplay.");
        var verbs = typeof(IToolCommand).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IToolCommand).IsAssignableFrom(t))
            .Select(t => ((IToolCommand)Activator.CreateInstance(t)!).Build(console))
            .OrderBy(c => c.Name, StringComparer.Ordinal);
        foreach (var verb in verbs) root.Add(verb);
        return root;
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));

    // The verbs named on the line, without the program itself.
    private static List<string> CommandPath(ParseResult parsed)
    {
        var names = new List<string>();
        for (var result = parsed.CommandResult; result.Parent is System.CommandLine.Parsing.CommandResult parent; result = parent)
            names.Insert(0, result.Command.Name);
        return names;
    }
}
