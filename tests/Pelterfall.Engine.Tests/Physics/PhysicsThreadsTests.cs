/*
 * Checks when a physics step spreads over many threads, that a disposed host can be collected
 * after either kind of step, and that a reproducible world replays a scene to identical positions.
 * Each test builds its own PhysicsKit, sets Threads or Reproducible before the first step, steps,
 * and then reads the world, a weak reference or the final positions.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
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
        // Forty columns 0.3 apart hold cubes of 0.1, so none touch: cube 45 starts at x 1.5, y
        // 5.3.
        for (int i = 0; i < awake; i++) k.DynamicBox("d" + i, new Vector3(i % 40 * 0.3f, 5 + i / 40 * 0.3f, 0), 0.1f);
        k.Step(2);
        Assert.Equal(many, k.World.LastStepOnManyThreads);
    }

    // The physics library's worker pool keeps its last tasks after they ran; a throwaway host (the warm-up's) must not
    // stay alive through them, with all it made, once it is disposed.
    [Theory]
    [InlineData(PhysicsThreads.One)]
    [InlineData(PhysicsThreads.Many)]
    public void A_disposed_host_is_let_go_after_its_world_stepped_on_one_thread_or_many(PhysicsThreads threads)
    {
        var host = SteppedAndDisposed(threads);
        // Finalizers run after the first collection may drop further references, so a second pass
        // follows before the weak reference is judged.
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(host.IsAlive, "the disposed host is still reachable");
    }

    /// <summary>
    /// Kept out of line so that no local or temporary of the caller's frame holds the kit during
    /// the collections. The weak reference is made before the using disposes the kit on return.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SteppedAndDisposed(PhysicsThreads threads)
    {
        using var k = new PhysicsKit();
        k.World.Threads = threads;
        k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Enough bodies for the transforms' poll and write-back to run in batches on the worker threads too.
        for (int i = 0; i < 600; i++) k.DynamicBox("d" + i, new Vector3(i % 30 * 0.1f, 0.05f + i / 30 * 0.1f, 0), 0.095f);
        k.Step(3);
        Assert.Equal(threads == PhysicsThreads.Many, k.World.LastStepOnManyThreads);
        return new WeakReference(k.Host);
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
            // 288 pieces of 0.095 at a spacing of 0.1, from x -1.2 to 1.1, stand as separate
            // bodies with small gaps.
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
        // The undisturbed wall ends at x 1.1, so this rules out comparing two walls that were
        // never hit.
        Assert.Contains(first, p => p.Y < -0.5f || MathF.Abs(p.Z) > 0.05f || p.X > 1.3f); // the wall came apart
        // Compared without a tolerance: a difference in the last bit of one coordinate fails.
        Assert.Equal(first, Play());
    }
}
