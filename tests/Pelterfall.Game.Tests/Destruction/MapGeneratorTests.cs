/*
 * Runs a MapGenerator for one frame in a bare test host and inspects the cubes found under its
 * object. Build does the shared setup and hands back the host along with the generator, so the
 * calling test owns the host and must dispose it. One test checks the cubes' places and order and
 * what the mapping entries hold afterwards; the other checks the setups from which nothing can be
 * built.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>The map builder: cubes at the opaque pixels, one per mapping entry, and entries left holding the last pixel.</summary>
public class MapGeneratorTests
{
    /// <summary>
    /// An empty marker put on the template, so that searching the generator's children for it finds
    /// the spawned copies.
    /// </summary>
    private sealed class Cube : Component;

    private static (TestHost Test, MapGenerator Map) Build(Texture2D? map, int entries, bool withTemplate = true)
    {
        var test = new TestHost();
        GameObject? template = null;
        if (withTemplate)
        {
            template = test.Host.CreateTemplate("Cube");
            template.AddComponent<Cube>();
        }
        var generator = test.Host.CreateObject("Map").AddComponent<MapGenerator>();
        generator.mapTexture = map;
        generator.colorMappings = new ColorToPrefab[entries];
        generator.CubePrefab = template;
        // The fields are filled in before this frame runs, because the cubes and log lines the
        // tests look for appear during it.
        test.Host.Frame();
        return (test, generator);
    }

    [Fact]
    public void Every_opaque_pixel_gives_one_cube_per_entry_at_its_whole_unit_place_and_each_entry_keeps_the_last_pixel()
    {
        // 3 × 2 with one transparent pixel; the faintest alpha a texture holds still counts as opaque.
        var map = new Texture2D(3, 2);
        Color[] pixels = [Color.Red, Color.Green, Color.Blue, Color.White, Color.FromBytes(9, 9, 9, 1), Color.Clear];
        for (int i = 0; i < 6; i++) map.SetPixel(i % 3, i / 3, pixels[i]);

        var (test, generator) = Build(map, entries: 2);
        using var _ = test;

        var cubes = generator.GameObject.GetComponentsInChildren<Cube>();
        // Six pixels less the clear one leave five, and two entries make 5 × 2 = 10 cubes.
        Assert.Equal(10, cubes.Count);
        var places = cubes.Select(c => c.Transform.Position).ToList();
        Vector3[] expected = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0), new(2, 0, 0)];
        // Doubling each place checks the order too: both entries' cubes for one pixel come before
        // the next pixel's.
        Assert.Equal(expected.SelectMany(p => new[] { p, p }), places);
        Assert.All(cubes, c => Assert.Equal(Quaternion.Identity, c.Transform.Rotation));
        // Columns run outer, rows inner: the last opaque tile is (2, 0), blue.
        Assert.All(generator.colorMappings, e => Assert.Equal((Color.Blue, new Vector3(2, 0, 0)), (e.color, e.position)));
    }

    [Fact]
    public void Without_entries_nothing_is_made_and_without_a_map_or_template_it_says_so()
    {
        var map = new Texture2D(2, 2);
        map.SetPixel(0, 0, Color.White);
        var (test, generator) = Build(map, entries: 0);
        using (test) Assert.Empty(generator.GameObject.GetComponentsInChildren<Cube>());

        var (noMap, _) = Build(null, entries: 1);
        using (noMap) Assert.Single(noMap.Host.Log.RecentLines, l => l.Contains("has no map texture"));

        var (noTemplate, _) = Build(map, entries: 1, withTemplate: false);
        using (noTemplate) Assert.Single(noTemplate.Host.Log.RecentLines, l => l.Contains("has no cube template"));
    }
}
