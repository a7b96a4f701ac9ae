using Pelterfall.Engine.Host;
using Raylib_cs;

namespace Pelterfall.Desktop;

/// <summary>Turns the window's focus and minimised state into the engine's app focus and pause notices.</summary>
internal sealed class AppEvents(GameHost host)
{
    // The state at start is taken as given; only changes are reported.
    private bool focused = Raylib.IsWindowFocused();
    private bool minimised = Raylib.IsWindowMinimized();

    public void Poll()
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            host.AppFocus(focused);
        }
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            host.AppPause(minimised);
        }
    }
}
