using System.Numerics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

/// <summary>What a ball's hit shows, a puff of particles and a camera shake, makes no garbage, from the first hit of a pooled copy on.</summary>
[Collection(AllocationCounting.Name)]
public class ImpactEffectAllocationTests
{
    [Fact]
    public void A_pooled_puff_s_first_bursts_and_every_shake_allocate_nothing()
    {
        using var test = new TestHost();
        var host = test.Host;
        var template = host.CreateTemplate("impact");
        template.AddComponent<ParticleBurst>().count = 20;
        var shaker = host.CreateObject("shaker").AddComponent<CameraImpulseSource>();
        // A puff runs first, as the game's first-play warm-up runs one; the shakes' code runs once in a host of its
        // own, as the warm-up's is, so this host's first shakes are its first.
        var pool = new ObjectPool(template, prewarm: 8);
        var first = pool.Spawn(Vector3.Zero, Quaternion.Identity).GetComponent<ParticleBurst>()!;
        first.Play();
        using (var warm = new TestHost())
        {
            var warmShaker = warm.Host.CreateObject("shaker").AddComponent<CameraImpulseSource>();
            for (int i = 0; i < 7; i++) warmShaker.GenerateImpulse();
        }
        host.RunSeconds(2f);

        var puffs = new List<ParticleBurst>();
        for (int i = 0; i < 7; i++) puffs.Add(pool.Spawn(Vector3.Zero, Quaternion.Identity).GetComponent<ParticleBurst>()!);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A ball bouncing among box pieces strikes several times before its first puffs are gone.
        foreach (var puff in puffs)
        {
            for (int hit = 0; hit < 6; hit++) puff.Play();
            shaker.GenerateImpulse();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.All(puffs, p => Assert.Equal(120, p.Particles.Length));
        Assert.Equal(7, host.Rendering.ActiveImpulseCount);
    }
}
