/*
 * Opens a window, then for each voxel count builds a fresh game host, loads the test scene and
 * times whole frames: game step, scene and interface drawing. Each size warms up first, then fills
 * an array of frame times, and one more frame after a camera move is timed apart from them. The
 * figures go to standard output with the voxel count in each name. The window has to outlive the
 * measurements, since the renderers work in its graphics context.
 */
using System.Diagnostics;
using Pelterfall.Desktop.Rendering;
using Pelterfall.Desktop.Ui;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Raylib_cs;

namespace Pelterfall.Desktop;

/// <summary>
/// Frame times of the test scene at several voxel counts, each with 300 moving debris cubes, the
/// boxes, belt, lines and interface, uncapped. Prints "name: value" lines like the other benches.
/// </summary>
internal static class RenderBench
{
    private static readonly int[] VoxelCounts = [1000, 3000, 8000];
    private const int Debris = 300;
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 300;

    public static int Run(DesktopOptions options)
    {
        using var window = new NativeWindow(options.Width ?? 540, options.Height ?? 960);
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the times would
        // show the wait rather than the work.
        Raylib.SetTargetFPS(0);
        foreach (int voxels in VoxelCounts) Measure(voxels, options);
        return 0;
    }

    private static double TimeFrame(GameHost host, SceneRenderer scene, UiPainter ui)
    {
        long start = Stopwatch.GetTimestamp();
        host.Frame(GameHost.DefaultFrameTime);
        Raylib.BeginDrawing();
        scene.Draw(host.Screen.Width, host.Screen.Height);
        ui.Draw(host.Screen.Width, host.Screen.Height);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Measure(int voxels, DesktopOptions options)
    {
        // The bench never touches the player's data folder.
        string data = Path.Combine(Path.GetTempPath(), "pelterfall-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new GameHostOptions
            {
                DataDirectory = data,
                Seed = options.Seed ?? 1,
                EchoLog = false,
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
            });
            TestScene.Load(host, new TestScene.Setup(voxels, Debris));
            using var scene = new SceneRenderer(host);
            using var ui = new UiPainter(host);
            var times = new double[MeasuredFrames];
            int rebuilds = 0;
            for (int frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
            {
                double ms = TimeFrame(host, scene, ui);
                // Frames 0 to 59 are drawn but not recorded, so frame 60 lands in times[0] and
                // frame 359 in times[299]; their chunk rebuilds are left out as well.
                if (frame < WarmUpFrames) continue;
                times[frame - WarmUpFrames] = ms;
                rebuilds += scene.ChunksRebuilt;
            }
            // A zoom far enough to show faces that were left out rebuilds every chunk in one frame.
            host.FindObjectOfType<CameraRig>()!.cameraDistance += 3f;
            double zoomFrame = TimeFrame(host, scene, ui);
            Array.Sort(times);
            // Nearest rank on the sorted times: ceil(0.95 × 300) = 285, less one for the
            // zero-based index, reads times[284].
            double p95 = times[(int)Math.Ceiling(0.95 * times.Length) - 1];
            Console.WriteLine($"render.frame_ms_mean.voxels_{voxels}: {times.Average():0.00}");
            Console.WriteLine($"render.frame_ms_p95.voxels_{voxels}: {p95:0.00}");
            Console.WriteLine($"render.chunk_rebuilds.voxels_{voxels}: {rebuilds}");
            Console.WriteLine($"render.full_rebuild_frame_ms.voxels_{voxels}: {zoomFrame:0.00}");
            Console.WriteLine($"render.scene.voxels_{voxels}: {scene.Summary}");
        }
        finally
        {
            // The using variables in the try block are disposed before this runs, so the host is
            // closed when its folder goes. A failed delete, a missing folder included, does not
            // stop the bench.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
