/*
 * Times the frame loop of a host filled with spinning components, waiting sequences and endless
 * tweens. Run builds the scene, starts the sequences and tweens, lets the load settle, then times
 * each frame and prints the figures. The sequences can start only after the scene is loaded,
 * because they are found by searching the host for Waiter components.
 */
using System.Diagnostics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;

namespace Pelterfall.Bench;

/// <summary>The cost of the frame loop itself: many updating components, waiting sequences, running tweens.</summary>
internal static class EngineBench
{
    private const int Components = 10_000;
    private const int Sequences = 1_000;
    private const int Tweens = 1_000;

    private sealed class Spinner : Component
    {
        public float angle;

        protected internal override void OnUpdate() => angle += Host.Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        public int ticks;

        public IEnumerable<Wait> Loop(float period)
        {
            while (true)
            {
                yield return Wait.For(period);
                ticks++;
            }
        }
    }

    public static void Run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "pelterfall-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new GameHostOptions { DataDirectory = dataDir, EchoLog = false, Seed = 1 });
        try
        {
            host.Scenes.AddToBuild(new SceneDefinition("bench", scene =>
            {
                for (int i = 0; i < Components; i++) scene.CreateObject("spinner " + i).AddComponent<Spinner>();
                for (int i = 0; i < Sequences; i++) scene.CreateObject("waiter " + i).AddComponent<Waiter>();
            }));
            host.Scenes.LoadNow(0);
            host.Frame();
            int n = 0;
            // Periods run from 0.25 to 0.85 s in seven steps, so the sequences don't all wake in
            // the same frame.
            foreach (var w in host.FindObjectsOfType<Waiter>()) w.StartSequence(w.Loop(0.25f + (n++ % 7) * 0.1f));
            var tweenTargets = BenchTweens.Start(host, Tweens);

            // Warm-up frames, left out of the figures, so that first-run costs such as JIT
            // compilation don't count.
            for (int i = 0; i < 600; i++) host.Frame();

            const int frames = 3000;
            var times = new double[frames];
            GC.Collect();
            // Counts this thread's allocations only; what other threads allocate is not in the
            // figure.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                host.Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            Array.Sort(times);
            double mean = times.Average();
            Console.WriteLine($"engine.components: {Components}");
            Console.WriteLine($"engine.sequences: {Sequences}");
            Console.WriteLine($"engine.tweens: {tweenTargets}");
            Console.WriteLine($"engine.frame_ms_mean: {mean:F4}");
            Console.WriteLine($"engine.frame_ms_p99: {times[(int)(frames * 0.99)]:F4}");
            // Milliseconds times 1e6 gives nanoseconds: a 1 ms mean over 10,000 spinners prints
            // 100.0. The whole frame is charged to them, sequences and tweens included.
            Console.WriteLine($"engine.ns_per_component: {mean * 1e6 / Components:F1}");
            Console.WriteLine($"engine.bytes_per_frame: {bytes / frames}");
        }
        finally
        {
            // Disposed here, ahead of the using's own call at method exit, so that the host is
            // shut down before its data folder is deleted.
            host.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
