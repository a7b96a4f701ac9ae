/*
 * These tests check which colliders a trigger volume notices and when it reports them entering and
 * leaving. Each one builds its own PhysicsKit world, places a trigger and some bodies, runs fixed
 * steps and then reads the notices through PhysicsKit.Rec, from the volume, the body or both.
 * Notices arise while stepping, so a change to a collider or body is followed by a step before its
 * effect is asserted. Several tests also read World.LinkCount, to show that the world drops a
 * membership once it has ended.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_dynamic_cube_entering_and_leaving_a_trigger_raises_enter_and_exit_once_each_on_both_sides()
    {
        using var k = new PhysicsKit();
        var volume = k.Box("belt trigger", Vector3.Zero, new Vector3(1, 1, 1), layer: 18, record: true, trigger: true);
        var cube = k.DynamicBox("cube", new Vector3(-1.5f, 0, 0), 0.1f, layer: 8, record: true, gravity: false);
        // With gravity off and nothing solid in its way, the cube keeps this speed, so the steps
        // at which it enters and leaves can be worked out beforehand.
        cube.Velocity = new Vector3(2, 0, 0);

        k.Step(100); // 2 s: from x = −1.5 to x = +2.5, through the volume

        var vr = PhysicsKit.Rec(volume);
        var cr = PhysicsKit.Rec(cube);
        Assert.Single(vr.Enters);
        Assert.Single(vr.Exits);
        Assert.Single(cr.Enters);
        Assert.Single(cr.Exits);
        Assert.True(cr.Enters[0].Step < cr.Exits[0].Step);
        Assert.Same(volume.GetComponent<BoxCollider>(), cr.Enters[0].Other);
        Assert.Same(cube.GetComponent<BoxCollider>(), vr.Enters[0].Other);
        Assert.Equal(18, cr.Enters[0].Other.GameObject.Layer);
        // It went straight through: a trigger makes no contact.
        Assert.Empty(cr.Begins);
        Assert.Equal(2f, cube.Velocity.X, 4);
        // In at about x = −0.55 (step 24), out at about x = +0.55 (step 52).
        Assert.InRange(cr.Enters[0].Step, 23, 26);
        // A step is 0.02 s, so the cube moves 0.04 per step: the 0.95 to first touch takes 23.75
        // steps and the 2.05 to the far side 51.25. The ranges allow a little slack around those.
        Assert.InRange(cr.Exits[0].Step, 51, 54);
    }

    [Fact]
    public void A_cube_resting_inside_a_trigger_stays_inside_without_new_notices()
    {
        using var k = new PhysicsKit();
        k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        // The volume spans y 0 to 0.5 and the cube starts at 0.3, so it is inside from the first
        // step, through the fall and at rest. Landing and falling asleep must therefore add no
        // second enter and no exit.
        var volume = k.Box("volume", new Vector3(0, 0.25f, 0), new Vector3(2, 0.5f, 2), layer: 18, record: true, trigger: true);
        var cube = k.DynamicBox("cube", new Vector3(0, 0.3f, 0), 0.1f, record: true);
        k.Step(150); // lands and falls asleep
        Assert.True(cube.IsSleeping);
        Assert.Single(PhysicsKit.Rec(volume).Enters);
        Assert.Empty(PhysicsKit.Rec(volume).Exits);
        Assert.Single(PhysicsKit.Rec(cube).Enters);
    }

    // Rule: triggers report dynamic bodies only. A kinematic body inside a trigger raises nothing; turning it
    // dynamic there enters it at the next step, turning it kinematic again leaves it.
    [Fact]
    public void A_kinematic_body_overlapping_a_trigger_raises_nothing_until_it_turns_dynamic()
    {
        using var k = new PhysicsKit();
        var volume = k.Box("belt trigger", Vector3.Zero, new Vector3(2, 1, 2), layer: 18, record: true, trigger: true);
        var voxel = k.DynamicBox("voxel", new Vector3(0, 0, 0), 0.095f, layer: 9, record: true, gravity: false);
        voxel.IsKinematic = true;
        // Also one that is moved through the volume by its transform.
        var mover = k.DynamicBox("mover", new Vector3(-2, 0.2f, 0), 0.095f, record: true, gravity: false);
        mover.IsKinematic = true;
        // The mover goes from x = −2 to 1.9 while the volume reaches from −1 to 1, so it passes in
        // at one side and out at the other with a step taken at each stop.
        for (int i = 0; i < 40; i++)
        {
            mover.Transform.Position = new Vector3(-2 + 0.1f * i, 0.2f, 0);
            k.Step();
        }
        Assert.Empty(PhysicsKit.Rec(volume).Enters);
        Assert.Empty(PhysicsKit.Rec(voxel).Enters);
        Assert.Empty(PhysicsKit.Rec(mover).Enters);

        // The voxel has not moved from the middle of the volume, so the enter comes from the
        // change of kind alone and not from crossing a face.
        voxel.IsKinematic = false;
        k.Step();
        Assert.Single(PhysicsKit.Rec(voxel).Enters);
        Assert.Single(PhysicsKit.Rec(volume).Enters);

        voxel.IsKinematic = true;
        k.Step();
        Assert.Single(PhysicsKit.Rec(voxel).Exits);
        Assert.Single(PhysicsKit.Rec(volume).Exits);
    }

    [Fact]
    public void Triggers_follow_the_layer_matrix_and_ignore_static_colliders()
    {
        using var k = new PhysicsKit();
        // Layers 18 and 6 are kept apart before anything is created. The ball on layer 6 then sits
        // in the volume unnoticed, while the cube on layer 8 still enters.
        k.World.SetLayerCollision(18, 6, false);
        var volume = k.Box("volume", Vector3.Zero, new Vector3(2, 2, 2), layer: 18, record: true, trigger: true);
        k.Box("static inside", new Vector3(0.2f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), record: true);
        var ball = k.Ball("ball", Vector3.Zero, 0.2f, layer: 6, gravity: false);
        var cube = k.DynamicBox("cube", new Vector3(0, 0.5f, 0), 0.1f, layer: 8, record: true, gravity: false);
        k.Step(3);
        var vr = PhysicsKit.Rec(volume);
        // Three colliders overlap the volume, and a single enter rules out both the static box and
        // the ball.
        Assert.Single(vr.Enters);
        Assert.Same(cube.GetComponent<BoxCollider>(), vr.Enters[0].Other);
        Assert.Empty(PhysicsKit.Rec(ball).Enters);
    }

    [Fact]
    public void A_trigger_disabled_with_members_inside_tells_the_members_and_not_itself()
    {
        using var k = new PhysicsKit();
        var volume = k.Box("volume", Vector3.Zero, new Vector3(2, 2, 2), record: true, trigger: true);
        var cube = k.DynamicBox("cube", Vector3.Zero, 0.1f, record: true, gravity: false);
        k.Step(2);
        Assert.Single(PhysicsKit.Rec(cube).Enters);
        // The cube hears an exit but the switched-off volume does not, so the volume's list of
        // exits stays empty although its membership is gone.
        volume.GetComponent<BoxCollider>()!.Enabled = false;
        k.Step(2);
        Assert.Single(PhysicsKit.Rec(cube).Exits);
        Assert.Empty(PhysicsKit.Rec(volume).Exits);
        Assert.Equal(0, k.World.LinkCount);
        volume.GetComponent<BoxCollider>()!.Enabled = true;
        k.Step(2);
        // Switching the collider on again counts as a fresh entry for both sides. The volume ends
        // with two enters and no exit between them, so enters and exits need not balance on a
        // trigger that was disabled.
        Assert.Equal(2, PhysicsKit.Rec(cube).Enters.Count);
        Assert.Equal(2, PhysicsKit.Rec(volume).Enters.Count);
    }

    [Fact]
    public void A_trigger_moved_onto_a_sleeping_body_or_switched_on_around_it_finds_it()
    {
        using var k = new PhysicsKit();
        k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 4));
        var cube = k.DynamicBox("cube", new Vector3(5, 0.05f, 0), 0.1f, record: true);
        // The volume ends at x = 0.5, well short of the cube at 5, so the cube can fall asleep
        // without having met it.
        var volume = k.Box("volume", new Vector3(0, 0.25f, 0), new Vector3(1, 0.6f, 1), record: true, trigger: true);
        k.Step(120);
        Assert.True(cube.IsSleeping);
        Assert.Empty(PhysicsKit.Rec(cube).Enters);

        volume.Transform.Position = new Vector3(5, 0.25f, 0); // moved by its transform onto the sleeping cube
        k.Step();
        Assert.Single(PhysicsKit.Rec(cube).Enters);
        // Being found must not wake the cube; otherwise the later checks would no longer be about
        // a sleeping body.
        Assert.True(cube.IsSleeping);

        var col = volume.GetComponent<BoxCollider>()!;
        col.Enabled = false;
        k.Step();
        Assert.Single(PhysicsKit.Rec(cube).Exits);
        col.Enabled = true;
        k.Step();
        Assert.Equal(2, PhysicsKit.Rec(cube).Enters.Count);
        // Further steps over an unchanged overlap must not report it again.
        k.Step(20);
        Assert.Equal(2, PhysicsKit.Rec(cube).Enters.Count);
        Assert.Single(PhysicsKit.Rec(cube).Exits);

        // A sleeping member that turns kinematic leaves at once.
        cube.IsKinematic = true;
        k.Step();
        Assert.Equal(2, PhysicsKit.Rec(cube).Exits.Count);
        // The cube has a recorder, so its contact with the floor would count as a link too. Zero
        // means that both the membership and that contact are gone.
        Assert.Equal(0, k.World.LinkCount);
    }

    [Fact]
    public void A_body_leaving_a_trigger_while_others_sleep_inside_leaves_alone()
    {
        using var k = new PhysicsKit();
        k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 4));
        var volume = k.Box("volume", new Vector3(0, 0.25f, 0), new Vector3(2, 0.6f, 2), record: true, trigger: true);
        var sleepers = new List<Rigidbody>();
        // The sleepers stand 0.4 apart at z = 0.5, clear of each other and of the mover at z =
        // −0.5, so moving it disturbs none of them.
        for (int i = 0; i < 5; i++) sleepers.Add(k.DynamicBox("s" + i, new Vector3(-0.8f + 0.4f * i, 0.05f, 0.5f), 0.1f));
        var mover = k.DynamicBox("mover", new Vector3(0, 0.05f, -0.5f), 0.1f, record: true);
        k.Step(120);
        Assert.All(sleepers, s => Assert.True(s.IsSleeping));
        Assert.Equal(6, PhysicsKit.Rec(volume).Enters.Count);
        // The floor reaches to x = 10, so the mover comes down on it outside the volume and keeps
        // a floor contact, which the link count below includes.
        mover.Position = new Vector3(6, 0.05f, 0);
        k.Step(2);
        Assert.Single(PhysicsKit.Rec(volume).Exits);
        Assert.Same(mover.GetComponent<BoxCollider>(), PhysicsKit.Rec(volume).Exits[0].Other);
        Assert.Single(PhysicsKit.Rec(mover).Exits);
        Assert.Equal(5 + 1, k.World.LinkCount); // five memberships, and the mover on the floor (nobody hears the sleepers' contacts)
    }
}
