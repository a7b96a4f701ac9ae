using Pelterfall.Engine.Diagnostics;
using Raylib_cs;

namespace Pelterfall.Desktop;

/// <summary>
/// The raylib window: resizable, titled, quiet except for trouble, with Escape left to the game.
/// raylib also saves its own copy of the screen on F12 into the folder that was current when the
/// window opened; that folder is a scratch one here, removed on closing, so F12 leaves only the
/// game's own screenshot in the data folder. A window asked for larger than its screen is shrunk,
/// keeping its shape, to fit; fullscreen covers the screen without changing its video mode.
/// </summary>
internal sealed class NativeWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    // Room left on the screen for a title bar and a panel.
    private const float UsableScreenHeight = 0.92f;
    private readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("pelterfall-window-");

    public NativeWindow(int width, int height, EngineLog? log = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        string current = Environment.CurrentDirectory;
        Environment.CurrentDirectory = scratch.FullName;
        try
        {
            Raylib.InitWindow(width, height, "Pelterfall");
        }
        finally
        {
            Environment.CurrentDirectory = current;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(135, 240);
        FitScreen(width, height, log);
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool on)
    {
        if (on != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The size, in the same shape, that fits a screen's usable area; null when the window fits as it is.</summary>
    public static (int Width, int Height)? FitWithin(int width, int height, int screenWidth, int screenHeight)
    {
        int usableHeight = (int)(screenHeight * UsableScreenHeight);
        if (screenWidth <= 0 || usableHeight <= 0 || (width <= screenWidth && height <= usableHeight)) return null;
        float scale = Math.Min(screenWidth / (float)width, usableHeight / (float)height);
        return (Side(width * scale, screenWidth), Side(height * scale, usableHeight));
    }

    // A very long, thin window keeps the smallest side the command line allows rather than its shape.
    private static int Side(float scaled, int room) => Math.Min(room, Math.Max(DesktopCommandLine.MinimumWindowSide, (int)scaled));

    private static void FitScreen(int width, int height, EngineLog? log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (FitWithin(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)) is not var (fitWidth, fitHeight)) return;
        Raylib.SetWindowSize(fitWidth, fitHeight);
        Raylib.SetWindowPosition((Raylib.GetMonitorWidth(monitor) - fitWidth) / 2, 0);
        log?.Line($"a {width} × {height} window does not fit the {Raylib.GetMonitorWidth(monitor)} × {Raylib.GetMonitorHeight(monitor)} screen; shrunk to {fitWidth} × {fitHeight}");
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        try { scratch.Delete(recursive: true); }
        catch (IOException) { }
    }
}
