/*
 * Checks which colour a mesh renderer draws with, given three sources: a material shared between
 * renderers, the renderer's own copy of it, and overrides from a property block. An override of
 * the colour property wins over the material, and reading the material property swaps the shared
 * material for an own copy. DrawColor shows the outcome, while Assert.Same on sharedMaterial shows
 * whether a copy was made.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void The_own_material_is_copied_once_and_leaves_the_shared_one_alone()
    {
        using var t = new TestHost();
        var shared = new Material("stone") { color = Color.Gray };
        var a = t.Host.CreateObject("a").AddComponent<MeshRenderer>();
        var b = t.Host.CreateObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read makes the copy and puts it in the renderer's shared slot too, which is
        // why both properties return the same object below. Reading it on many renderers would
        // therefore give each a material of its own.
        var own = a.material;
        own.color = Color.Red;
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("stone (Instance)", own.name);
        Assert.Equal(Color.Gray, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.Red, a.DrawColor);
        Assert.Equal(Color.Gray, b.DrawColor);

        // A new shared material means a new own copy on next use.
        var glass = new Material("glass") { color = Color.Blue };
        a.sharedMaterial = glass;
        // The earlier red copy is not kept: this read copies glass, so the own material starts out
        // blue.
        Assert.NotSame(glass, a.material);
        Assert.Equal(Color.Blue, a.material.color);
    }

    [Fact]
    public void One_block_gives_many_renderers_their_own_colours()
    {
        using var t = new TestHost();
        var shared = new Material { color = Color.White };
        var block = new MaterialPropertyBlock();
        var renderers = new List<MeshRenderer>();
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        foreach (var c in colours)
        {
            var r = t.Host.CreateObject("voxel").AddComponent<MeshRenderer>();
            r.sharedMaterial = shared;
            // The usual read, change, write back order, with a single block reused for all the
            // renderers; the colour set next replaces whatever the last round left in it.
            r.GetPropertyBlock(block);
            block.SetColor(Material.ColorProperty, c);
            r.SetPropertyBlock(block);
            renderers.Add(r);
        }
        // Changed after the last write. If the renderers held the block itself instead of its
        // values, all three would now draw black.
        block.SetColor(Material.ColorProperty, Color.Black);

        Assert.Equal(colours, renderers.Select(r => r.DrawColor));
        Assert.All(renderers, r => Assert.Same(shared, r.sharedMaterial));

        // Setting an empty block is how overrides are taken off; the renderer then falls back to
        // the material's white.
        renderers[0].SetPropertyBlock(new MaterialPropertyBlock());
        Assert.False(renderers[0].HasPropertyBlock);
        Assert.Equal(Color.White, renderers[0].DrawColor);
    }

    [Fact]
    public void Overrides_of_other_names_leave_the_colour_to_the_material()
    {
        using var t = new TestHost();
        var r = t.Host.CreateObject("r").AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material { color = Color.Green };
        var block = new MaterialPropertyBlock();
        // Only Material.ColorProperty feeds DrawColor, so this red is stored on the renderer
        // without being drawn as its colour.
        block.SetColor("_EmissionColor", Color.Red);
        r.SetPropertyBlock(block);
        Assert.True(r.HasPropertyBlock);
        Assert.Equal(Color.Green, r.DrawColor);

        var back = new MaterialPropertyBlock();
        r.GetPropertyBlock(back);
        Assert.Equal(Color.Red, back.GetColor("_EmissionColor"));
        // A name that was never set reads as Clear, so the material's green does not leak into the
        // block.
        Assert.Equal(Color.Clear, back.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void Copies_of_an_object_keep_their_own_overrides_and_make_their_own_material()
    {
        using var t = new TestHost();
        var original = t.Host.CreateObject("original").AddComponent<MeshRenderer>();
        original.sharedMaterial = new Material { color = Color.White };
        // Makes the original's own material before the object is copied, so that there is one for
        // the copy to take over.
        var originalOwn = original.material;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Red);
        original.SetPropertyBlock(block);

        var copy = t.Host.Instantiate(original.GameObject, Vector3.One, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        // Reuses the block whose red went to the original, so this also shows that neither
        // renderer is tied to the block or to the other's overrides.
        block.SetColor(Material.ColorProperty, Color.Blue);
        copy.SetPropertyBlock(block);
        Assert.Equal(Color.Red, original.DrawColor);
        Assert.Equal(Color.Blue, copy.DrawColor);

        // Right after copying, both renderers point at the original's own material. Reading
        // copy.material then makes a further one, so the green stays off the original.
        Assert.Same(originalOwn, copy.sharedMaterial);
        copy.material.color = Color.Green;
        Assert.Equal(Color.White, originalOwn.color);
    }
}
