using System.Numerics;
using Pelterfall.Desktop.Rendering;
using Pelterfall.Engine.Rendering;
using Pelterfall.Testing;

namespace Pelterfall.Desktop.Tests;

/// <summary>
/// Debris coming to rest in play, off the picture's lattice and in cells where nothing stood, merges into chunks and
/// grids made while the world was covered, without garbage (the building into meshes left out: it needs a window).
/// </summary>
public class VoxelBatcherAllocationTests
{
    private const float Size = 0.1f;
    private static readonly Vector3 Eye = new(0f, 0f, -10f);
    private static readonly ScreenScale Screen = new(Eye, Vector3.UnitZ, 0.002f);

    [Fact]
    public void Debris_coming_to_rest_in_play_takes_chunks_and_grids_made_behind_the_cover()
    {
        using var test = new TestHost();
        using var batcher = new VoxelBatcher(static (_, _) => { });
        var lists = new DrawLists();
        void Frame(bool covered)
        {
            batcher.BeginFrame();
            lists.Gather(test.Host.Rendering, Screen, batcher);
            batcher.EndFrame(Eye, covered);
        }
        MeshRenderer Voxel(Vector3 at)
        {
            var look = test.Host.CreateObject("voxel").AddComponent<MeshRenderer>();
            look.mesh = Mesh.Cube;
            look.isVoxel = true;
            look.sharedMaterial = new Material { color = new Color(0.8f, 0.4f, 0.2f) };
            look.Transform.Position = at;
            look.Transform.LocalScale = new Vector3(Size);
            return look;
        }

        // A picture, behind the cover, then in sight.
        for (int x = 0; x < 8; x++) Voxel(new Vector3(x * Size, 0f, 0f));
        var debris = Enumerable.Range(0, 24).Select(i => Voxel(new Vector3(i * Size, Size, 0f))).ToList();
        for (int f = 0; f < 10; f++) Frame(covered: true);
        Frame(covered: false);
        // Knocked loose, it tumbles away, each piece to a place a third of a cell off the picture's lattice, far from the others.
        for (int i = 0; i < debris.Count; i++) debris[i].Transform.Position = new Vector3(3f + i * 2f + Size / 3f, 1f + (i % 3) * 2f, Size / 3f);
        for (int f = 0; f < 30; f++)
        {
            foreach (var piece in debris) piece.Transform.Position += new Vector3(0f, -0.001f, 0f);
            Frame(covered: false);
        }
        int merged = batcher.MergedCount;

        // It comes to rest.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 30; f++) Frame(covered: false);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(8, merged);
        Assert.Equal(8 + debris.Count, batcher.MergedCount);
        Assert.Equal(0, bytes);
    }
}
