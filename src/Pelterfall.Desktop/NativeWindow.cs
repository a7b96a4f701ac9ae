using Raylib_cs;

namespace Pelterfall.Desktop;

/// <summary>
/// The raylib window: resizable, titled, quiet except for trouble, with Escape left to the game.
/// raylib also saves its own copy of the screen on F12 into the folder that was current when the
/// window opened; that folder is a scratch one here, removed on closing, so F12 leaves only the
/// game's own screenshot in the data folder.
/// </summary>
internal sealed class NativeWindow : IDisposable
{
    private readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("pelterfall-window-");

    public NativeWindow(int width, int height)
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
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        try { scratch.Delete(recursive: true); }
        catch (IOException) { }
    }
}
