/*
 * Checks that DestroyImmediate finishes its work before it returns, unlike Destroy, which waits
 * for the end of the frame. The tests remove a plain component, a collider in a physics world and
 * a component on a template, then look at the object's component list, the callbacks heard and the
 * world's ray results.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tests.Physics;

namespace Pelterfall.Engine.Tests.Scene;

public class ComponentRemovalTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> calls = new();
        protected internal override void OnDeactivated() => calls.Add("deactivated");
        protected internal override void OnDestroyed() => calls.Add("destroyed");
        protected internal override void OnUpdate() => calls.Add("update");
    }

    [Fact]
    public void A_removal_at_once_is_done_before_the_call_returns_and_the_component_hears_its_end()
    {
        using var t = new TestHost();
        var obj = t.Host.CreateObject("cube");
        var listener = obj.AddComponent<Listener>();
        // A second component of the same type shows that the removal goes by instance, not by
        // type.
        var kept = obj.AddComponent<Listener>();
        t.Host.Frame();
        // Drops the update from the first frame, so that the list holds just what the removal
        // causes.
        listener.calls.Clear();

        t.Host.DestroyImmediate(listener);

        Assert.Equal(new[] { "deactivated", "destroyed" }, listener.calls);
        Assert.False(listener.IsAlive);
        Assert.Equal(new Component[] { kept }, obj.Components);
        Assert.Same(kept, obj.GetComponent<Listener>());
        t.Host.Frame();
        // A further frame brings neither another update nor a repeat of the end callbacks.
        Assert.Equal(new[] { "deactivated", "destroyed" }, listener.calls);
        Assert.Contains("update", kept.calls);
    }

    [Fact]
    public void A_collider_removed_at_once_leaves_the_physics_world_at_once()
    {
        using var k = new PhysicsKit();
        var box = k.Box("box", Vector3.Zero, Vector3.One);
        var collider = box.GetComponent<BoxCollider>()!;
        k.Step();
        Assert.True(k.World.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _));

        k.Host.DestroyImmediate(collider);

        Assert.False(collider.IsInWorld);
        // No step runs between the removal and this ray, so the world itself must have let go of
        // the shape at once.
        Assert.False(k.World.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _));
        Assert.Null(box.GetComponent<Collider>());
    }

    [Fact]
    public void A_component_of_a_template_is_removed_without_callbacks()
    {
        using var t = new TestHost();
        var template = t.Host.CreateTemplate("voxel");
        var listener = template.AddComponent<Listener>();

        t.Host.DestroyImmediate(listener);

        Assert.Empty(template.Components);
        // The template never came into play, so its component has no activation to undo and hears
        // nothing.
        Assert.Empty(listener.calls);
    }
}
