using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Bench;

/// <summary>
/// Plays one level of the real game headless, from boot to the loading of the next level, with the
/// autoplayer's aim through the pointer, in this (fresh) process: first impact, bursts and the level's end
/// included. Frames are counted from the one that spawned the level.
/// </summary>
internal static class LevelBench
{
    private const int FirstSecondFrames = 60;

    public static void Run(int levelPath, PhysicsThreads threads)
    {
        using var game = new HeadlessGame(levelPath, threads);
        var host = game.Host;
        var costs = new List<FrameCost>(1 << 16);
        // What the physics engine allocates inside its own steps, per frame, to tell it from ours.
        var engineBytes = new List<long>(1 << 16);
        var profile = new PhysicsProfile();
        host.Physics.Profile = profile;
        // Which part of the level each frame belongs to: the picture's spawn, play, or the level's end and reload.
        var phases = new List<FramePhase>(1 << 16);
        var phase = FramePhase.Spawn;
        long engineSeen = 0;
        bool started = false;
        host.FrameEnded += cost =>
        {
            started |= GameManager.Instance?.levelParent != null;
            if (started)
            {
                // The frame that puts the loading panel up is drawn with it: the first behind it.
                if (phase == FramePhase.End && LoadingPanelUp()) phase = FramePhase.Loading;
                costs.Add(cost);
                engineBytes.Add(profile.EngineBytes - engineSeen);
                phases.Add(phase);
                phase = NextPhase(phase);
            }
            engineSeen = profile.EngineBytes;
        };
        var report = new Autoplayer(host).PlayLevel();

        var all = costs.ConvertAll(c => c.Ms);
        var warm = costs.Skip(FirstSecondFrames).ToList();
        var bytes = warm.ConvertAll(c => (double)c.Bytes);
        var engine = engineBytes.Skip(FirstSecondFrames).Select(b => (double)b).ToList();
        var ours = bytes.Zip(engine, (all, e) => all - e).ToList();
        Console.WriteLine($"level.path: {levelPath}");
        Console.WriteLine($"level.result: {(report.Won ? "won" : "lost")} in {report.Throws} throws, {report.Pieces} pieces");
        Console.WriteLine($"level.voxels: {host.FindObjectsOfType<DestructableVoxel>().Count} at the end");
        Console.WriteLine($"level.frames: {all.Count}");
        Console.WriteLine($"level.frame_ms_mean: {all.Average():F3}");
        Console.WriteLine($"level.frame_ms_p99: {FrameStats.Percentile(all, 0.99):F3}");
        Console.WriteLine($"level.frame_ms_max: {all.Max():F3}");
        Console.WriteLine($"level.frames_over_16ms: {FrameStats.OverBudget(all)}");
        var worst = all.Select((ms, i) => (ms, i)).OrderByDescending(f => f.ms).Take(5);
        Console.WriteLine($"level.worst_frames: {string.Join(" ", worst.Select(f => $"#{f.i}:{f.ms:F1}ms"))}");
        Console.WriteLine($"level.first_second_ms_max: {all.Take(FirstSecondFrames).Max():F3}");
        Console.WriteLine($"level.game_ms_p99: {FrameStats.Percentile(warm.ConvertAll(c => c.GameMs), 0.99):F3}");
        Console.WriteLine($"level.physics_ms_p99: {FrameStats.Percentile(warm.ConvertAll(c => c.PhysicsMs), 0.99):F3}");
        // With one thread and the same play, the work the steps did: a steadier figure than the percentiles.
        Console.WriteLine($"level.physics_ms_mean: {warm.Average(c => c.PhysicsMs):F3}");
        Console.WriteLine($"level.bytes_per_frame: {bytes.Average():F0} (median {FrameStats.Percentile(bytes, 0.5):F0})");
        Console.WriteLine($"level.engine_bytes_per_frame: {engine.Average():F0} (median {FrameStats.Percentile(engine, 0.5):F0})");
        // Our physics layer's own time, over the whole run from boot.
        LayerFigures.Print("level", profile);
        Console.WriteLine($"level.own_bytes_per_frame: {ours.Average():F0} (median {FrameStats.Percentile(ours, 0.5):F0}, {ours.Count(b => b == 0)} of {ours.Count} frames at 0)");
        PrintPhases(costs, engineBytes, phases);
    }

    private enum FramePhase { Spawn, Play, End, Loading }

    // A frame belongs to the phase the level was in when it began, but for the loading panel: the level's end is seen
    // until the frame that puts the panel up, and the frames behind the panel load the next level.
    private static FramePhase NextPhase(FramePhase phase)
    {
        if (phase == FramePhase.Spawn && GameManager.Instance?.levelParent?.GetComponent<CPI_LevelGenerate>() is not { IsSpawning: true }) return FramePhase.Play;
        if (phase == FramePhase.Play && GamePlayManager.Instance is { } gpm && (gpm.hasWonLevel || gpm.hasLevelLost)) return FramePhase.End;
        return phase;
    }

    private static bool LoadingPanelUp() => GameManager.Instance?.loadingSceneBar.loadingScenePanel is not { ActiveSelf: false };

    private const int ListedFrames = 16;

    /// <summary>The picture's spawn frames, and the frames in play that allocate our bytes (the engine's own taken out).</summary>
    private static void PrintPhases(List<FrameCost> costs, List<long> engineBytes, List<FramePhase> phases)
    {
        var spawn = Enumerable.Range(0, costs.Count).Where(i => phases[i] == FramePhase.Spawn).ToList();
        if (spawn.Count > 0)
        {
            var ms = spawn.Select(i => costs[i].Ms).ToList();
            long ours = spawn.Sum(i => costs[i].Bytes - engineBytes[i]);
            long first = costs[spawn[0]].Bytes - engineBytes[spawn[0]];
            Console.WriteLine($"level.spawn_frames: #{spawn[0]}-#{spawn[^1]}, ms max {ms.Max():F3} mean {ms.Average():F3}, " +
                $"game ms max {spawn.Max(i => costs[i].GameMs):F3}, own bytes {ours} ({first} in the level's first frame)");
        }
        Console.WriteLine($"level.play_frames: {Allocating(FramePhase.Play)}");
        Console.WriteLine($"level.end_frames: {Allocating(FramePhase.End)} (seen: the level's end before the loading panel)");
        var loading = Enumerable.Range(0, costs.Count).Where(i => phases[i] == FramePhase.Loading).ToList();
        Console.WriteLine($"level.loading_frames: {loading.Count} (behind the loading panel), own bytes {loading.Sum(i => costs[i].Bytes - engineBytes[i])}");

        // The phase's frame count, and those of its frames that allocate our bytes, with the bytes.
        string Allocating(FramePhase which)
        {
            var frames = Enumerable.Range(0, costs.Count).Where(i => phases[i] == which).ToList();
            var allocating = frames.Where(i => costs[i].Bytes - engineBytes[i] > 0).ToList();
            string listed = string.Join(" ", allocating.Take(ListedFrames).Select(i => $"#{i}:{costs[i].Bytes - engineBytes[i]}"));
            string more = allocating.Count > ListedFrames ? $" and {allocating.Count - ListedFrames} more" : "";
            return $"{frames.Count}, {allocating.Count} allocating our bytes: {listed}{more}";
        }
    }
}
