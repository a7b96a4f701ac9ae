/*
 * Builds small scenes with PhysicsKit, advances them in fixed steps and checks which contact
 * notices the recorders on the objects have gathered. The tests cover the contents of a notice,
 * how often begins and ends arrive, their order within a step, and which body kinds and layers
 * make contacts at all. Positions and step counts are chosen together, so each scene has time to
 * reach its contact before the assertions run. Recorder lists grow over a whole test, so a check
 * for a single begin also proves that no earlier phase added one.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Physics;

public class ContactNoticeTests
{
    [Fact]
    public void Sphere_dropped_on_box_begins_once_on_each_side_at_the_impact_speed_and_ends_once_when_it_bounces_off()
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), record: true);
        floor.GetComponent<BoxCollider>()!.Bounciness = 0.9f;
        // The floor's top is at y = 0 and the ball's lowest point at 1.25 - 0.25 = 1, which gives
        // the fall of exactly 1 unit used for the expected speed below.
        var ball = k.Ball("ball", new Vector3(0, 1.25f, 0), 0.25f);
        ball.GameObject.GetComponent<SphereCollider>()!.Bounciness = 0.9f;
        var fr = PhysicsKit.Rec(floor);
        var br = PhysicsKit.Rec(ball);

        bool wentUp = false;
        // Stops at the first end notice, so the later checks on velocity and height see the ball
        // just as it leaves the floor. The cap of 200 steps, 4 seconds, keeps a missing end from
        // looping forever; the fall itself takes about 23 steps.
        for (int i = 0; i < 200 && br.Ends.Count == 0; i++)
        {
            k.Step();
            if (br.Begins.Count == 1 && ball.Velocity.Y > 0.5f) wentUp = true;
        }

        Assert.True(wentUp, "the ball bounced");
        Assert.Single(fr.Begins);
        Assert.Single(br.Begins);
        Assert.Single(fr.Ends);
        Assert.Single(br.Ends);

        // Falling 1 unit from rest: sqrt(2 g h) = 4.43, give or take one step of gravity (0.2) for the fixed steps;
        // the begin comes before the contact is solved, so this is the approach speed.
        float expected = MathF.Sqrt(2f * 9.81f * 1f);
        var onBall = br.Begins[0].Contact;
        var onFloor = fr.Begins[0].Contact;
        Assert.InRange(onBall.RelativeVelocity.Length(), expected - 0.2f, expected + 0.2f);
        // Both sides describe the same impact, so the lengths must agree to five decimals; only
        // the direction differs.
        Assert.Equal(onBall.RelativeVelocity.Length(), onFloor.RelativeVelocity.Length(), 5);
        // Other minus this: the floor sees the ball coming down, the ball sees the floor coming up.
        Assert.True(onFloor.RelativeVelocity.Y < -4f);
        Assert.True(onBall.RelativeVelocity.Y > 4f);
        // Normals point from the other side towards the receiver.
        Assert.True(onBall.Normal.Y > 0.99f, $"ball normal {onBall.Normal}");
        Assert.True(onFloor.Normal.Y < -0.99f, $"floor normal {onFloor.Normal}");
        Assert.InRange(onBall.Point.Y, -0.05f, 0.05f);
        Assert.Same(floor, onBall.Other);
        Assert.Same(ball.GameObject, onFloor.Other);
        Assert.Same(ball, onFloor.OtherRigidbody);
        // The floor was built without a Rigidbody, so the ball's notice names the object and its
        // collider but has no body to give.
        Assert.Null(onBall.OtherRigidbody);
        Assert.IsType<SphereCollider>(onFloor.OtherCollider);
        Assert.IsType<BoxCollider>(onFloor.ThisCollider);

        // The end comes while the ball is on its way up, clear of the floor.
        Assert.True(ball.Velocity.Y > 0f);
        Assert.True(ball.Position.Y > 0.26f);
        Assert.True(br.Ends[0].Step > br.Begins[0].Step);
    }

    /// <summary>
    /// Keeps the last impact speed beside the hit count, so the test can show that the speed
    /// arrived unchanged as well as on which side of the threshold it fell.
    /// </summary>
    private sealed class BallRule : Component
    {
        public int hits;
        public float speed;

        // The projectile rule of the game: a hit counts when the relative speed is greater than 1.
        protected internal override void OnContactBegin(in Contact contact)
        {
            speed = contact.RelativeVelocity.Length();
            // Strictly greater: 1.0 leaves hits at 0, while 1.01 makes it 1.
            if (contact.RelativeVelocity.Length() > 1f) hits++;
        }
    }

    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(1.01f, 1)]
    public void A_relative_speed_of_exactly_one_is_not_a_hit_and_one_point_zero_one_is(float speed, int hits)
    {
        using var k = new PhysicsKit();
        // The near face is at 1 - 0.25 = 0.75 and the ball's surface starts at 0.25, so at speed 1
        // the gap of 0.5 takes about 25 of the 60 steps.
        k.Box("wall", new Vector3(1, 0, 0), new Vector3(0.5f, 2, 2));
        var ball = k.Ball("ball", new Vector3(0, 0, 0), 0.25f, record: false, gravity: false);
        // With neither drag nor gravity the ball reaches the wall at its starting speed. The exact
        // comparison below needs that, because any loss would move the 1.0 and 1.01 cases off the
        // threshold.
        ball.Drag = 0f;
        var rule = ball.GameObject.AddComponent<BallRule>();
        ball.Velocity = new Vector3(speed, 0, 0);

        k.Step(60);

        Assert.Equal(speed, rule.speed);
        Assert.Equal(hits, rule.hits);
    }

    [Fact]
    public void Only_components_that_override_the_callbacks_and_are_enabled_are_called()
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), record: true);
        // A second recorder on the same object, added after the enabled one. The lookup by
        // Rec(floor) must give the first, which is why this one is kept in its own variable.
        var off = floor.AddComponent<Recorder>();
        off.Enabled = false;
        k.Ball("ball", new Vector3(0, 0.5f, 0), 0.25f);
        k.Step(40);
        Assert.Single(PhysicsKit.Rec(floor).Begins);
        Assert.Empty(off.Begins);
    }

    [Fact]
    public void Notices_of_one_step_arrive_in_creation_order_whatever_the_threads()
    {
        using var k = new PhysicsKit();
        k.World.Threads = PhysicsThreads.Many;
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4), record: true);
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // Created in a shuffled x order so that the engine's own order would differ from ours.
            float x = ((i * 7) % 12 - 6) * 1.5f;
            // 7 and 12 share no factor, so the twelve cubes take twelve different places 1.5
            // apart: i = 0, 1, 2 give x = -9, 1.5, -6. They never touch each other, and each has
            // the same 0.5 to fall, so all land in one step.
            k.DynamicBox("cube" + i, new Vector3(x, 0.6f, 0), 0.2f);
            names.Add("cube" + i);
        }
        k.Step(60);
        var fr = PhysicsKit.Rec(floor);
        Assert.Equal(12, fr.Begins.Count);
        Assert.True(fr.Begins.All(b => b.Step == fr.Begins[0].Step), "all landed in the same step");
        // Compares the two lists element by element, so the order counts as well as the set of
        // names.
        Assert.Equal(names, fr.Begins.Select(b => b.Contact.Other.Name).ToList());
    }

    [Fact]
    public void Kinematic_and_static_bodies_never_make_contacts()
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), record: true);
        // The boxes overlap from the start: this one reaches from y = -0.25 to 0.25 across the
        // floor's top at 0, and the next, 0.3 to the side, cuts 0.2 into it. Both are made
        // kinematic before the first step.
        var kin = k.DynamicBox("kin", new Vector3(0, 0, 0), 0.5f, record: true);
        kin.IsKinematic = true;
        var kin2 = k.DynamicBox("kin2", new Vector3(0.3f, 0, 0), 0.5f, record: true);
        kin2.IsKinematic = true;
        k.Step(20);
        // Moving through the floor by its transform still makes no contact.
        for (int i = 0; i < 20; i++)
        {
            kin.Transform.Position = new Vector3(0, -0.05f * i, 0);
            k.Step();
        }
        Assert.Empty(PhysicsKit.Rec(floor).Begins);
        Assert.Empty(PhysicsKit.Rec(kin).Begins);
        Assert.Empty(PhysicsKit.Rec(kin2).Begins);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body_and_tells_it()
    {
        using var k = new PhysicsKit();
        var paddle = k.DynamicBox("paddle", new Vector3(-1, 0, 0), 0.5f, record: true, gravity: false);
        paddle.IsKinematic = true;
        // The gap between the faces is 0.75 - 0.15 = 0.6, so the paddle, at 0.04 a step, arrives
        // after about 15 of its 25 moves and pushes for the rest.
        var cube = k.DynamicBox("cube", new Vector3(0, 0, 0), 0.3f, record: true, gravity: false);
        k.Step();
        for (int i = 1; i <= 25; i++)
        {
            paddle.Transform.Position = new Vector3(-1 + 0.04f * i, 0, 0); // 2 units per second
            k.Step();
            Assert.Equal(paddle.Transform.Position, paddle.Position);
        }
        Assert.Single(PhysicsKit.Rec(cube).Begins);
        Assert.Single(PhysicsKit.Rec(paddle).Begins);
        Assert.True(cube.Velocity.X > 1f, $"pushed: {cube.Velocity}");
        Assert.True(cube.Transform.Position.X > 0.05f);
        Assert.Equal(Vector3.Zero, paddle.Velocity); // the drive lasts one step
    }

    [Fact]
    public void Contacts_with_a_mesh_are_per_body_pair_not_per_triangle()
    {
        using var k = new PhysicsKit();
        // A 6 × 6 grid of quads (72 triangles) as the ground.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= 6; z++)
            for (int x = 0; x <= 6; x++) verts.Add(new Vector3(x - 3, 0, z - 3));
        for (int z = 0; z < 6; z++)
            for (int x = 0; x < 6; x++)
            {
                // Each row has 7 vertices, so a + 7 is the same corner one row on and a + 8 the
                // one diagonally across. The first quad has a = 0, b = 1, c = 8, d = 7 and gives
                // triangles 0, 8, 1 and 0, 7, 8, both wound so that their right-hand normals point
                // up.
                int a = z * 7 + x, b = a + 1, c = a + 8, d = a + 7;
                tris.AddRange(new[] { a, c, b, a, d, c });
            }
        var ground = k.Host.CreateObject("ground");
        ground.AddComponent<MeshCollider>().Mesh = new CollisionMesh(verts.ToArray(), tris.ToArray());
        ground.AddComponent<Recorder>();
        var ball = k.Ball("ball", new Vector3(-2.5f, 0.3f, 0.1f), 0.25f);
        k.Step(10);
        // Set only after the ball has dropped its 0.05 and settled, so the begin belongs to the
        // landing. Sixty steps at 3 units per second cover at most 3.6 units, which keeps the ball
        // on the grid.
        ball.Velocity = new Vector3(3, 0, 0);
        k.Step(60);
        Assert.Single(PhysicsKit.Rec(ground).Begins);
        // An end here would mean the contact was dropped and made again while crossing from one
        // triangle to the next.
        Assert.Empty(PhysicsKit.Rec(ground).Ends);
        Assert.True(ball.Position.X > -0.5f, $"rolled across several triangles: {ball.Position}");
    }

    [Fact]
    public void Layers_that_do_not_meet_pass_through_and_a_pair_ends_when_its_layers_stop_meeting()
    {
        using var k = new PhysicsKit();
        Assert.True(k.World.GetLayerCollision(6, 9));
        k.World.SetLayerCollision(6, 9, false);
        // Asked with the layers swapped: the setting holds for the pair in either order.
        Assert.False(k.World.GetLayerCollision(9, 6));
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer: 9, record: true);
        var ball = k.Ball("ball", new Vector3(0, 0.5f, 0), 0.25f, layer: 6);
        k.Step(40);
        Assert.Empty(PhysicsKit.Rec(floor).Begins);
        Assert.True(ball.Position.Y < -1f, "fell through");

        k.World.SetLayerCollision(6, 9, true);
        ball.Position = new Vector3(0, 0.5f, 0);
        // The ball keeps its falling speed when its position is set, so it is stopped to make the
        // second drop start from rest.
        ball.Velocity = Vector3.Zero;
        k.Step(40);
        Assert.Single(PhysicsKit.Rec(floor).Begins);
        Assert.Single(PhysicsKit.Rec(ball).Begins);

        // Resting on the floor, the ball moves to a layer that does not meet 9: both sides are told at once.
        k.World.SetLayerCollision(7, 9, false);
        ball.GameObject.Layer = 7;
        k.Step();
        Assert.Single(PhysicsKit.Rec(floor).Ends);
        Assert.Single(PhysicsKit.Rec(ball).Ends);
        Assert.Equal(0, k.World.LinkCount);
        k.Step(30);
        Assert.True(ball.Position.Y < -0.5f, "falls through now");
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_its_body_and_tells_both_objects()
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), record: true);
        var root = k.Host.CreateObject("root");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rb = root.AddComponent<Rigidbody>();
        root.AddComponent<Recorder>();
        var child = k.Host.CreateObject("child", root.Transform);
        // The sphere's centre starts at 0.5 and comes to rest at its radius, 0.25, which leaves
        // the root half a unit higher, at 0.75.
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        child.AddComponent<Recorder>();
        k.Step(60);
        Assert.Same(rb, child.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.InRange(root.Transform.Position.Y, 0.72f, 0.78f); // the child sphere rests on the floor
        // The root has no collider of its own; it hears of the contact because it holds the body
        // the child's sphere belongs to.
        Assert.Single(PhysicsKit.Rec(root).Begins);
        Assert.Single(PhysicsKit.Rec(child).Begins);
        // The floor's notice names the child that carries the collider, not the object with the
        // body, so the root is reached through the parent.
        Assert.Same(root, PhysicsKit.Rec(floor).Begins[0].Contact.Other.Transform.Parent!.GameObject);
    }
}
