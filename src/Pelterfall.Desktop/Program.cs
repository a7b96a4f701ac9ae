using Pelterfall.Desktop;

if (DesktopCommandLine.Read(args, Console.Out, Console.Error, out var options) is { } exit) return exit;
if (!DesktopCommandLine.PrepareDataFolder(options, Console.Error, out _)) return DesktopCommandLine.BadUsage;
// Opening a window without a usable display crashes inside the native library: check first.
if (!DisplayCheck.IsUsable(out var problem))
{
    Console.Error.WriteLine($"Pelterfall needs a display: {problem}");
    return 3;
}
if (options.BenchLevel is { } level) return LevelBenchmark.Run(options, level);
return options.BenchRender ? RenderBench.Run(options) : GameWindow.Run(options);
