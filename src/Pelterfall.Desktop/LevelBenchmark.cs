using System.Diagnostics;
using Pelterfall.Desktop.Rendering;
using Pelterfall.Desktop.Ui;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Raylib_cs;

namespace Pelterfall.Desktop;

/// <summary>
/// The real game in the window, booted into one level from a fresh data folder and played by the autoplayer,
/// whose aim goes through the engine's pointer input like a player's drag. Every frame the host runs is drawn
/// at once, uncapped. Prints "name: value" lines over the frames from the level's spawn to the next level's load.
/// </summary>
internal static class LevelBenchmark
{
    public static int Run(DesktopOptions options, int level)
    {
        string data = Path.Combine(Path.GetTempPath(), "pelterfall-bench-" + Guid.NewGuid().ToString("N"));
        bool keepData = false;
        try
        {
            using var window = new NativeWindow(options.Width ?? NativeWindow.DefaultWidth, options.Height ?? NativeWindow.DefaultHeight);
            Raylib.SetTargetFPS(0);
            using var host = new GameHost(new GameHostOptions
            {
                DataDirectory = data,
                Seed = options.Seed ?? 1,
                EchoLog = false,
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
            });
            using var scene = new SceneRenderer(host);
            using var ui = new UiPainter(host);
            var report = new FrameReport();
            // What the physics engine allocates in its own steps, told apart in the report.
            var physics = host.Physics.Profile = new PhysicsProfile();
            long engineSeen = 0;
            int firstLevelFrame = -1;
            // The level unloads before the figures are printed: what its busiest frame drew is kept as it comes.
            string busiest = "";
            int mostVoxels = -1;
            host.FrameEnded += cost =>
            {
                long t0 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                bool covered = ui.LayOut(host.Screen.Width, host.Screen.Height);
                scene.Draw(host.Screen.Width, host.Screen.Height, covered);
                ui.Draw();
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                long drawBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                // The host's frame and the drawing; not what the autoplayer allocates between frames.
                report.Add(cost, t1 - t0, t2 - t1, cost.Bytes + drawBytes, drawBytes, physics.EngineBytes - engineSeen);
                engineSeen = physics.EngineBytes;
                if (firstLevelFrame < 0 && GameManager.Instance?.levelParent != null) firstLevelFrame = report.Count - 1;
                if (firstLevelFrame >= 0 && scene.VoxelCount > mostVoxels)
                {
                    mostVoxels = scene.VoxelCount;
                    busiest = scene.Summary;
                }
            };
            GameManager.ChooseLevel(host, level);
            GameBoot.Configure(host);
            LevelReport played;
            try { played = new Autoplayer(host, options.Seed ?? 1).PlayLevel(); }
            catch (TimeoutException e)
            {
                keepData = true;
                Console.Error.WriteLine($"Pelterfall: level {level} could not be played: {e.Message}; the log is kept in {Path.Combine(data, "log.txt")}");
                return 1;
            }

            Console.WriteLine($"level.path: {level}");
            Console.WriteLine($"level.result: {(played.Won ? "won" : "lost")} in {played.Throws} throws, {played.Pieces} pieces");
            Console.WriteLine($"level.window: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, at its busiest {busiest}");
            report.PrintSummary(Console.Out, "level", Math.Max(firstLevelFrame, 0));
            if (options.FrameReportPath != null && !report.TryWrite(options.FrameReportPath, out string problem))
                Console.Error.WriteLine($"Pelterfall: the frame report {options.FrameReportPath} could not be written: {problem}");
            return 0;
        }
        finally
        {
            try { if (!keepData) Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
