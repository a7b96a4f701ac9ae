using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Physics;

[Collection(AllocationCounting.Name)]
public class AllocationTests
{
    private sealed class Counter : Component
    {
        public int begins, ends, enters, exits;
        public readonly List<Collider> found = new(64);

        protected internal override void OnContactBegin(in Contact contact)
        {
            begins++;
            if (contact.RelativeVelocity.Length() > 1f) Host.Physics.OverlapSphere(contact.Point, 0.5f, PhysicsWorld.AllLayers, found);
        }

        protected internal override void OnContactEnd(in Contact contact) => ends++;

        protected internal override void OnTriggerEnter(Collider other) => enters++;

        protected internal override void OnTriggerExit(Collider other) => exits++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_warm_the_layer_allocates_nothing_per_step(bool multithreaded)
    {
        using var k = new PhysicsKit();
        k.World.Threads = multithreaded ? PhysicsThreads.Many : PhysicsThreads.One;
        var floor = k.Box("belt", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 2), layer: 9);
        floor.AddComponent<Counter>();
        var volume = k.Box("belt trigger", new Vector3(0, 0.15f, 0), new Vector3(6, 0.5f, 2), layer: 18, trigger: true);
        volume.AddComponent<Counter>();
        var bodies = new List<(Rigidbody Body, Vector3 Start)>();
        for (int i = 0; i < 60; i++)
        {
            var start = new Vector3(-2.5f + (i % 20) * 0.25f, 0.5f + (i / 20) * 0.3f, (i % 3 - 1) * 0.4f);
            var rb = k.DynamicBox("debris" + i, start, 0.1f, layer: 8);
            rb.GameObject.AddComponent<Counter>();
            bodies.Add((rb, start));
        }
        var ball = k.Ball("ball", new Vector3(-3, 1.5f, 0), 0.25f, layer: 6, record: false);
        ball.GameObject.AddComponent<Counter>();
        bodies.Add((ball, ball.Position));

        void Play()
        {
            ball.Velocity = new Vector3(6, 0, 0);
            k.Step(150);
        }

        void Reset()
        {
            foreach (var (body, start) in bodies)
            {
                body.GameObject.SetActive(false);
                body.Transform.SetPositionAndRotation(start, Quaternion.Identity);
                body.GameObject.SetActive(true);
            }
        }

        Play(); // warm-up
        var profile = new PhysicsProfile();
        k.World.Profile = profile;
        var floorCounter = floor.GetComponent<Counter>()!;
        var volumeCounter = volume.GetComponent<Counter>()!;
        long bytes = AllocationCounting.SteadyBytes(() =>
        {
            Reset();
            profile.Clear();
            floorCounter.begins = volumeCounter.enters = 0;
            Play();
            return profile.LayerBytes;
        });
        Assert.Equal(150, profile.Steps);
        Assert.True(floorCounter.begins > 50, "the scene made contacts");
        Assert.True(volumeCounter.enters > 50, "and trigger notices");
        Assert.Equal(0, bytes);
    }
}
