using Pelterfall.Desktop;

if (DesktopCommandLine.Read(args, Console.Out, Console.Error, out var options) is { } exit) return exit;
if (!DesktopCommandLine.PrepareDataFolder(options, Console.Error, out _)) return DesktopCommandLine.BadUsage;
// Opening a window without a usable display crashes inside the native library: check first.
if (!DisplayCheck.IsUsable(out var problem))
{
    Console.Error.WriteLine($"Pelterfall needs a display: {problem}");
    return 3;
}
return options.BenchLevel is { } level ? LevelBenchmark.Run(options, level) : GameWindow.Run(options);
