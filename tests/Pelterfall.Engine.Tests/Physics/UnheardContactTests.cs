/*
 * These tests pin down how the world treats a contact that no component listens to: it is solved
 * as usual, but no link, tracked arbiter or pending notice is kept for it. The first test checks
 * this for a resting box and then parts the layers. The second adds a Recorder while the contact
 * already exists and follows what it hears from then on.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>Contacts between bodies whose objects have no component handling contact notices (loose debris on debris).</summary>
public class UnheardContactTests
{
    [Fact]
    public void A_pair_nobody_listens_to_keeps_no_pair_yet_collides_until_its_layers_stop_meeting()
    {
        using var k = new PhysicsKit();
        k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer: 9);
        var box = k.DynamicBox("box", new Vector3(0, 0.3f, 0), 0.1f, layer: 6);
        k.Step(60);
        Assert.InRange(box.Position.Y, 0.03f, 0.06f); // resting on the floor
        Assert.Equal(0, k.World.LinkCount);
        Assert.Equal(0, k.World.TrackedArbiterCount);
        Assert.Equal(0, k.World.PendingNoticeCount);

        // The box is already at rest, so the change has to reach a contact the world keeps no link
        // for. The floor spans y −1 to 0, and a centre below −0.5 is past its middle.
        k.World.SetLayerCollision(6, 9, false);
        k.Step(30);
        Assert.True(box.Position.Y < -0.5f, $"falls through once the layers stop meeting: {box.Position}");
    }

    /// <summary>
    /// Where the Recorder goes. The last two cases put the collider on a child of the body's
    /// object, and listen on that child or on the body above it.
    /// </summary>
    public enum Listener { OnTheBody, OnTheFloor, OnTheChildCollider, OnTheBodyAboveItsChildCollider }

    [Theory]
    [InlineData(Listener.OnTheBody)]
    [InlineData(Listener.OnTheFloor)]
    [InlineData(Listener.OnTheChildCollider)]
    [InlineData(Listener.OnTheBodyAboveItsChildCollider)]
    public void A_listener_added_while_touching_hears_that_contact_end_and_the_next_one_begin(Listener where)
    {
        using var k = new PhysicsKit();
        var floor = k.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var root = k.Host.CreateObject("box");
        root.Transform.Position = new Vector3(0, 0.3f, 0);
        var rb = root.AddComponent<Rigidbody>();
        bool onChild = where is Listener.OnTheChildCollider or Listener.OnTheBodyAboveItsChildCollider;
        var shapeObj = onChild ? k.Host.CreateObject("child", root.Transform) : root;
        shapeObj.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        k.Step(60);
        Assert.Equal(0, k.World.LinkCount);

        var heard = where switch { Listener.OnTheFloor => floor, Listener.OnTheChildCollider => shapeObj, _ => root };
        var rec = heard.AddComponent<Recorder>();
        k.Step(5);
        // Joining a contact that is under way is not reported as a beginning.
        Assert.Empty(rec.Begins);
        Assert.Empty(rec.Ends);

        // Lifted clear, it falls back: the contact it was in ends after the grace period, and the landing begins anew.
        rb.Position = new Vector3(0, 0.6f, 0);
        rb.Velocity = Vector3.Zero;
        k.Step(60);
        Assert.Single(rec.Ends);
        Assert.Single(rec.Begins);
        Assert.True(rec.Ends[0].Step < rec.Begins[0].Step);
        // The other side is named by the object that carries the collider, so a listener on the
        // floor gets the child, not the body's object.
        var expectedOther = where == Listener.OnTheFloor ? shapeObj : floor;
        Assert.Same(expectedOther, rec.Ends[0].Contact.Other);
        Assert.Same(expectedOther, rec.Begins[0].Contact.Other);
    }
}
