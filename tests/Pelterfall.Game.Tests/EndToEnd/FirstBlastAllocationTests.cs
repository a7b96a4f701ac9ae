using System.Reflection;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>The first blast of a fresh process, on the heaviest level's standing picture, makes no garbage.</summary>
public class FirstBlastAllocationTests
{
    private const int HeaviestLevel = 50;

    [Fact]
    public void The_first_blast_of_a_process_allocates_nothing()
    {
        // As in a fresh process, where no blast has been dealt yet (the blasts' list is made once a process).
        typeof(BlastDamage).GetField("found", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
        using var test = new TestHost();
        var host = test.Host;
        RealGame.BootInto(host, HeaviestLevel);
        var picture = GameManager.Instance!.levelParent!.GetComponent<CPI_LevelGenerate>()!;
        Assert.True(host.RunUntil(() => !picture.IsSpawning, 5f), "the picture never stood");
        var pieces = PiecesManager.Instance!;
        var centre = picture.Transform.GetChild(picture.Transform.ChildCount / 2).Position;

        long before = GC.GetAllocatedBytesForCurrentThread();
        BlastDamage.Deal(host, centre, 0.5f, Layers.PiecesMask, 1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(pieces.PiecesCompleted > 10, "the blast freed no voxels");
        Assert.Equal(0, bytes);
    }
}
