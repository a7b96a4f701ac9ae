using Pelterfall.Desktop;

var options = DesktopOptions.Parse(args, Console.Error);
if (options == null) return 2;
if (options.ShowHelp)
{
    Console.Out.Write(DesktopOptions.Usage);
    return 0;
}
// Opening a window without a usable display crashes inside the native library: check first.
if (!DisplayCheck.IsUsable(out var problem))
{
    Console.Error.WriteLine($"Pelterfall needs a display: {problem}");
    return 3;
}
return options.BenchRender ? RenderBench.Run(options) : GameWindow.Run(options);
