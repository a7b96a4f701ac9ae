/*
 * Defines the desktop program's options, checks their values and turns them into a DesktopOptions.
 * Read parses the arguments against Root and either yields an exit code, after an error or help,
 * or fills the options and returns null. PrepareDataFolder is a separate step that takes those
 * options, since it touches the disk and can fail for reasons a parser cannot see. Errors go to
 * the writer the caller passes in, one line each.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Pelterfall.Engine.Host;

namespace Pelterfall.Desktop;

/// <summary>
/// The desktop program's command line: help on --help, and every bad value one line on the error
/// stream with exit code 2 before anything opens.
/// </summary>
internal static class DesktopCommandLine
{
    public const int BadUsage = 2;
    public const int MinimumWindowSide = 64;
    // Bigger than any screen; a window that does not fit is shrunk when it opens.
    public const int MaximumWindowSide = 16384;

    private static readonly Option<string> DataDir = new("--data-dir")
    {
        Description = "keep settings, save and log in DIR instead of the user's data folder",
        HelpName = "DIR",
    };
    /// <summary>
    /// Nullable, as are the other number options, so that an option left out reads as null and not
    /// as 0.
    /// </summary>
    private static readonly Option<int?> Width = WholeNumber("--width", "PIXELS", "window width in pixels (default 540, or the size it last had)",
        MinimumWindowSide, MaximumWindowSide);
    private static readonly Option<int?> Height = WholeNumber("--height", "PIXELS", "window height in pixels (default 960, or the size it last had)",
        MinimumWindowSide, MaximumWindowSide);
    private static readonly Option<int?> Seed = WholeNumber("--seed", "S", "seed the game's random numbers", int.MinValue, int.MaxValue);
    private static readonly Option<int?> Frames = WholeNumber("--frames", "N", "draw N frames, then quit", 1, int.MaxValue);
    private static readonly Option<string> Screenshot = new("--screenshot")
    {
        Description = "write a PNG of the last frame to FILE, then quit (after 60 frames unless --frames says)",
        HelpName = "FILE",
    };
    private static readonly Option<string> FrameReport = new("--frame-report")
    {
        Description = "write every frame's times (game, physics, draw, swap) and allocations to FILE as CSV",
        HelpName = "FILE",
    };
    /// <summary>
    /// Null means no benchmark was asked for, which keeps level 0 a real choice.
    /// </summary>
    private static readonly Option<int?> BenchLevel = WholeNumber("--bench-level", "N",
        "play level N from a fresh data folder with the autoplayer's aim, print its frame times, then quit", 0, 50);
    private static readonly Option<bool> Dev = new("--dev") { Description = "testing keys: F freezes throwing, B fire ball, U free upgrade, L level-up effect" };

    private const string Keys = """
        Keys: Esc or P pauses, F11 fullscreen, F3 frame time, F12 screenshot into the data folder.
        The window's size, fullscreen, volumes and the other settings are kept in the data folder.
        """;

    static DesktopCommandLine()
    {
        // Runs after all the static initialisers, so Root already holds these options; the
        // validators still count because Root refers to the same objects. The data folder gets no
        // file path check here, as PrepareDataFolder looks at it later.
        DataDir.Validators.Add(result => RejectEmpty(result, "a folder"));
        Screenshot.Validators.Add(result => RejectEmpty(result, "a file name"));
        Screenshot.Validators.Add(CheckFilePath);
        FrameReport.Validators.Add(result => RejectEmpty(result, "a file name"));
        FrameReport.Validators.Add(CheckFilePath);
    }

    /// <summary>An integer option whose every bad value gets the same plain message.</summary>
    public static Option<int?> WholeNumber(string name, string helpName, string description, int min, int max)
    {
        // The upper bound is dropped from the text only when it is int.MaxValue and the lower one
        // is a real limit. Frames (1 and up) reads "at least 1", the window width "from 64 to
        // 16384", and the seed, open at both ends, names both int limits.
        string range = min > int.MinValue && max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
        return new Option<int?>(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // Only digits with an optional leading sign pass, whatever the user's locale:
                // "1,000", "5.0" and " 5" are refused. A number too big for an int, such as
                // 3000000000, fails TryParse and gets the same range message.
                if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n)
                    && n >= min && n <= max)
                    return n;
                result.AddError($"{name} needs {range}, not '{text}'");
                // This null never reaches the options, because the error just added makes Read
                // stop first.
                return null;
            },
        };
    }

    private static void RejectEmpty(OptionResult result, string what)
    {
        // An option with no value at all is left to the parser, which reports the missing argument
        // itself.
        if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
            result.AddError($"{result.Option.Name} needs {what}, not an empty text");
    }

    private static void CheckFilePath(OptionResult result)
    {
        // Empty text has already been reported by RejectEmpty, so a second error is not added for
        // it.
        if (result.Tokens.Count == 0 || string.IsNullOrWhiteSpace(result.Tokens[0].Value)) return;
        string name = result.Option.Name;
        string path = result.Tokens[0].Value;
        string full;
        try
        {
            // Resolves a relative path against the current folder without needing the file to
            // exist.
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            result.AddError($"{name} {path} is not a valid file name");
            return;
        }
        // The file itself may be missing or already there; only its folder must exist. Run from
        // /home/me, "shots/a.png" needs /home/me/shots, and plain "shots" is refused if that is a
        // folder.
        if (Directory.Exists(full)) result.AddError($"{name} {path} is a folder, not a file name");
        else if (!Directory.Exists(Path.GetDirectoryName(full))) result.AddError($"{name} {path}: its folder does not exist");
    }

    /// <summary>The root command with every option; other parts of the program may add theirs before parsing.</summary>
    public static RootCommand Root { get; } = BuildRoot();

    /// <summary>
    /// Root's initialiser calls this, so Root must stay below the option fields: static
    /// initialisers run in textual order, and options declared further down would still be null
    /// here.
    /// </summary>
    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Pelterfall, a slingshot arcade game. Drag back the ball with the left mouse button and let go to throw.")
        {
            DataDir, Width, Height, Seed, Frames, Screenshot, FrameReport, BenchLevel, Dev,
        };
        // RootCommand brings its own help option. Its action is wrapped, not replaced, so the
        // usual help text is still printed.
        foreach (var option in root.Options)
            if (option is HelpOption help) help.Action = new KeysHelpAction((HelpAction)help.Action!);
        return root;
    }

    /// <summary>
    /// Reads <paramref name="args"/>. Returns the exit code when the program should end at once
    /// (0 after --help, <see cref="BadUsage"/> after a bad value); null with the options otherwise.
    /// </summary>
    public static int? Read(string[] args, TextWriter output, TextWriter error, out DesktopOptions options)
    {
        // Gives the out parameter plain defaults for the early returns below; callers should use
        // it only when the result is null.
        options = new DesktopOptions();
        var parsed = Root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // The first problem alone: one bad value, one line.
            error.WriteLine($"Pelterfall: {parsed.Errors[0].Message.TrimEnd('.')}. Try --help.");
            return BadUsage;
        }
        // This root has no action of its own, so one is present only when an option such as --help
        // supplies it. With the default exception handler off, an exception goes on to the caller.
        if (parsed.Action != null)
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });

        string? screenshot = parsed.GetValue(Screenshot);
        string? frameReport = parsed.GetValue(FrameReport);
        // Both output paths are made absolute now, so a later change of the current folder does
        // not move the files.
        options = new DesktopOptions
        {
            DataDirectory = parsed.GetValue(DataDir),
            Width = parsed.GetValue(Width),
            Height = parsed.GetValue(Height),
            Seed = parsed.GetValue(Seed),
            Frames = parsed.GetValue(Frames),
            ScreenshotPath = screenshot != null ? Path.GetFullPath(screenshot) : null,
            FrameReportPath = frameReport != null ? Path.GetFullPath(frameReport) : null,
            BenchLevel = parsed.GetValue(BenchLevel),
            Dev = parsed.GetValue(Dev),
        };
        return null;
    }

    /// <summary>The data folder the game will use, made ready; false after writing one line about why it cannot be.</summary>
    public static bool PrepareDataFolder(DesktopOptions options, TextWriter error, out string folder)
    {
        // Names where the folder setting came from, for the messages only: the option wins over
        // the environment variable, and a blank variable counts as unset. Only the default case
        // suggests --data-dir, since in the others the user has a setting to correct.
        string source = options.DataDirectory != null ? "--data-dir"
            : !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable)) ? DataFolder.EnvironmentVariable
            : "the data folder";
        try
        {
            folder = DataFolder.Resolve(options.DataDirectory);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Resolve threw before giving a path, so the message shows the raw text the user
            // supplied.
            folder = options.DataDirectory ?? Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) ?? "";
            error.WriteLine(source == "the data folder"
                ? $"Pelterfall: {e.Message}; choose a data folder with --data-dir."
                : $"Pelterfall: {source} {folder} is not a valid path.");
            return false;
        }
        // The problem text is placed straight after the folder name in the messages below, so it
        // has to read as the rest of that sentence.
        if (DataFolder.TryPrepare(folder, out string problem)) return true;
        error.WriteLine(source == "the data folder"
            ? $"Pelterfall: the data folder {folder} {problem}; choose another with --data-dir."
            : $"Pelterfall: {source} {folder} {problem}.");
        return false;
    }

    /// <summary>The usual help, then the keys.</summary>
    private sealed class KeysHelpAction(HelpAction usual) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // The usual action runs first so that the keys come last, and its exit code is passed
            // on unchanged.
            int code = usual.Invoke(parseResult);
            parseResult.InvocationConfiguration.Output.WriteLine(Keys);
            return code;
        }
    }
}
