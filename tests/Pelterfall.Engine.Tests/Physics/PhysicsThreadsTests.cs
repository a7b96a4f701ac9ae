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
    [InlineData(PhysicsThreads.Many, 20, false, true)]
    [InlineData(PhysicsThreads.ByBodyCount, PhysicsWorld.ManyThreadsFromAwakeBodies + 20, false, true)]
    public void A_step_runs_on_many_threads_only_when_asked_or_when_many_bodies_are_awake(PhysicsThreads threads, int awake, bool many, bool reproducible = false)
    {
        using var k = new PhysicsKit();
        k.World.Threads = threads;
        k.World.Reproducible = reproducible;
        for (int i = 0; i < awake; i++) k.DynamicBox("d" + i, new Vector3(i % 40 * 0.3f, 5 + i / 40 * 0.3f, 0), 0.1f);
        k.Step(2);
        Assert.Equal(many, k.World.LastStepOnManyThreads);
    }

    [Fact]
    public void A_reproducible_world_repeats_a_thrown_ball_through_a_wall_exactly()
    {
        static Vector3[] Play()
        {
            using var k = new PhysicsKit();
            k.World.Reproducible = true;
            k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var pieces = new List<Rigidbody>();
            for (int r = 0; r < 12; r++)
                for (int c = 0; c < 24; c++)
                    pieces.Add(k.DynamicBox($"piece {r} {c}", new Vector3((c - 12) * 0.1f, 0.05f + r * 0.1f, 0), 0.095f));
            var ball = k.Ball("ball", new Vector3(-3, 0.4f, 0), 0.25f, record: false);
            ball.Mass = 5;
            ball.Velocity = new Vector3(15, 0, 0);
            k.Step(150);
            return pieces.ConvertAll(p => p.Transform.Position).ToArray();
        }

        var first = Play();
        Assert.Contains(first, p => p.Y < -0.5f || MathF.Abs(p.Z) > 0.05f || p.X > 1.3f); // the wall came apart
        Assert.Equal(first, Play());
    }
}
