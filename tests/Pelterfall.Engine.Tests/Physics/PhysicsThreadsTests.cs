using System.Numerics;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

public class PhysicsThreadsTests
{
    [Theory]
    [InlineData(PhysicsThreads.ByBodyCount, 20, false)]
    [InlineData(PhysicsThreads.ByBodyCount, PhysicsWorld.ManyThreadsFromAwakeBodies + 20, true)]
    [InlineData(PhysicsThreads.One, PhysicsWorld.ManyThreadsFromAwakeBodies + 20, false)]
    [InlineData(PhysicsThreads.Many, 20, true)]
    public void A_step_runs_on_many_threads_only_when_asked_or_when_many_bodies_are_awake(PhysicsThreads threads, int awake, bool many)
    {
        using var k = new PhysicsKit();
        k.World.Threads = threads;
        for (int i = 0; i < awake; i++) k.DynamicBox("d" + i, new Vector3(i % 40 * 0.3f, 5 + i / 40 * 0.3f, 0), 0.1f);
        k.Step(2);
        Assert.Equal(many, k.World.LastStepOnManyThreads);
    }
}
