/*
 * Checks that the physics layer makes no garbage while it steps bodies and hands out contact and
 * trigger notices. BeltScene produces the traffic, Counter components tally it, and a
 * PhysicsProfile attached to the world separates the layer's bytes from the engine's. The profile
 * goes on only after the scene is built, so building it is not counted. Each test also demands
 * proof that real work took place, since zero bytes from a scene where nothing touched would mean
 * nothing.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps the
/// allocation tests from disturbing one another's counts.
/// </summary>
[Collection(AllocationCounting.Name)]
public class AllocationTests
{
    private sealed class Counter : Component
    {
        public int begins, ends, enters, exits;
        /// <summary>
        /// Given room up front, so that collecting overlaps does not grow the list during a
        /// measured run.
        /// </summary>
        public readonly List<Collider> found = new(64);

        protected internal override void OnContactBegin(in Contact contact)
        {
            begins++;
            // A harder impact also queries the world from inside the notice, so the measurement
            // covers a callback that calls back into physics.
            if (contact.RelativeVelocity.Length() > 1f) Host.Physics.OverlapSphere(contact.Point, 0.5f, PhysicsWorld.AllLayers, found);
        }

        protected internal override void OnContactEnd(in Contact contact) => ends++;

        protected internal override void OnTriggerEnter(Collider other) => enters++;

        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    /// <summary>A belt with its trigger, sixty pieces of debris dropping onto it and a ball thrown through them, all hearing notices.</summary>
    private sealed class BeltScene
    {
        public readonly Counter Floor, Volume;
        private readonly PhysicsKit k;
        private readonly List<(Rigidbody Body, Vector3 Start)> bodies = new();
        private readonly Rigidbody ball;

        public BeltScene(PhysicsKit k)
        {
            this.k = k;
            var floor = k.Box("belt", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 2), layer: 9);
            Floor = floor.AddComponent<Counter>();
            var volume = k.Box("belt trigger", new Vector3(0, 0.15f, 0), new Vector3(6, 0.5f, 2), layer: 18, trigger: true);
            Volume = volume.AddComponent<Counter>();
            for (int i = 0; i < 60; i++)
            {
                // Twenty columns 0.25 apart, three layers 0.3 apart and three depths: piece 45 is
                // in column 5, layer 2 and depth -1, so it starts at (-1.25, 1.1, -0.4).
                var start = new Vector3(-2.5f + (i % 20) * 0.25f, 0.5f + (i / 20) * 0.3f, (i % 3 - 1) * 0.4f);
                var rb = k.DynamicBox("debris" + i, start, 0.1f, layer: 8);
                rb.GameObject.AddComponent<Counter>();
                bodies.Add((rb, start));
            }
            ball = k.Ball("ball", new Vector3(-3, 1.5f, 0), 0.25f, layer: 6, record: false);
            ball.GameObject.AddComponent<Counter>();
            bodies.Add((ball, ball.Position));
        }

        public void Play()
        {
            // Set on every run because Reset restores places only and gives the ball no speed.
            ball.Velocity = new Vector3(6, 0, 0);
            k.Step(150);
        }

        /// <summary>Every body back to its start, as pooled copies taken out again; the notices of the belt and trigger counted afresh.</summary>
        public void Reset()
        {
            foreach (var (body, start) in bodies)
            {
                // The body is switched off before it is moved and on again afterwards, so it
                // leaves the world and enters it anew and is not dragged through the others.
                body.GameObject.SetActive(false);
                body.Transform.SetPositionAndRotation(start, Quaternion.Identity);
                body.GameObject.SetActive(true);
            }
            // Floor.ends is left alone: the first-burst test reads it after Reset, to see the
            // contacts that ended when the bodies left.
            Floor.begins = Volume.enters = 0;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_warm_the_layer_allocates_nothing_per_step(bool multithreaded)
    {
        using var k = new PhysicsKit();
        k.World.Threads = multithreaded ? PhysicsThreads.Many : PhysicsThreads.One;
        var scene = new BeltScene(k);
        scene.Play(); // warm-up
        var profile = new PhysicsProfile();
        k.World.Profile = profile;
        long bytes = AllocationCounting.SteadyBytes(() =>
        {
            scene.Reset();
            // Cleared after Reset, so the bytes of taking bodies out and putting them back are
            // left out and only the steps of Play count.
            profile.Clear();
            scene.Play();
            return profile.LayerBytes;
        });
        // Exactly one Play's worth of steps shows that the profile covers the last run alone.
        Assert.Equal(150, profile.Steps);
        Assert.True(scene.Floor.begins > 50, "the scene made contacts");
        Assert.True(scene.Volume.enters > 50, "and trigger notices");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Here growth counts from the first contact on, where the test above lets a first run grow the
    /// buffers. They must therefore start out large enough for this burst.
    /// </summary>
    [Fact]
    public void A_new_world_s_first_burst_of_notices_grows_nothing_of_the_layer()
    {
        // The code runs once in a world of its own; the world measured has never held a contact.
        using (var warm = new PhysicsKit())
        {
            var scene = new BeltScene(warm);
            scene.Play();
            scene.Reset();
            scene.Play();
        }
        using var k = new PhysicsKit();
        k.World.Threads = PhysicsThreads.One;
        var fresh = new BeltScene(k);
        var profile = new PhysicsProfile();
        k.World.Profile = profile;

        fresh.Play();
        // Read before Reset, which sets both back to zero.
        int begins = fresh.Floor.begins, enters = fresh.Volume.enters;
        // Sixty bodies that hear their contacts leave the world at once, as a level's debris does at its end.
        fresh.Reset();
        k.Step();

        Assert.True(begins > 50 && fresh.Floor.ends > 50, "the burst made and ended contacts");
        Assert.True(enters > 50, "and trigger notices");
        Assert.Equal(0, profile.LayerBytes);
    }

    [Fact]
    public void What_the_engine_allocates_removing_a_departing_body_s_contacts_counts_as_the_engine_s()
    {
        using var k = new PhysicsKit();
        k.World.Reproducible = true;
        k.Box("belt", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 2), layer: 9).AddComponent<Counter>();
        var profile = new PhysicsProfile();
        k.World.Profile = profile;
        // Bytes allocated while bodies are switched off, split between the layer and the engine
        // beneath it.
        long ours = 0, engine = 0;
        // Rounds of a resting heap taken out of the world piece by piece, between steps, as debris is collected;
        // the first grows what a new world grows once, and is not counted.
        for (int round = 0; round < 4; round++)
        {
            var heap = new List<Rigidbody>();
            for (int i = 0; i < 40; i++)
            {
                // Four rows of ten, spaced by the size of a piece, so that neighbours rest against
                // each other and each has contacts to remove.
                var rb = k.DynamicBox("debris" + i, new Vector3(-1f + i % 10 * 0.1f, 0.05f + i / 10 * 0.1f, 0f), 0.1f, layer: 8);
                rb.GameObject.AddComponent<Counter>();
                heap.Add(rb);
            }
            k.Step(60);
            foreach (var rb in heap)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long engineBefore = profile.EngineBytes;
                rb.GameObject.SetActive(false);
                if (round == 0) continue;
                engine += profile.EngineBytes - engineBefore;
                // What the thread allocated during the call, less the engine's share: 500 bytes in
                // all with 500 from the engine adds 0 here.
                ours += GC.GetAllocatedBytesForCurrentThread() - before - (profile.EngineBytes - engineBefore);
            }
            k.Step(5);
        }

        Assert.Equal(0, ours);
        // Without engine allocations there would be nothing to assign to the wrong side, and the
        // zero above would be empty.
        Assert.True(engine > 0, "the engine allocated nothing taking the contacts away: the heap tests nothing");
    }
}
