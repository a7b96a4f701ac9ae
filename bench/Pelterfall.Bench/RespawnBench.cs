using System.Diagnostics;
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Bench;

/// <summary>
/// Voxels of the heaviest level's standing picture that went back to the pool come out again, a picture's batch
/// a frame, as the next level's picture takes them: the time and bytes of taking one copy out of the pool.
/// </summary>
internal static class RespawnBench
{
    private const int HeaviestLevel = 50;
    private const float SpawnSeconds = 5f;

    public static void Run(int rounds, PhysicsThreads threads)
    {
        using var game = new HeadlessGame(HeaviestLevel, threads);
        var host = game.Host;
        game.WaitForLevel();
        var picture = GameManager.Instance!.levelParent!.GetComponent<CPI_LevelGenerate>()!;
        if (!host.RunUntil(() => !picture.IsSpawning, SpawnSeconds)) throw new TimeoutException("the picture did not finish spawning");
        var pool = PoolManager.Instance!.voxelsPool;
        var parent = picture.Transform;
        int batch = CPI_LevelGenerate.VoxelsPerFrame;
        var taken = new List<(GameObject Voxel, Vector3 Position, Quaternion Rotation)>(batch);
        var usPerCopy = new List<double>(rounds);
        var bytesPerCopy = new List<double>(rounds);
        for (int round = 0; round < rounds; round++)
        {
            taken.Clear();
            // A different stretch of the picture each round.
            int first = round * batch % Math.Max(parent.ChildCount - batch, 1);
            for (int i = 0; i < batch; i++)
            {
                var t = parent.GetChild(first + i);
                taken.Add((t.GameObject, t.Position, t.Rotation));
            }
            foreach (var (voxel, _, _) in taken) pool.Despawn(voxel);
            host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            foreach (var (_, position, rotation) in taken) pool.Spawn(position, rotation, parent);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            host.Frame();
            usPerCopy.Add(us / batch);
            bytesPerCopy.Add((double)bytes / batch);
        }
        Console.WriteLine($"respawn.standing: {parent.ChildCount} voxels, {batch} a round, {rounds} rounds");
        Console.WriteLine($"respawn.us_per_copy: median {FrameStats.Percentile(usPerCopy, 0.5):F2} p90 {FrameStats.Percentile(usPerCopy, 0.9):F2} max {usPerCopy.Max():F2}");
        Console.WriteLine($"respawn.bytes_per_copy: median {FrameStats.Percentile(bytesPerCopy, 0.5):F1} max {bytesPerCopy.Max():F1}");
    }
}
