using System.Numerics;
using Pelterfall.Desktop.Rendering;
using Pelterfall.Engine.Rendering;
using Pelterfall.Testing;

namespace Pelterfall.Desktop.Tests;

/// <summary>
/// When voxel chunks are built, with the building recorded instead of made into meshes: at once while the world
/// is seen; behind a cover, each chunk once its voxels have stopped arriving, a budget a frame.
/// </summary>
public class VoxelBatcherTests
{
    private const float Size = 0.1f;
    private static readonly Vector3 Eye = new(0f, 0f, -10f);
    private static readonly ScreenScale Screen = new(Eye, Vector3.UnitZ, 0.002f);

    private const int ChunkSide = 16;
    private const int Depth = 2;
    private const int ChunkVoxels = ChunkSide * ChunkSide * Depth;
    private const int Width = 6 * ChunkSide;
    private const int Height = 2 * ChunkSide;
    private const int HalfWidth = Width / 2;

    /// <summary>
    /// A wall of six by two chunks, two voxels deep, filled a row of one half a frame, as a picture fills in passes:
    /// two rows of the left half, two of the right, and back, so each chunk changes again two frames after it last did.
    /// </summary>
    private static readonly (int X, int Y, int Z)[][] Arrivals = Enumerable.Range(0, 2 * Height).Select(frame =>
    {
        int pair = frame / 2, half = pair % 2, row = pair / 2 * 2 + frame % 2;
        return Enumerable.Range(half * HalfWidth, HalfWidth).SelectMany(x => Enumerable.Range(0, Depth).Select(z => (x, row, z))).ToArray();
    }).ToArray();

    private sealed record Build(long Frame, VoxelChunk Chunk, int Voxels);

    private sealed class Wall : IDisposable
    {
        private readonly TestHost test = new();
        private readonly DrawLists lists = new();
        private long frame;

        public Wall() => Batcher = new VoxelBatcher((chunk, _) => Builds.Add(new Build(frame, chunk, chunk.Count)));

        public VoxelBatcher Batcher { get; }

        public List<Build> Builds { get; } = new();

        public void Add((int X, int Y, int Z)[] cells)
        {
            foreach (var (x, y, z) in cells)
            {
                var look = test.Host.CreateObject($"voxel {x} {y} {z}").AddComponent<MeshRenderer>();
                look.mesh = Mesh.Cube;
                look.isVoxel = true;
                look.sharedMaterial = new Material { color = new Color(x / (float)Width, y / (float)Height, 0.5f) };
                look.Transform.Position = new Vector3(x * Size, y * Size, z * Size);
                look.Transform.LocalScale = new Vector3(Size);
            }
        }

        /// <summary>Draws a frame; the chunks it built.</summary>
        public List<Build> Frame(bool covered)
        {
            int before = Builds.Count;
            frame++;
            Batcher.BeginFrame();
            lists.Gather(test.Host.Rendering, Screen, Batcher);
            Batcher.EndFrame(Eye, covered);
            return Builds.GetRange(before, Builds.Count - before);
        }

        public void Dispose()
        {
            Batcher.Dispose();
            test.Dispose();
        }
    }

    [Fact]
    public void Behind_a_cover_each_chunk_is_built_once_whole_spread_over_the_frames_and_nothing_is_left_when_it_lifts()
    {
        using var wall = new Wall();
        int lastArrival = Arrivals.Length;
        for (int f = 0; f < Arrivals.Length; f++)
        {
            wall.Add(Arrivals[f]);
            wall.Frame(covered: true);
            Assert.True(wall.Batcher.WaitingCount > 0, $"nothing waits in frame {f} with voxels still arriving");
        }
        for (int f = 0; wall.Batcher.WaitingCount > 0; f++)
        {
            Assert.True(f < 20, "the covered chunks were never all built");
            var built = wall.Frame(covered: true);
            int voxels = built.Sum(b => b.Voxels);
            Assert.True(built.Count <= 1 || voxels - built[^1].Voxels < VoxelBatcher.VoxelsRebuiltPerCoveredFrame,
                $"a covered frame built {built.Count} chunks of {voxels} voxels");
        }

        Assert.Equal(Width * Height * Depth / ChunkVoxels, wall.Batcher.ChunkCount);
        Assert.Equal(Width * Height * Depth, wall.Batcher.MergedCount);
        // Once each, with all its voxels: none was built while it still filled.
        Assert.Equal(wall.Batcher.ChunkCount, wall.Builds.Select(b => b.Chunk).Distinct().Count());
        Assert.All(wall.Builds, b => Assert.Equal(ChunkVoxels, b.Voxels));
        Assert.Equal(wall.Batcher.ChunkCount, wall.Builds.Count);
        // The lower chunks were built while the upper ones still filled.
        Assert.Contains(wall.Builds, b => b.Frame < lastArrival);
        Assert.Empty(wall.Frame(covered: false));
    }

    [Fact]
    public void In_sight_every_change_is_built_in_its_frame_and_a_cover_lifting_mid_fill_builds_what_waited_at_once()
    {
        using var wall = new Wall();
        for (int f = 0; f < 3; f++)
        {
            wall.Add(Arrivals[f]);
            Assert.NotEmpty(wall.Frame(covered: false));
            AssertEveryChunkBuiltAsItIs(wall);
        }

        for (int f = 3; f < 40; f++)
        {
            wall.Add(Arrivals[f]);
            wall.Frame(covered: true);
        }
        var atLift = wall.Frame(covered: false);
        AssertEveryChunkBuiltAsItIs(wall);
        Assert.Contains(atLift, b => b.Voxels < ChunkVoxels);
    }

    // What is drawn is what there is: each chunk's last build holds all the voxels it holds now, and nothing waits.
    private static void AssertEveryChunkBuiltAsItIs(Wall wall)
    {
        var last = wall.Builds.GroupBy(b => b.Chunk).Select(g => g.Last()).ToList();
        Assert.All(last, b => Assert.Equal(b.Chunk.Count, b.Voxels));
        Assert.Equal(wall.Batcher.MergedCount, last.Sum(b => b.Voxels));
        Assert.Equal(0, wall.Batcher.WaitingCount);
    }
}
