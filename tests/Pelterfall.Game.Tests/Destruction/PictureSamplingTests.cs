/*
 * Drives TextureColor probes over the ProbeBench quad and checks what one frame leaves behind. In
 * that frame a probe turns the texture coordinate ahead of it into a pixel, then either records
 * itself with the CPI_LevelGenerate at its root or switches off. A surface that cannot be sampled
 * gives a third outcome: the probe stays on but is not recorded. The tests therefore set pixels
 * and place probes before calling Frame, and read colorbelow, the active flag and mapData after
 * it.
 */
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>Probes read the pixel straight ahead of them, vary their look, depth and tilt, and record themselves.</summary>
public class PictureSamplingTests
{
    [Fact]
    public void A_probe_reads_the_column_and_row_under_it_and_records_its_colour_and_jittered_placement()
    {
        using var bench = new ProbeBench();
        var teal = Color.FromBytes(0, 128, 128);
        bench.Texture.SetPixel(63, 32, teal);
        // The neighbours one column left and one row down are red, so an index off by one shows as
        // a wrong colour. The probe's 0.999 × 64 = 63.936 must give column 63, and 0.5 × 64 row
        // 32.
        bench.Texture.SetPixel(62, 32, Color.Red);
        bench.Texture.SetPixel(63, 31, Color.Red);
        var probe = bench.Probe(0.999f, 0.5f);
        // 0.39 × 64 = 24.96 and 0.2 × 64 = 12.8: the fraction is dropped, not rounded.
        bench.Texture.SetPixel(24, 12, Color.Green);
        // This probe sits under a separate root with a generator of its own, so the bench's list
        // must still end up with a single entry.
        var second = bench.Probe(0.39f, 0.2f, parent: bench.Host.CreateObject("Other picture").Transform);
        second.Transform.Root.GameObject.AddComponent<CPI_LevelGenerate>();

        bench.Host.Frame();

        Assert.Equal(Color.Green, second.colorbelow);
        Assert.Equal(teal, probe.colorbelow);
        var entry = Assert.Single(bench.Generator.mapData);
        Assert.Equal(teal, entry.color);
        Assert.Equal(probe.Transform.Position, entry.position);
        Assert.Equal(probe.Transform.Rotation, entry.rotation);
        Assert.True(probe.GameObject.ActiveSelf);
        Assert.Equal(bench.Root.Transform.LocalScale, bench.Generator.voxelScale);
    }

    [Fact]
    public void A_texture_coordinate_of_exactly_one_reads_the_last_column_and_row()
    {
        using var bench = new ProbeBench(4, 4);
        // Every point of this quad has texture coordinates (1, 1).
        bench.Surface.GetComponent<MeshCollider>()!.Mesh = new CollisionMesh(
            [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], [0, 1, 2, 0, 2, 3], [Vector2.One, Vector2.One, Vector2.One, Vector2.One]);
        // 1 × 4 = 4 is one past the last index of a four-pixel side, so the coordinate has to be
        // held at 3 to find this pixel.
        bench.Texture.SetPixel(3, 3, Color.Blue);
        var probe = bench.Probe(0.5f, 0.5f);

        bench.Host.Frame();

        Assert.Equal(Color.Blue, probe.colorbelow);
        Assert.Single(bench.Generator.mapData);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(255, true)]
    public void Only_a_pixel_of_alpha_zero_switches_the_probe_off_unrecorded(byte alpha, bool recorded)
    {
        using var bench = new ProbeBench(2, 2);
        bench.Texture.SetPixel(0, 0, Color.FromBytes(200, 10, 10, alpha));
        // 0.25 × 2 = 0.5 drops to 0 on both axes, which lands on the pixel just set.
        var probe = bench.Probe(0.25f, 0.25f);

        bench.Host.Frame();

        Assert.Equal(recorded, probe.GameObject.ActiveSelf);
        Assert.Equal(recorded ? 1 : 0, bench.Generator.mapData.Count);
        Assert.Equal(alpha / 255f, probe.colorbelow.A);
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void A_probe_reaches_five_units_and_switches_off_when_it_sees_nothing(float height, bool recorded)
    {
        // The quad lies at z = 0, so the height is also the distance to it, and the two cases sit
        // just either side of the limit.
        using var bench = new ProbeBench(2, 2);
        bench.Texture.SetPixel(0, 0, Color.White);
        var probe = bench.Probe(0.25f, 0.25f, height);

        bench.Host.Frame();

        Assert.Equal(recorded, probe.GameObject.ActiveSelf);
        Assert.Equal(recorded ? 1 : 0, bench.Generator.mapData.Count);
    }

    public enum Unsampleable { NoRenderer, NoMaterial, NoTexture, NotAMeshCollider }

    [Theory]
    [InlineData(Unsampleable.NoRenderer)]
    [InlineData(Unsampleable.NoMaterial)]
    [InlineData(Unsampleable.NoTexture)]
    [InlineData(Unsampleable.NotAMeshCollider)]
    public void A_surface_that_cannot_be_sampled_leaves_the_probe_on_unchanged_and_unrecorded(Unsampleable why)
    {
        using var bench = new ProbeBench(2, 2);
        // An opaque pixel, so a probe that did manage to sample it would be recorded and the test
        // would fail.
        bench.Texture.SetPixel(0, 0, Color.White);
        var look = bench.Surface.GetComponent<MeshRenderer>()!;
        switch (why)
        {
            case Unsampleable.NoRenderer: bench.Host.DestroyImmediate(look); break;
            case Unsampleable.NoMaterial: look.sharedMaterial = null; break;
            case Unsampleable.NoTexture: look.sharedMaterial = new Material("Plain"); break;
            case Unsampleable.NotAMeshCollider:
                bench.Host.DestroyImmediate(bench.Surface.GetComponent<MeshCollider>()!);
                // The centre at −0.05 plus half the 0.1 depth puts the near face at z = 0, where
                // the quad was. The probe still meets a surface in reach, but one without a mesh
                // to read coordinates from.
                bench.Surface.Transform.Position = new Vector3(0.5f, 0.5f, -0.05f);
                bench.Surface.Transform.LocalScale = new Vector3(1f, 1f, 0.1f);
                bench.Surface.AddComponent<BoxCollider>();
                break;
        }
        var probe = bench.Probe(0.25f, 0.25f);
        var placed = (probe.Transform.Position, probe.Transform.Rotation);

        bench.Host.Frame();

        Assert.True(probe.GameObject.ActiveSelf);
        Assert.Empty(bench.Generator.mapData);
        Assert.Equal(placed, (probe.Transform.Position, probe.Transform.Rotation));
        // A sampled probe ends up with a material of its own, so still holding the shared one
        // shows that its look was not touched.
        Assert.Same(ProbeBench.ProbeMaterial, probe.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(default, probe.colorbelow);
    }

    [Fact]
    public void Probes_on_one_texel_record_one_colour_but_each_draws_its_own_brightness_depth_and_tilt()
    {
        using var bench = new ProbeBench(2, 2);
        var pink = Color.FromBytes(255, 120, 200);
        bench.Texture.SetPixel(0, 0, pink);
        // The forty probes run from u = 0.05 to 0.44. Doubled, that is 0.1 to 0.88, so they all
        // read column 0.
        var probes = Enumerable.Range(0, 40).Select(i => bench.Probe(0.05f + i * 0.01f, 0.25f)).ToList();

        bench.Host.Frame();

        Assert.Equal(40, bench.Generator.mapData.Count);
        Assert.All(probes, p => Assert.Equal(pink, p.colorbelow));
        Color.RGBToHSV(pink, out float h, out float s, out float v);
        foreach (var probe in probes)
        {
            var look = probe.GetComponent<MeshRenderer>()!;
            Assert.NotSame(ProbeBench.ProbeMaterial, look.sharedMaterial);
            Color.RGBToHSV(look.sharedMaterial!.color, out float h2, out float s2, out float v2);
            Assert.Equal(h, h2, 3);
            Assert.Equal(s, s2, 3);
            // Pink has a red of 255, so its brightness is 1 and the draws fall between 0.89 and
            // 1.11; the extra 1e-5 absorbs float rounding.
            Assert.InRange(v2, v - 0.11f - 1e-5f, v + 0.11f + 1e-5f);
            Assert.Equal(1f, look.sharedMaterial.color.A);
            Assert.InRange(probe.Transform.Position.Z, 1f - 0.02f, 1f + 0.02f);
            // The tilt turns the probe about its own x axis only, by at most 10°.
            Assert.True(Vector3.Distance(-Vector3.UnitX, probe.Transform.Right) < 1e-4f);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them. Abs is needed because q and −q are the same rotation, and the clamp because
            // rounding slightly above 1 would make Acos return NaN.
            float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(ProbeBench.FacingTheQuad, probe.Transform.Rotation)), 0f, 1f));
            Assert.InRange(turned * 180f / MathF.PI, 0f, 10.01f);
        }
        // Asking for more than 35 different values out of 40 tolerates a few equal draws, yet
        // fails if the probes share one.
        Assert.True(probes.Select(p => p.GetComponent<MeshRenderer>()!.sharedMaterial!.color).Distinct().Count() > 35);
        Assert.True(probes.Select(p => p.Transform.Position.Z).Distinct().Count() > 35);
        Assert.True(probes.Select(p => p.Transform.Rotation).Distinct().Count() > 35);
        // Brightness is not clamped: a bright pink drawn brighter goes past 1.
        Assert.Contains(probes, p => p.GetComponent<MeshRenderer>()!.sharedMaterial!.color.R > 1f);
    }

    [Fact]
    public void A_probe_whose_root_has_no_generator_says_so_once_and_switches_off()
    {
        using var bench = new ProbeBench(2, 2);
        bench.Texture.SetPixel(0, 0, Color.White);
        var loose = bench.Host.CreateObject("Loose picture");
        // The pixel below is opaque and within reach, which leaves the missing generator as the
        // reason for switching off.
        var probe = bench.Probe(0.25f, 0.25f, parent: loose.Transform);

        bench.Host.Frame();

        Assert.False(probe.GameObject.ActiveSelf);
        Assert.Single(bench.Host.Log.RecentLines, l => l.Contains("no generator at its root 'Loose picture'"));
        Assert.Empty(bench.Generator.mapData);
    }
}
