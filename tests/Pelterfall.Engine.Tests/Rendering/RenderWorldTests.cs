/*
 * Checks which renderers and cameras the host's Rendering lists hold as objects are activated,
 * disabled, copied, destroyed or replaced by a scene load. Tests change the scene through the host
 * and read the lists straight afterwards; a Frame call is needed in between only where Destroy is
 * used, because that takes effect at the end of a frame.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// Copies the list by index into a new one, so that an assertion compares a snapshot in list
    /// order.
    /// </summary>
    private static List<MeshRenderer> Listed(TestHost t)
    {
        var meshes = t.Host.Rendering.Meshes;
        return Enumerable.Range(0, meshes.Count).Select(i => meshes[i]).ToList();
    }

    [Fact]
    public void Renderers_are_listed_while_active_and_enabled()
    {
        using var t = new TestHost();
        var parent = t.Host.CreateObject("parent");
        var a = t.Host.CreateObject("a", parent.Transform).AddComponent<MeshRenderer>();
        var b = t.Host.CreateObject("b").AddComponent<MeshRenderer>();
        Assert.Equal([a, b], Listed(t));

        a.Enabled = false;
        Assert.Equal([b], Listed(t));
        a.Enabled = true;
        // The renderer itself stays enabled here; it leaves the list because an object above it is
        // inactive.
        parent.SetActive(false);
        Assert.Equal([b], Listed(t));
        parent.SetActive(true);
        // Only the number is checked, which leaves open where a returning renderer is placed.
        Assert.Equal(2, Listed(t).Count);

        t.Host.Destroy(b.GameObject);
        t.Host.Frame();
        Assert.Equal([a], Listed(t));
    }

    [Fact]
    public void Templates_are_never_listed_but_their_copies_are()
    {
        using var t = new TestHost();
        var template = t.Host.CreateTemplate("voxel");
        template.AddComponent<MeshRenderer>();
        // The template's renderer is enabled like any other, so being on a template is what keeps
        // it out.
        Assert.Empty(Listed(t));

        var copy = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal([copy.GetComponent<MeshRenderer>()!], Listed(t));
    }

    [Fact]
    public void A_copy_of_a_live_renderer_has_its_own_place_in_the_list()
    {
        using var t = new TestHost();
        var first = t.Host.CreateObject("first").AddComponent<MeshRenderer>();
        var original = t.Host.CreateObject("original").AddComponent<MeshRenderer>();
        // The original is already listed when it is copied, so the copy must get a place of its
        // own and not carry over the original's.
        var copy = t.Host.Instantiate(original.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;

        t.Host.Destroy(original.GameObject);
        t.Host.Frame();
        // Sorting puts "first" ahead of the copy, so the test does not depend on how the list
        // closes the gap left by the removal.
        Assert.Equal([first, copy], Listed(t).OrderBy(r => r.Name == "first" ? 0 : 1));
        t.Host.Destroy(first.GameObject);
        t.Host.Frame();
        // A second removal checks that the places were still right after the first one: a mix-up
        // would drop the copy or leave a dead renderer behind.
        Assert.Equal([copy], Listed(t));
    }

    [Fact]
    public void Each_kind_has_its_list_and_the_first_live_camera_is_main()
    {
        using var t = new TestHost();
        var obj = t.Host.CreateObject("effects");
        obj.AddComponent<LineRenderer>();
        obj.AddComponent<TrailRenderer>();
        obj.AddComponent<ParticleBurst>();
        obj.AddComponent<WorldText>();
        var world = t.Host.Rendering;
        // Meshes is part of the count to show that none of the four other kinds slips into it.
        Assert.Equal((0, 1, 1, 1, 1), (world.Meshes.Count, world.Lines.Count, world.Trails.Count, world.Particles.Count, world.Texts.Count));

        Assert.Null(Camera.Main(t.Host));
        var first = t.Host.CreateObject("first camera").AddComponent<Camera>();
        var second = t.Host.CreateObject("second camera").AddComponent<Camera>();
        Assert.Same(first, Camera.Main(t.Host));
        // Deactivating is enough to pass the role on at once, with no frame run and the first
        // camera still existing.
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main(t.Host));
    }

    [Fact]
    public void A_scene_reload_empties_the_lists()
    {
        using var t = new TestHost();
        t.Host.Scenes.AddToBuild(new SceneDefinition("level", scene =>
        {
            scene.CreateObject("camera").AddComponent<Camera>();
            scene.CreateObject("box").AddComponent<MeshRenderer>();
        }));
        t.Host.Scenes.LoadNow(0);
        var firstCamera = Camera.Main(t.Host);
        // The builder runs again on each load, making a new camera and box. One entry in each list
        // therefore means the old scene's entries were taken out, and no frame was needed for it.
        t.Host.Scenes.LoadNow(0);
        Assert.Single(Listed(t));
        Assert.NotSame(firstCamera, Camera.Main(t.Host));
        Assert.Single(t.Host.Rendering.Cameras);
    }
}
