using System.Globalization;

namespace Pelterfall.Desktop;

/// <summary>The desktop program's command line.</summary>
internal sealed class DesktopOptions
{
    public const string Usage = """
        Usage: Pelterfall.Desktop [options]
          --data-dir DIR      keep settings, save and log in DIR instead of the user's data folder
          --width W           window width in pixels (default 540)
          --height H          window height in pixels (default 960)
          --seed S            seed the game's random numbers
          --frames N          draw N frames, then quit
          --screenshot FILE   with --frames: write a PNG of the last frame to FILE, then quit
          --test-scene        show the built-in test scene instead of the game
          --bench-render      measure frame times of test scenes and print them
          --help              this text
        F12 saves a screenshot into the data folder.

        """;

    public string? DataDirectory { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public int? Seed { get; private set; }

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public bool TestScene { get; private set; }

    public bool BenchRender { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Frames to draw before quitting: the count asked for, one screenshot's worth, or none.</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath != null ? 60 : null);

    /// <summary>The options, or null after writing what is wrong to <paramref name="errors"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, TextWriter errors)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            int Number(int min)
            {
                string text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new FormatException($"{arg} needs a whole number of at least {min}, not '{text}'");
                return n;
            }
            try
            {
                switch (arg)
                {
                    case "--data-dir": options.DataDirectory = Value(); break;
                    case "--width": options.Width = Number(64); break;
                    case "--height": options.Height = Number(64); break;
                    case "--seed": options.Seed = Number(int.MinValue); break;
                    case "--frames": options.Frames = Number(1); break;
                    case "--screenshot": options.ScreenshotPath = Path.GetFullPath(Value()); break;
                    case "--test-scene": options.TestScene = true; break;
                    case "--bench-render": options.BenchRender = true; break;
                    case "--help" or "-h": options.ShowHelp = true; break;
                    default: throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (FormatException e)
            {
                errors.WriteLine($"Pelterfall: {e.Message}. Try --help.");
                return null;
            }
        }
        return options;
    }
}
