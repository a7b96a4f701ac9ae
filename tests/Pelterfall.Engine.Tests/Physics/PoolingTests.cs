/*
 * Checks what happens to bodies, colliders and contact records when objects are switched off and
 * on, destroyed, cloned, given or stripped of a rigid body, or reloaded with their scene. The
 * tests build a small scene in a PhysicsKit, step until things touch, make the change, and count
 * the begins, ends, enters and exits that recorders noted on both sides. World counters such as
 * LinkCount and LiveBodyCount show whether anything stayed behind. Several checks come before the
 * next step on purpose, because some effects are immediate while notices are delivered only after
 * a step.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Physics;

public class PoolingTests
{
    /// <summary>Between a copy's rigid body and its collider: looks at the collider, or switches it off, as the copy comes into play.</summary>
    private sealed class Usher : Component
    {
        public Collider? Collider;
        public Action<Collider>? OnArrival;
        public readonly List<bool> ShapesOnBody = new();

        /// <summary>
        /// Returns early until Collider is set, which UsheredCube does last, so an activation while
        /// the cube is being built leaves no entry.
        /// </summary>
        protected internal override void OnActivated()
        {
            if (Collider == null) return;
            // The count is tested first so that Shapes[0] is not read on a collider without
            // shapes. The entry is taken before OnArrival, which may switch the collider off.
            ShapesOnBody.Add(Collider.ShapeCount > 0 && Collider.Shapes[0].RigidBody != null);
            OnArrival?.Invoke(Collider);
        }
    }

    /// <summary>A falling cube whose collider comes after its rigid body and an usher, on the cube or on a child.</summary>
    private static (Rigidbody Body, Usher Usher, BoxCollider Collider) UsheredCube(PhysicsKit k, bool colliderOnChild)
    {
        var cube = k.Host.CreateObject("cube");
        cube.Transform.Position = new Vector3(0, 3, 0);
        // The order of the AddComponent calls matters: the usher has to sit after the body and
        // before the collider to see the moment between their activations.
        var rb = cube.AddComponent<Rigidbody>();
        var usher = cube.AddComponent<Usher>();
        var holder = colliderOnChild ? k.Host.CreateObject("rim", cube.Transform) : cube;
        var box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f);
        usher.Collider = box;
        return (rb, usher, box);
    }

    /// <summary>
    /// Switches the cube off, steps once with it out of play, moves it to y 1 and switches it on
    /// again. Entries from earlier activations are cleared and the callback is set only just before
    /// the return, so both concern that one activation.
    /// </summary>
    private static void ParkAndBringBack(PhysicsKit k, Rigidbody rb, Usher usher, Action<Collider>? onArrival)
    {
        rb.GameObject.SetActive(false);
        k.Step();
        rb.Transform.Position = new Vector3(0, 1, 0);
        usher.ShapesOnBody.Clear();
        usher.OnArrival = onArrival;
        rb.GameObject.SetActive(true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_back_in_play_keeps_its_collider_on_its_body_and_lands_as_before(bool colliderOnChild)
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), record: true);
        var (rb, usher, box) = UsheredCube(k, colliderOnChild);
        k.Step();
        ParkAndBringBack(k, rb, usher, onArrival: null);

        // Its shapes never left the body on the way back (leaving and joining again costs every spawned copy).
        Assert.Equal([true], usher.ShapesOnBody);
        Assert.True(box.IsInWorld);
        // Sixty steps of 0.02 s are 1.2 s, while the fall from y 1 to the floor takes a little
        // over 0.4 s, which leaves time to settle.
        k.Step(60);
        Assert.Single(PhysicsKit.Rec(floor).Begins);
        // The contact must name the box collider itself, also when it sits on the child and not on
        // the cube.
        Assert.Same(box, PhysicsKit.Rec(floor).Begins[0].Contact.OtherCollider);
        Assert.True(rb.Transform.Position.Y > 0f, "it rests on the floor");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_collider_switched_off_before_its_own_activation_comes_stays_out_of_the_world(bool colliderOnChild, bool itsObject)
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), record: true);
        var (rb, usher, box) = UsheredCube(k, colliderOnChild);
        k.Step();
        // Switching off the whole object is tried only with the collider on the child. With the
        // collider on the cube itself, the same call would take the rigid body out of play as
        // well.
        ParkAndBringBack(k, rb, usher, c =>
        {
            if (itsObject) c.GameObject.SetActive(false);
            else c.Enabled = false;
        });

        k.Step(60);
        Assert.False(box.IsInWorld);
        // Looks at the physics engine's own body, so a shape left attached there would show even
        // if the collider reported itself out of the world.
        Assert.Empty(rb.Body!.Body.Shapes);
        Assert.Empty(PhysicsKit.Rec(floor).Begins);
        // The floor's underside is at y -1, so a cube below that has passed right through and is
        // not merely sunk in.
        Assert.True(rb.Transform.Position.Y < -1f, "with no collider it falls through the floor");
    }

    [Fact]
    public void Despawn_and_respawn_leave_no_old_velocity_and_no_stale_contact()
    {
        using var k = new PhysicsKit();
        var belt = k.Box("belt", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 4), layer: 9, record: true);
        var cube = k.DynamicBox("debris", new Vector3(0, 0.2f, 0), 0.1f, layer: 8, record: true);
        k.Step(30);
        // Gives the cube a speed that must not survive the despawn; the position check after the
        // respawn depends on it.
        cube.Velocity = new Vector3(3, 0, 0);
        k.Step();
        Assert.Single(PhysicsKit.Rec(belt).Begins);
        Assert.True(k.World.LinkCount > 0);

        // Returned to its pool while touching the belt.
        cube.GameObject.SetActive(false);
        // Read before any step: leaving the world takes effect inside SetActive.
        Assert.False(cube.IsInWorld);
        k.Step(10);
        Assert.Single(PhysicsKit.Rec(belt).Ends); // the belt is told, at once
        Assert.Empty(PhysicsKit.Rec(cube).Ends); // the cube, switched off, hears nothing
        Assert.Equal(0, k.World.LinkCount);
        Assert.Equal(0, k.World.TrackedArbiterCount);
        Assert.Equal(1, k.World.LiveBodyCount); // the belt

        // Taken again, somewhere else in the air.
        cube.Transform.Position = new Vector3(-3, 2, 0);
        cube.GameObject.SetActive(true);
        // Velocity and pose are read before the next step, so they must already be right when
        // SetActive returns.
        Assert.Equal(Vector3.Zero, cube.Velocity);
        Assert.Equal(Vector3.Zero, cube.AngularVelocity);
        Assert.Equal(new Vector3(-3, 2, 0), cube.Position);
        k.Step();
        // A kept speed of 3 would have carried it 0.06 along x in this one step.
        Assert.Equal(-3f, cube.Transform.Position.X, 5); // no old velocity
        Assert.Single(PhysicsKit.Rec(belt).Ends);
        k.Step(60);
        // The belt spans x -5 to 5, so the cube comes down on it again; falling from y 2 takes
        // about 0.63 s of the 1.2 s stepped.
        Assert.Equal(2, PhysicsKit.Rec(belt).Begins.Count); // lands again: a fresh begin
        Assert.Single(PhysicsKit.Rec(belt).Ends);
        Assert.Equal(2, PhysicsKit.Rec(cube).Begins.Count);
        Assert.Empty(PhysicsKit.Rec(cube).Ends);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_placed_and_turned_at_once_is_found_turned(bool fromThePool)
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("plank", new Vector3(0, 5, 0), 0.1f, gravity: false);
        rb.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 0.1f, 0.1f);
        k.Step();
        if (fromThePool)
        {
            rb.GameObject.SetActive(false);
            k.Step();
        }

        // Upright and a little aside: the engine finds it by its bounds, which must be the turned plank's.
        rb.Transform.SetPositionAndRotation(new Vector3(0.5f, 5, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        // Neither way includes a step: activation or SyncTransforms alone must bring the shape's
        // bounds up to date.
        if (fromThePool) rb.GameObject.SetActive(true);
        else k.World.SyncTransforms();

        var top = rb.GetComponent<BoxCollider>()!.Shapes[0].WorldBoundingBox.Max.ToV();
        // The plank is 2 long and 0.1 thick. Turned a quarter about z it reaches 5 + 1 = 6 in y
        // and 0.5 + 0.05 = 0.55 in x; unturned it would reach 5.05 and 1.5.
        Assert.Equal(6f, top.Y, 2);
        Assert.Equal(0.55f, top.X, 2);
        // At y 5.8 the ray meets only an upright plank, so stale bounds would make it miss.
        Assert.True(k.World.Raycast(new Vector3(-3, 5.8f, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Same(rb.GameObject, hit.GameObject);
    }

    [Fact]
    public void A_body_despawned_inside_a_trigger_leaves_it_at_once_and_respawns_outside()
    {
        using var k = new PhysicsKit();
        var volume = k.Box("belt trigger", Vector3.Zero, new Vector3(2, 1, 2), layer: 18, record: true, trigger: true);
        // Without gravity the cube stays inside the volume, so only the despawn can end the
        // overlap.
        var cube = k.DynamicBox("debris", Vector3.Zero, 0.1f, layer: 8, record: true, gravity: false);
        k.Step(2);
        Assert.Single(PhysicsKit.Rec(volume).Enters);
        cube.GameObject.SetActive(false);
        Assert.Empty(PhysicsKit.Rec(volume).Exits); // queued at once, delivered after the next step
        k.Step();
        Assert.Single(PhysicsKit.Rec(volume).Exits);
        Assert.Empty(PhysicsKit.Rec(cube).Exits);
        // The volume ends at x 1, so the cube respawns well outside and the counts must stay at
        // one enter and one exit.
        cube.Transform.Position = new Vector3(10, 0, 0);
        cube.GameObject.SetActive(true);
        k.Step(5);
        Assert.Single(PhysicsKit.Rec(volume).Enters);
        Assert.Single(PhysicsKit.Rec(volume).Exits);
        Assert.Equal(0, k.World.LinkCount);
    }

    [Fact]
    public void A_body_despawned_by_a_contact_callback_gets_no_further_notices_in_that_delivery()
    {
        using var k = new PhysicsKit();
        var belt = k.Box("belt", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 4), layer: 9, record: true);
        var killer = k.Box("kill", new Vector3(0, -0.5f, 3), new Vector3(10, 1, 2), layer: 10, record: true);
        // The belt and the kill box meet at z 2. A ball of radius 0.25 at z 1.9 spans z 1.65 to
        // 2.15, and its underside starts 0.01 above both.
        var ball = k.Ball("ball", new Vector3(0, 0.26f, 1.9f), 0.25f, layer: 6); // lands on both in the same step
        // The belt despawns balls that touch it.
        PhysicsKit.Rec(belt).BeginAction = c => c.Other.SetActive(false);
        k.Step(20);
        var br = PhysicsKit.Rec(ball);
        var kr = PhysicsKit.Rec(killer);
        Assert.Single(PhysicsKit.Rec(belt).Begins);
        // The ball's own begins, and the kill box's, came after the belt's callback had despawned it.
        Assert.Empty(br.Begins);
        Assert.Empty(kr.Begins);
        Assert.Empty(kr.Ends);
        // The belt, which saw the begin, is told that the ball left.
        Assert.Single(PhysicsKit.Rec(belt).Ends);
        Assert.Equal(0, k.World.LinkCount);
    }

    [Fact]
    public void A_body_destroyed_while_touching_ends_its_pairs_for_the_other_side()
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), record: true);
        var cube = k.DynamicBox("cube", new Vector3(0, 0.1f, 0), 0.2f, record: true);
        // Fetched before the destroy, so that its record can still be read once the object is
        // gone.
        var cubeRec = PhysicsKit.Rec(cube);
        k.Step(20);
        Assert.Single(PhysicsKit.Rec(floor).Begins);
        k.Host.Destroy(cube.GameObject);
        k.Step(3);
        Assert.Single(PhysicsKit.Rec(floor).Ends);
        Assert.Empty(cubeRec.Ends);
        // The C# reference outlives the destroyed object, and the rigid body must then report
        // itself out of the world.
        Assert.False(cube.IsInWorld);
        Assert.Equal(0, k.World.LinkCount);
        Assert.Equal(1, k.World.LiveBodyCount);
    }

    [Fact]
    public void A_disabled_collider_stops_touching_and_comes_back_when_enabled()
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), record: true);
        var cube = k.DynamicBox("cube", new Vector3(0, 0.1f, 0), 0.2f, record: true);
        k.Step(20);
        var col = cube.GetComponent<BoxCollider>()!;
        // Only the collider goes; the body stays in play with nothing to hold it up and starts to
        // sink.
        col.Enabled = false;
        k.Step();
        Assert.Single(PhysicsKit.Rec(floor).Ends);
        Assert.Empty(PhysicsKit.Rec(cube).Ends);
        Assert.False(col.IsInWorld);
        k.Step(2);
        // After three steps without a collider the cube has sunk only a centimetre or two, so it
        // still overlaps the floor and both sides get a second begin.
        col.Enabled = true;
        k.Step(2);
        Assert.Equal(2, PhysicsKit.Rec(floor).Begins.Count);
        Assert.Equal(2, PhysicsKit.Rec(cube).Begins.Count);
    }

    [Fact]
    public void A_cloned_live_object_gets_its_own_body()
    {
        using var k = new PhysicsKit();
        var rb = k.DynamicBox("original", new Vector3(0, 5, 0), 0.2f, gravity: false);
        // Cloned while the original is in play: the copy needs a body of its own at once, which
        // the count of two shows before any step.
        var copy = k.Host.Instantiate(rb.GameObject, new Vector3(3, 5, 0), Quaternion.Identity);
        var crb = copy.GetComponent<Rigidbody>()!;
        Assert.True(crb.IsInWorld);
        Assert.Equal(2, k.World.LiveBodyCount);
        crb.Velocity = new Vector3(1, 0, 0);
        k.Step(10);
        // Only the copy was given a velocity. Ten steps at 1 unit/s bring it to about x 3.2, while
        // a shared body would have moved the original too.
        Assert.Equal(0f, rb.Transform.Position.X, 5);
        Assert.True(copy.Transform.Position.X > 3.1f);
    }

    [Fact]
    public void A_rigidbody_added_or_destroyed_at_run_time_takes_or_leaves_the_colliders_of_its_object()
    {
        using var k = new PhysicsKit();
        var box = k.Box("box", new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var col = box.GetComponent<BoxCollider>()!;
        k.Step(5);
        Assert.Null(col.AttachedRigidbody);
        Assert.Equal(5f, box.Transform.Position.Y); // static: it stays

        var rb = box.AddComponent<Rigidbody>();
        // The collider changes hands when the component is added, before any step.
        Assert.Same(rb, col.AttachedRigidbody);
        // Half a second of fall is about 1.2 units, well past the 4.5 limit.
        k.Step(25);
        Assert.True(box.Transform.Position.Y < 4.5f, "it falls now");

        k.Host.Destroy(rb);
        // A step comes between destroying the rigid body and the checks. The collider must then be
        // in the world without a body, holding the height it had fallen to.
        k.Step();
        Assert.Null(col.AttachedRigidbody);
        Assert.True(col.IsInWorld);
        float y = box.Transform.Position.Y;
        k.Step(10);
        // Compared exactly, since a static box must not drift at all.
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(k.World.Raycast(new Vector3(-3, y, 0), Vector3.UnitX, out var hit));
        Assert.Same(col, hit.Collider);
    }

    [Fact]
    public void Reloading_the_scene_takes_every_body_out()
    {
        using var k = new PhysicsKit();
        // The delegate builds the scene anew at each load, so the second load makes fresh objects
        // while those of the first are still touching.
        k.Host.Scenes.AddToBuild(new Pelterfall.Engine.Scene.SceneDefinition("level", scene =>
        {
            var floor = scene.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            floor.AddComponent<Recorder>();
            var cube = scene.CreateObject("cube");
            cube.Transform.Position = new Vector3(0, 0.2f, 0);
            cube.AddComponent<Rigidbody>();
            cube.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            cube.AddComponent<Recorder>();
        }));
        k.Host.Scenes.LoadNow(0);
        Assert.Equal(2, k.World.LiveBodyCount);
        k.Step(20);
        Assert.True(k.World.LinkCount > 0);
        k.Host.Scenes.LoadNow(0);
        // Two bodies and not four: the old pair has left by the time LoadNow returns, before any
        // step.
        Assert.Equal(2, k.World.LiveBodyCount);
        Assert.Equal(0, k.World.TrackedArbiterCount);
        k.Step(20);
        Assert.Equal(1, k.World.LinkCount);
        var floorRec = k.Host.FindObjectOfType<Recorder>()!;
        // One begin and no end: the broken contact of the first load must not reach a recorder of
        // the second.
        Assert.Single(floorRec.Begins);
        Assert.Empty(floorRec.Ends);
    }
}
