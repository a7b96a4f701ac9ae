using System.Diagnostics;
using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Bench;

/// <summary>
/// One blast that frees 1,000 voxels of a wall of 3,000 and of one of 8,000, in the real game scene, then of a wall
/// shaped like the heavy pictures: two layers either side of the slot at the play plane that freed voxels drop
/// into, each voxel turned up to 10° about the vertical as sampled pictures are. A wall is spawned from the game's voxel pool under one parent, as a level's structure is, and the
/// blast is the balls' own damage routine. Prints the time the blast's damage took per 1,000 voxels freed, and the
/// frames from the one holding the blast on.
/// </summary>
internal static class BurstBench
{
    private readonly record struct Wall(string Name, int Columns, int Rows, float[] LayerDepths, float MaxTurnDegrees);

    // The level builder's layers beside the play plane's slot.
    private const float SlotHalfWidth = 0.12f;

    private static readonly Wall[] Walls =
    {
        new("wall_3000", 60, 50, [0f], 0f),
        new("wall_8000", 100, 80, [0f], 0f),
        new("picture_3072", 64, 24, [-SlotHalfWidth, SlotHalfWidth], 10f),
    };
    private const int ToFree = 1000;
    private const float Voxel = DestructionScenePart.VoxelSize;
    // The wall stands a while before the blast, as a level does before its first throw (resting bodies sleep).
    private const int SettleFrames = 150;

    public static void Run(int frames, PhysicsThreads threads)
    {
        var wallFreeMs = new List<double>();
        foreach (var shape in Walls)
        {
            using var game = new HeadlessGame(levelPath: 0, threads);
            var host = game.Host;
            game.WaitForLevel();
            var wall = host.CreateObject("Probe wall");
            var pool = PoolManager.Instance!.voxelsPool;
            var origin = new Vector3(-shape.Columns * Voxel / 2f, 3f, 0f);
            var turns = new Random(1);
            foreach (float depth in shape.LayerDepths)
                for (int r = 0; r < shape.Rows; r++)
                    for (int c = 0; c < shape.Columns; c++)
                    {
                        float turn = shape.MaxTurnDegrees * (2f * turns.NextSingle() - 1f) * MathF.PI / 180f;
                        pool.Spawn(origin + new Vector3((c + 0.5f) * Voxel, (r + 0.5f) * Voxel, depth),
                            Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn), wall.Transform);
                    }
            host.RunFrames(SettleFrames);

            // The sphere around the wall's middle that reaches 1,000 voxel centres.
            var centre = origin + new Vector3(shape.Columns * Voxel / 2f, shape.Rows * Voxel / 2f, 0f);
            var distances = new List<float>();
            foreach (var voxel in wall.Transform.Children) distances.Add(Vector3.Distance(voxel.Position, centre));
            distances.Sort();
            float radius = distances[ToFree - 1];

            int standing = wall.Transform.ChildCount;
            long t0 = Stopwatch.GetTimestamp();
            BlastDamage.Deal(host, centre, radius, Layers.PiecesMask, 1f);
            double dealMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            int freed = standing - wall.Transform.ChildCount;

            var times = new List<double>(frames);
            var physics = new List<double>(frames);
            var layer = new List<double>(frames);
            var profile = new PhysicsProfile();
            host.Physics.Profile = profile;
            for (int f = 0; f < frames; f++)
            {
                long before = profile.LayerTicks;
                host.Frame();
                times.Add(host.LastFrame.Ms + (f == 0 ? dealMs : 0));
                physics.Add(host.LastFrame.PhysicsMs);
                layer.Add(FrameCost.ToMs(profile.LayerTicks - before));
            }
            host.Physics.Profile = null;
            double per1000 = dealMs * 1000.0 / Math.Max(freed, 1);
            if (shape.LayerDepths.Length == 1) wallFreeMs.Add(per1000);
            string name = $"burst.{shape.Name}";
            Console.WriteLine($"{name}.freed: {freed}");
            Console.WriteLine($"{name}.free_ms_per_1000: {per1000:F3}");
            Console.WriteLine($"{name}.frame_ms_max: {times.Max():F3}");
            Console.WriteLine($"{name}.frame_ms_p99: {FrameStats.Percentile(times, 0.99):F3}");
            Console.WriteLine($"{name}.physics_ms_max: {physics.Max():F3}");
            Console.WriteLine($"{name}.frames_over_16ms: {FrameStats.OverBudget(times)} of {frames}");
            Console.WriteLine($"{name}.physics_ms_first_frames: {string.Join(" ", physics.Take(8).Select(ms => ms.ToString("F1")))}");
            // Our physics layer's own share of those frames: its work around the engine's steps, its contact callbacks
            // inside them and the delivery of the notices to the components.
            Console.WriteLine($"{name}.layer_ms_first_frames: {string.Join(" ", layer.Take(8).Select(ms => ms.ToString("F2")))}");
            LayerFigures.Print(name, profile);
            var (slots, pairs) = host.Physics.Jitter.DynamicTree.HashSetInfo;
            Console.WriteLine($"{name}.engine_pair_table: {pairs} pairs in {slots} slots");
        }
        // Freeing costs per voxel freed whatever the structure's size: the two plain walls differ only in size.
        Console.WriteLine($"burst.free_ms_ratio: {wallFreeMs.Max() / wallFreeMs.Min():F2}");
    }
}
