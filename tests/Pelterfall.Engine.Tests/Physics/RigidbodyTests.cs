/*
 * Checks the rigid body's behaviour as game code sees it: gravity, forces, drag, frozen axes,
 * kinematic switching, teleports and scale. Each test makes bodies through a PhysicsKit, sets or
 * pushes them, and compares velocity and pose with values worked out by hand. A step lasts 0.02 s,
 * so 50 steps make a second. Properties of the body are often read before a step, to show that a
 * setter acts at once, while changes made through the transform are taken up by a step or by
 * SyncTransforms.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dynamic_body_falls_and_its_pose_is_written_to_the_transform()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("cube", new Vector3(1, 5, 2), 0.2f);
        k.Step(50); // 1 s
        Assert.Equal(rb.Position, rb.Transform.Position);
        // One second of free fall is 4.905 units, so the cube ends near y 0.095; the 0.2 either
        // way allows for the stepwise integration.
        Assert.InRange(rb.Transform.Position.Y, 5 - 0.5f * 9.81f - 0.2f, 5 - 0.5f * 9.81f + 0.2f);
        Assert.Equal(1f, rb.Transform.Position.X, 4);
        // Jitter2 integrates gravity one step late: a body put in play gains speed from its second step on.
        Assert.Equal(-9.81f * 49 / 50, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Gravity_is_settable_world_wide_and_per_body()
    {
        using var k = new PhysicsKit();
        Assert.Equal(new Vector3(0, -9.81f, 0), k.World.Gravity);
        k.World.Gravity = new Vector3(2, 0, 0);
        var rb = k.DynamicBox("cube", Vector3.Zero, 0.2f);
        var still = k.DynamicBox("still", new Vector3(0, 5, 0), 0.2f, gravity: false);
        k.Step(50);
        // The same late start as under normal gravity: 49 of the 50 steps add speed, giving 1.96.
        Assert.Equal(2f * 49 / 50, rb.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, still.Velocity);
    }

    [Fact]
    public void A_body_frozen_along_z_keeps_its_z_under_an_off_axis_impulse()
    {
        using var k = new PhysicsKit();
        k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var rb = k.DynamicBox("voxel", new Vector3(0, 0.5f, 0.3f), 0.095f);
        rb.FreezePositionZ = true;
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, rb.Constraints);
        // The impulse has a z part and the explosion sits 0.4 off in z, so both would push the
        // body along the frozen axis.
        rb.AddForce(new Vector3(1, 2, 3), ForceMode.Impulse);
        rb.AddExplosionForce(5f, rb.Position + new Vector3(0.1f, -0.1f, -0.4f), 2f, 1f);
        rb.AngularVelocity = new Vector3(3, 4, 5);
        // Checked after each step, so a drift that is later corrected fails too.
        for (int i = 0; i < 100; i++)
        {
            k.Step();
            Assert.Equal(0.3f, rb.Transform.Position.Z, 5);
        }
        Assert.True(MathF.Abs(rb.Transform.Position.X) > 0.1f, "it moved in x");
        Assert.Equal(0f, rb.Velocity.Z, 5);
    }

    [Fact]
    public void A_free_body_turns_at_the_rate_it_was_given()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("spinner", new Vector3(0, 2, 0), 0.095f, gravity: false);
        // Drag is removed so that the turning rate stays at 2 and the angle can be worked out
        // exactly.
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0, 2, 0);
        Assert.Equal(2f, rb.AngularVelocity.Y, 3);
        k.Step(25);
        // Half a second at two radians a second: a radian about y.
        var turned = rb.Transform.Rotation;
        // A unit quaternion holds sin(a/2) in the length of its vector part and cos(a/2) in W, so
        // twice their Atan2 is the angle: here about 1.
        float angle = 2f * MathF.Atan2(new Vector3(turned.X, turned.Y, turned.Z).Length(), turned.W);
        Assert.Equal(1f, angle, 2);
        Assert.Equal(2f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Switching_kinematic_to_dynamic_to_kinematic_keeps_the_pose()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("voxel", new Vector3(1, 2, 0.5f), 0.095f, gravity: false);
        rb.IsKinematic = true;
        var rot = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        rb.Transform.Rotation = rot;
        k.Step(3);
        var pos = rb.Transform.Position;
        Assert.Equal(new Vector3(1, 2, 0.5f), pos);
        // The dot product of two unit quaternions is 1 when they are the same rotation, which
        // avoids comparing four rounded parts.
        Assert.True(Quaternion.Dot(rot, rb.Rotation) > 0.99999f);

        rb.IsKinematic = false;
        // Read before stepping: the switch to dynamic must itself keep the pose, and the three
        // steps after it must add no motion.
        Assert.Equal(pos, rb.Position);
        k.Step(3);
        Assert.Equal(pos, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = true;
        k.Step(3);
        Assert.Equal(pos, rb.Transform.Position);
        Assert.True(Quaternion.Dot(rot, rb.Transform.Rotation) > 0.99999f);

        // Moved while kinematic, then made dynamic before the step: it starts from where it was put.
        rb.Transform.Position = new Vector3(3, 3, 3);
        rb.IsKinematic = false;
        k.Step();
        Assert.Equal(new Vector3(3, 3, 3), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Clearing_motion_by_going_kinematic_leaves_no_velocity_when_dynamic_again()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("debris", Vector3.Zero, 0.1f, gravity: false);
        rb.Velocity = new Vector3(5, 0, 0);
        rb.AngularVelocity = new Vector3(0, 3, 0);
        k.Step();
        // The debris spawn's recipe: kinematic, zero velocities, dynamic again.
        rb.IsKinematic = true;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        var at = rb.Position;
        k.Step(5);
        Assert.Equal(at, rb.Position);
    }

    [Fact]
    public void The_explosion_impulse_falls_off_linearly_with_distance_and_stops_at_the_radius()
    {
        using var k = new PhysicsKit();
        var near = k.DynamicBox("near", new Vector3(0.5f, 0, 0), 0.1f, gravity: false);
        var far = k.DynamicBox("far", new Vector3(5, 0, 5), 0.1f, gravity: false);
        near.Mass = 2f;
        // No step follows: the explosion changes the velocity at once.
        near.AddExplosionForce(8f, Vector3.Zero, 2f);
        far.AddExplosionForce(8f, new Vector3(5, 0, 0), 2f, 1f); // 5 from the centre, radius 2: nothing
        // 8 × (1 − 0.5 / 2) = 6 along +x, over a mass of 2.
        Assert.Equal(3f, near.Velocity.X, 4);
        Assert.Equal(0f, near.Velocity.Y, 4);
        Assert.Equal(Vector3.Zero, far.Velocity);
        // The upwards modifier lowers the centre the push comes from.
        var up = k.DynamicBox("up", new Vector3(10, 0, 0), 0.1f, gravity: false);
        up.AddExplosionForce(4f, new Vector3(9, 0, 0), 4f, 1f);
        // The modifier of 1 moves the centre from (9, 0, 0) to (9, -1, 0). The body at (10, 0, 0)
        // is then pushed along (1, 1, 0), so x and y gain the same speed.
        Assert.True(up.Velocity.Y > 0 && MathF.Abs(up.Velocity.X - up.Velocity.Y) < 1e-4f, $"45° up: {up.Velocity}");
    }

    [Fact]
    public void Forces_are_ignored_by_kinematic_bodies()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("k", Vector3.Zero, 0.1f, gravity: false);
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        rb.AddExplosionForce(10, new Vector3(-1, 0, 0), 5);
        // Setting a velocity must not carry a kinematic body either; at 1 unit/s five steps would
        // have moved it 0.1.
        rb.Velocity = new Vector3(1, 0, 0);
        k.Step(5);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }

    [Fact]
    public void Force_modes_change_velocity_as_their_names_say()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("m", Vector3.Zero, 0.1f, gravity: false);
        rb.Mass = 2f;
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // The impulse is divided by the mass: 4 / 2 = 2.
        Assert.Equal(2f, rb.Velocity.X, 4);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        // VelocityChange leaves the mass out and adds the whole 1; divided by the mass it would
        // end at 2.5.
        Assert.Equal(3f, rb.Velocity.X, 4);
        rb.AddForce(new Vector3(0, 100, 0)); // 100 N on 2 kg for one step of 0.02 s: +1 unit/s
        k.Step();
        Assert.Equal(1f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Drag_slows_the_body_down()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("d", Vector3.Zero, 0.1f, gravity: false);
        // The control: the same speed without drag set, so a loss from any other cause would show
        // here.
        var free = k.DynamicBox("f", new Vector3(0, 5, 0), 0.1f, gravity: false);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        free.Velocity = new Vector3(10, 0, 0);
        k.Step(50);
        Assert.InRange(rb.Velocity.X, 3.5f, 3.9f); // (1 / 1.02)^50 × 10 = 3.7
        Assert.Equal(10f, free.Velocity.X, 4);
    }

    [Fact]
    public void Setting_position_teleports_body_and_transform()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("t", Vector3.Zero, 0.1f, gravity: false);
        rb.Position = new Vector3(4, 5, 6);
        // Setting Position on the body moves the transform too, with no step needed.
        Assert.Equal(new Vector3(4, 5, 6), rb.Transform.Position);
        Assert.Equal(new Vector3(4, 5, 6), rb.Position);
        // Moving the transform of a dynamic body teleports it at the next step.
        rb.Transform.Position = new Vector3(-1, 0, 0);
        k.Step();
        Assert.Equal(new Vector3(-1, 0, 0), rb.Position);
    }

    [Fact]
    public void A_collider_follows_the_lossy_scale_of_its_object()
    {
        using var k = new PhysicsKit();
        var rb = k.Ball("ball", Vector3.Zero, 0.5f, record: false, gravity: false);
        rb.IsKinematic = true;
        rb.Transform.LocalScale = new Vector3(0.5f);
        k.Step();
        Assert.True(k.World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        // The radius of 0.5 is halved to 0.25, so the surface is 4.75 from the start.
        Assert.Equal(4.75f, hit.Distance, 3);
        rb.Transform.LocalScale = new Vector3(2f);
        // Without a step, the sync alone must resize the shape: the radius becomes 1 and the
        // distance 4.
        k.World.SyncTransforms();
        Assert.True(k.World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(4f, hit.Distance, 3);
        var box = k.Box("box", new Vector3(0, 10, 0), new Vector3(1, 1, 1));
        box.Transform.LocalScale = new Vector3(3, 1, 1);
        k.Step();
        Assert.True(k.World.Raycast(new Vector3(-5, 10, 0), Vector3.UnitX, out hit));
        // The box is three wide, so its near face is at x -1.5.
        Assert.Equal(3.5f, hit.Distance, 3);
        box.GetComponent<BoxCollider>()!.Center = new Vector3(1, 0, 0); // scaled by 3 as well
        // The centre moves by 1 × 3, which puts the near face at 3 - 1.5 = 1.5 and the hit at 6.5.
        // Neither a step nor a sync comes between setting Center and this ray.
        Assert.True(k.World.Raycast(new Vector3(-5, 10, 0), Vector3.UnitX, out hit));
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_is_found_where_it_is()
    {
        using var k = new PhysicsKit();
        var box = k.Box("box", Vector3.Zero, new Vector3(1, 1, 1));
        box.Transform.Position = new Vector3(0, 3, 0);
        k.Step();
        // The old place must be empty as well, or a copy of the shape left behind would go
        // unnoticed.
        Assert.False(k.World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _));
        Assert.True(k.World.Raycast(new Vector3(-5, 3, 0), Vector3.UnitX, out var hit));
        Assert.Same(box, hit.GameObject);
    }

    [Fact]
    public void With_many_bodies_the_parallel_poll_and_write_back_miss_nothing()
    {
        using var k = new PhysicsKit();
        k.World.Threads = PhysicsThreads.Many;
        var statics = new List<Pelterfall.Engine.Scene.GameObject>();
        // The static boxes stand a unit apart at z 50, clear of the cubes that fall at z 0.
        for (int i = 0; i < 600; i++) statics.Add(k.Box("s" + i, new Vector3(i % 30, -20 - i / 30, 50), new Vector3(0.2f)));
        var falling = new List<Rigidbody>();
        for (int i = 0; i < 300; i++) falling.Add(k.DynamicBox("d" + i, new Vector3(i % 20, 10 + i / 20, 0), 0.1f));
        // One under a parent: written back through its parent's space, not in the parallel batch.
        var holder = k.Host.CreateObject("holder");
        holder.Transform.Position = new Vector3(100, 0, 0);
        var child = k.Host.CreateObject("child", holder.Transform);
        child.Transform.LocalPosition = new Vector3(0, 10, 0);
        var childBody = child.AddComponent<Rigidbody>();
        child.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        // 600 static, 300 falling and one child body make 901.
        Assert.True(k.World.LiveBodyCount > 512);

        k.Step(25); // 0.5 s of fall
        Assert.All(falling, rb => Assert.Equal(rb.Position, rb.Transform.Position));
        // Cube i starts at y 10 + i / 20 in whole numbers, and its index gives that row back. It
        // must be at least 0.5 lower; half a second of fall gives about 1.2.
        Assert.All(falling, rb => Assert.True(rb.Transform.Position.Y < 9.5f + (falling.IndexOf(rb) / 20)));
        Assert.Equal(childBody.Position, child.Transform.Position);
        Assert.True(child.Transform.LocalPosition.Y < 9.5f);

        // One box from the middle of the list, first at (17, -34, 50), is moved alone; a poll that
        // skips part of a batch would leave it there.
        statics[437].Transform.Position = new Vector3(7, 3, 50);
        k.Step();
        Assert.True(k.World.Raycast(new Vector3(7, 3, 45), Vector3.UnitZ, out var hit));
        Assert.Same(statics[437], hit.GameObject);
    }
}
