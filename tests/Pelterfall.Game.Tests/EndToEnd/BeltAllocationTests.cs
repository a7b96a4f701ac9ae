/*
 * Compares the capacity of the belt's list before a blast with its capacity once the debris has
 * landed, so an unchanged value means the room made beforehand was enough.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.EndToEnd;

/// <summary>Debris of a big blast landing on the belt of the heaviest level grows nothing of the belt's in play.</summary>
public class BeltAllocationTests
{
    private const int HeaviestLevel = 50;

    [Fact]
    public void A_big_blast_s_debris_lands_on_the_belt_without_growing_anything()
    {
        using var test = new TestHost();
        var host = test.Host;
        RealGame.BootInto(host, HeaviestLevel);
        var picture = GameManager.Instance!.levelParent!.GetComponent<CPI_LevelGenerate>()!;
        // The centre piece is picked by child index, so the picture must have finished spawning
        // first.
        Assert.True(host.RunUntil(() => !picture.IsSpawning, 5f), "the picture never stood");
        host.RunFrames(60);
        var belt = GamePlayManager.Instance!.conveyourBelt;
        var centre = picture.Transform.GetChild(picture.Transform.ChildCount / 2).Position;
        int room = belt.onBelt.Capacity;

        BlastDamage.Deal(host, centre, 1.2f, Layers.PiecesMask, 1f);
        int most = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            host.Frame();
            most = Math.Max(most, belt.onBelt.Count);
        }

        // Without this floor the capacity check would pass even if hardly any debris reached the
        // belt.
        Assert.True(most > 32, $"only {most} pieces lay on the belt at once");
        Assert.Equal(room, belt.onBelt.Capacity);
    }
}
