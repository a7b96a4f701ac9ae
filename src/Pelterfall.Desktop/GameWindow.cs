using System.Diagnostics;
using System.Runtime.InteropServices;
using Pelterfall.Desktop.Audio;
using Pelterfall.Desktop.Input;
using Pelterfall.Desktop.Rendering;
using Pelterfall.Desktop.Ui;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Services;
using Raylib_cs;

namespace Pelterfall.Desktop;

/// <summary>
/// The game in a window: each frame passes on input and app events, runs the host's frame, plays
/// audio and draws the world and the interface. Closing the window tells the game it quits first.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>The exit code when the screenshot or frame report the command line asked for could not be written.</summary>
    public const int OutputNotWritten = 1;

    private readonly DesktopOptions options;
    private readonly NativeWindow window;
    private readonly GameHost host;
    private readonly SceneRenderer scene;
    private readonly UiPainter ui;
    private readonly AudioBackend audio;
    private readonly InputBridge input;
    private readonly AppEvents appEvents;
    private readonly PlayerSettings settings;
    private readonly FrameTimeOverlay frameTimes = new();
    private readonly FrameReport? frameReport;
    private readonly PhysicsProfile? engineProfile;
    private readonly FreedesktopNotifier? desktopNotifications;
    private readonly PosixSignalRegistration[] stopSignals;
    private volatile bool interrupted;
    private int targetFrameRate = int.MinValue;

    public static int Run(DesktopOptions options)
    {
        using var game = new GameWindow(options);
        return game.Loop();
    }

    private GameWindow(DesktopOptions options)
    {
        this.options = options;
        if (options.FrameReportPath != null) frameReport = new FrameReport();
        // The host first: the window opens at the size and in the mode the player's settings remember.
        host = new GameHost(new GameHostOptions
        {
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            TestingKeys = options.Dev,
        });
        // What the physics engine allocates in its own steps, told apart in the frame report.
        if (frameReport != null) engineProfile = host.Physics.Profile = new PhysicsProfile();
        settings = PlayerSettings.Of(host);
        int width = options.Width ?? Remembered(PlayerSettings.WindowWidth, NativeWindow.DefaultWidth);
        int height = options.Height ?? Remembered(PlayerSettings.WindowHeight, NativeWindow.DefaultHeight);
        window = new NativeWindow(width, height, host.Log);
        window.SetFullscreen(settings.IsOn(PlayerSettings.Fullscreen));
        host.Screen.Width = Raylib.GetScreenWidth();
        host.Screen.Height = Raylib.GetScreenHeight();
        scene = new SceneRenderer(host);
        ui = new UiPainter(host);
        audio = new AudioBackend(host);
        input = new InputBridge(host);
        appEvents = new AppEvents(host);
        // Ctrl+C or a polite kill ends the game the way closing the window does, save included.
        stopSignals = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }.Select(signal => PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            interrupted = true;
        })).ToArray();
        desktopNotifications = ShowRemindersOnTheDesktop(host);
        host.Log.Line($"Pelterfall {Raylib.GetScreenWidth()} × {Raylib.GetScreenHeight()}, data in {host.DataDirectory}, world text font {scene.FontName}");
        GameBoot.Configure(host);
    }

    // Reminders that fall due while the game runs become desktop notifications where a session bus is at hand.
    private static FreedesktopNotifier? ShowRemindersOnTheDesktop(GameHost host)
    {
        if (host.Services.Notifications is not ReminderScheduler reminders) return null;
        var notifier = FreedesktopNotifier.ForSessionBus(host.Log, out string reason);
        if (notifier == null)
        {
            host.Log.Line($"reminders go to this log: {reason}");
            return null;
        }
        reminders.Presenter = notifier;
        return notifier;
    }

    private int Loop()
    {
        int frames = 0;
        int? limit = options.FrameLimit;
        bool outputWritten = true;
        while (!Raylib.WindowShouldClose() && !interrupted)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long engineBytes = engineProfile?.EngineBytes ?? 0;
            frameTimes.FrameStarted();
            window.SetFullscreen(settings.IsOn(PlayerSettings.Fullscreen));
            SyncScreen();
            appEvents.Poll();
            input.Poll();
            // A run of a set number of frames steps evenly, so its last frame shows the same moment on any machine.
            host.Frame(limit != null ? GameHost.DefaultFrameTime : Raylib.GetFrameTime());
            audio.Update();

            long drawStart = Stopwatch.GetTimestamp();
            long drawBytes = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            bool covered = ui.LayOut(host.Screen.Width, host.Screen.Height);
            scene.Draw(host.Screen.Width, host.Screen.Height, covered);
            ui.Draw();
            if (settings.IsOn(PlayerSettings.ShowFrameTime)) frameTimes.Draw(ui.Font, scene.VoxelCount);
            frames++;
            bool last = frames == limit;
            if (last && options.ScreenshotPath != null) outputWritten &= SaveScreenshot(options.ScreenshotPath);
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
                SaveScreenshot(Path.Combine(host.DataDirectory, $"screenshot-{host.Clock.Now:yyyyMMdd-HHmmss-fff}.png"));
            long swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = GC.GetAllocatedBytesForCurrentThread();
            frameReport?.Add(host.LastFrame, swapStart - drawStart, Stopwatch.GetTimestamp() - swapStart, end - bytes, end - drawBytes,
                (engineProfile?.EngineBytes ?? 0) - engineBytes);
            if (last || host.QuitRequested) break;
        }
        if (frameReport != null)
        {
            if (frameReport.TryWrite(options.FrameReportPath!, out string problem)) host.Log.Line($"frame report {options.FrameReportPath}: {frameReport.Count} frames");
            else
            {
                host.Log.Line($"frame report {options.FrameReportPath} could not be written: {problem}");
                outputWritten = false;
            }
        }
        host.Log.Line($"last frame: {scene.Summary}");
        // A run for a set number of frames is a check, not a player's window: its size is not kept.
        if (limit == null && !window.IsFullscreen)
        {
            settings.Set(PlayerSettings.WindowWidth, Raylib.GetScreenWidth());
            settings.Set(PlayerSettings.WindowHeight, Raylib.GetScreenHeight());
        }
        host.AppQuit();
        // A run asked for a file is a failure without it, whoever reads the exit code.
        return outputWritten ? 0 : OutputNotWritten;
    }

    private int Remembered(PlayerSetting side, int fallback)
    {
        int remembered = settings.Get(side);
        return remembered >= DesktopCommandLine.MinimumWindowSide ? remembered : fallback;
    }

    private void SyncScreen()
    {
        host.Screen.Width = Raylib.GetScreenWidth();
        host.Screen.Height = Raylib.GetScreenHeight();
        if (host.Time.TargetFrameRate == targetFrameRate) return;
        targetFrameRate = host.Time.TargetFrameRate;
        Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
    }

    private bool SaveScreenshot(string path)
    {
        bool saved = Screenshot.Save(path);
        host.Log.Line(saved ? $"screenshot {path}" : $"screenshot {path} could not be written");
        return saved;
    }

    public void Dispose()
    {
        foreach (var registration in stopSignals) registration.Dispose();
        audio.Dispose();
        ui.Dispose();
        scene.Dispose();
        window.Dispose();
        host.Dispose();
        desktopNotifications?.Dispose();
    }
}
