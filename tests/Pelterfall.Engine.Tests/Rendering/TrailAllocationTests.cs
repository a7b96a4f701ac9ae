using System.Numerics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

/// <summary>A pooled ball's trail, laid for the first time in play, makes no garbage.</summary>
[Collection(AllocationCounting.Name)]
public class TrailAllocationTests
{
    [Fact]
    public void A_made_ahead_copy_s_first_trail_allocates_nothing()
    {
        using var test = new TestHost();
        var host = test.Host;
        var template = host.CreateTemplate("ball");
        template.AddComponent<TrailRenderer>().time = 0.5f;
        var pool = new ObjectPool(template, prewarm: 30);
        TrailRenderer? last = null;

        // Each round a copy never out before flies fast, laying a point every frame, for longer than its trail lives.
        long Flight()
        {
            var ball = pool.Spawn(Vector3.Zero, Quaternion.Identity);
            last = ball.GetComponent<TrailRenderer>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < 45; frame++)
            {
                ball.Transform.Position = new Vector3(frame * 0.2f, 0f, 0f);
                host.Frame();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, AllocationCounting.SteadyBytes(Flight, warmRounds: 5));
        // The trail's whole life of points was laid: one a frame for half a second.
        Assert.InRange(last!.Points.Length, 25, 31);
    }
}
