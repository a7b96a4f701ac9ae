/*
 * Builds small scenes in a TestHost, sorts their renderers into DrawLists and checks which list
 * each one lands in and with what pose, colour and detail. The scene must be complete before
 * Gather is called, because the lists show it as it stood at that moment. Instances in the lists
 * carry no link back to their renderer, so tests with several spheres give each a colour of its
 * own and find it again by that. No window is opened: the lists are read, not drawn.
 */
using System.Numerics;
using Pelterfall.Desktop.Rendering;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Testing;

namespace Pelterfall.Desktop.Tests;

public class DrawListsTests
{
    // Looking along +z from 10 units before the origin, a pixel spanning 0.002 units a unit away.
    private static readonly ScreenScale Screen = new(new Vector3(0f, 0f, -10f), Vector3.UnitZ, 0.002f);

    /// <summary>
    /// BeginFrame comes before gathering, as in a drawn frame. EndFrame is left out, since these
    /// tests look only at how renderers are sorted, not at the building of voxel chunks.
    /// </summary>
    private static DrawLists Gather(TestHost t)
    {
        var lists = new DrawLists();
        var voxels = new VoxelBatcher();
        voxels.BeginFrame();
        lists.Gather(t.Host.Rendering, Screen, voxels);
        return lists;
    }

    /// <summary>
    /// Spheres are kept in one list per detail level; this joins the opaque part of each, for tests
    /// where the level does not matter.
    /// </summary>
    private static MeshInstance[] AllSpheres(DrawLists lists) => lists.Spheres.SelectMany(l => l.Opaque.ToArray()).ToArray();

    /// <summary>
    /// System.Numerics transforms row vectors, so the leftmost matrix acts first: scale, then turn,
    /// then move. Another order would give a different pose.
    /// </summary>
    private static Matrix4x4 Pose(in MeshInstance i) =>
        Matrix4x4.CreateScale(i.Scale) * Matrix4x4.CreateFromQuaternion(i.Rotation) * Matrix4x4.CreateTranslation(i.Position);

    /// <summary>
    /// Compared to four decimals, because the expected matrix and the rebuilt one come from
    /// different chains of float arithmetic.
    /// </summary>
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }

    [Fact]
    public void Every_shown_coin_is_one_sphere_in_its_own_pose_and_colour_and_a_hidden_one_is_not_drawn()
    {
        using var t = new TestHost();
        var shown = new List<MeshRenderer>();
        for (int k = 0; k < 40; k++)
        {
            // A coin as the game makes one: a turned, scaled body with a flattened sphere for its face.
            var coin = t.Host.CreateObject("Coin " + k);
            coin.Transform.Position = new Vector3(k * 0.3f, -k * 0.1f, 0.05f * k);
            coin.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f * k, 0.2f * k, 0.3f * k);
            // The body's scale is the same along each axis and the face has no turn of its own, so
            // the face's world matrix splits exactly into scale, rotation and position, which is
            // what Pose puts together.
            coin.Transform.LocalScale = new Vector3(0.2f + 0.01f * k);
            var face = t.Host.CreateObject("Face", coin.Transform);
            face.Transform.LocalScale = new Vector3(1f, 1f, 0.3f);
            var look = face.AddComponent<MeshRenderer>();
            look.mesh = Mesh.Sphere;
            // Red is k / 40, different for each coin, which lets the colour serve as its name
            // below.
            look.sharedMaterial = new Material("coin") { color = new Color(k / 40f, 1f - k / 40f, 0.5f) };
            // Two ways of hiding: switching off the parent object (k = 3, 10, ... 38, six coins)
            // and disabling the renderer itself (k = 5, 12, ... 33, five coins). That leaves 29 of
            // the 40 to be drawn.
            if (k % 7 == 3) coin.SetActive(false);
            else if (k % 7 == 5) look.Enabled = false;
            else shown.Add(look);
        }

        var lists = Gather(t);

        var spheres = AllSpheres(lists);
        Assert.Equal(shown.Count, spheres.Length);
        Assert.True(lists.Spheres.All(l => l.Transparent.IsEmpty) && lists.Cubes.Count == 0 && lists.OpaqueMeshes.Count == 0 && lists.TransparentMeshes.Count == 0);
        // Matched by colour, which is each coin's own: every shown coin exactly once, where it stands.
        foreach (var look in shown)
        {
            var c = look.DrawColor;
            var drawn = Assert.Single(spheres, s => s.Color == new Vector4(c.R, c.G, c.B, c.A));
            AssertNear(look.Transform.LocalToWorldMatrix, Pose(drawn));
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void A_sphere_is_drawn_as_finely_as_its_size_on_screen_needs(float diameter)
    {
        using var t = new TestHost();
        // Depths from 0.5 to 100 units before the eye, which with the four diameters give radii
        // from 0.05 to 500 pixels.
        var depths = new[] { -9.5f, -8f, -5f, 0f, 10f, 40f, 90f };
        var looks = depths.Select(z =>
        {
            var look = t.Host.CreateObject("ball at " + z).AddComponent<MeshRenderer>();
            look.mesh = Mesh.Sphere;
            look.sharedMaterial = new Material { color = new Color(0.5f, 0.5f, (z + 10f) / 100f) };
            look.Transform.Position = new Vector3(1f, 2f, z);
            // Flattened along z, so the test also holds that the widest axis sets the detail.
            look.Transform.LocalScale = new Vector3(diameter, diameter, diameter * 0.3f);
            return look;
        }).ToArray();

        var lists = Gather(t);

        foreach (var look in looks)
        {
            // Depth is measured along the view direction, so the offset of 1 and 2 units to the
            // side does not count. For a diameter of 0.1 at z = 0 the depth is 10, a pixel spans
            // 0.02 units and the radius is 0.05 / 0.02 = 2.5 pixels.
            float depth = look.Transform.Position.Z + 10f;
            float radiusPixels = 0.5f * diameter / (depth * 0.002f);
            var c = look.DrawColor;
            // Single fails if the ball is in no level or in more than one, so this also catches a
            // sphere drawn twice.
            int level = Enumerable.Range(0, lists.Spheres.Length)
                .Single(l => lists.Spheres[l].Opaque.ToArray().Any(s => s.Color == new Vector4(c.R, c.G, c.B, c.A)));
            Assert.Equal(SphereDetail.LevelFor(radiusPixels), level);
        }
    }

    public enum Way { InstancedCube, InstancedSphere, OpaqueMesh, TransparentMesh, MergedVoxel }

    /// <summary>
    /// Columns are shape, alpha, textured, voxel and the expected way. A see-through cube is still
    /// instanced, while a see-through sphere or quad becomes a transparent mesh.
    /// </summary>
    public static TheoryData<string, float, bool, bool, Way> Kinds => new()
    {
        { "Cube", 1f, false, false, Way.InstancedCube },
        { "Cube", 0.5f, false, false, Way.InstancedCube },
        { "Cube", 1f, true, false, Way.OpaqueMesh },
        { "Cube", 1f, false, true, Way.MergedVoxel },
        { "Sphere", 1f, false, false, Way.InstancedSphere },
        // Farthest first and with the light of a lit mesh: see-through and textured spheres stay meshes.
        { "Sphere", 0.5f, false, false, Way.TransparentMesh },
        { "Sphere", 1f, true, false, Way.OpaqueMesh },
        { "Quad", 1f, false, false, Way.OpaqueMesh },
        { "Quad", 0.3f, false, false, Way.TransparentMesh },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_renderer_is_drawn_one_way_only(string shape, float alpha, bool textured, bool voxel, Way expected)
    {
        using var t = new TestHost();
        var look = t.Host.CreateObject("thing").AddComponent<MeshRenderer>();
        look.mesh = shape switch { "Cube" => Mesh.Cube, "Sphere" => Mesh.Sphere, _ => Mesh.Quad };
        look.isVoxel = voxel;
        look.sharedMaterial = new Material { color = new Color(0.2f, 0.4f, 0.6f, alpha), mainTexture = textured ? new Texture2D(2, 2) : null };

        var lists = Gather(t);

        var ways = new Dictionary<Way, int>
        {
            [Way.InstancedCube] = lists.Cubes.Count,
            [Way.InstancedSphere] = lists.SphereCount,
            [Way.OpaqueMesh] = lists.OpaqueMeshes.Count,
            [Way.TransparentMesh] = lists.TransparentMeshes.Count,
        };
        // MergedVoxel has no entry here, so for a voxel all four counts must be 0 and only
        // VoxelCount may be 1.
        foreach (var (way, count) in ways) Assert.Equal(way == expected ? 1 : 0, count);
        Assert.Equal(voxel ? 1 : 0, lists.VoxelCount);
    }

    [Fact]
    public void Particles_are_cubes_shrinking_with_their_life()
    {
        using var t = new TestHost();
        var burst = t.Host.CreateObject("burst").AddComponent<ParticleBurst>();
        burst.count = 12;
        burst.size = 0.1f;
        burst.color = new Color(1f, 0.5f, 0f);
        burst.Play();
        for (int f = 0; f < 10; f++) t.Host.Frame();
        // Each particle must be partly spent: at full life a size that ignored Remaining would
        // pass too, and at zero there would be nothing to compare.
        Assert.All(burst.Particles.ToArray(), p => Assert.InRange(p.Remaining, 0.01f, 0.99f));

        var lists = Gather(t);

        Assert.Equal(12, lists.Cubes.Opaque.Length);
        var particles = burst.Particles.ToArray();
        for (int i = 0; i < particles.Length; i++)
        {
            // Compared index by index, so the cubes must keep the particles' order. A particle of
            // size 0.1 with half its life left is a cube of side 0.05.
            Assert.Equal(particles[i].Position, lists.Cubes.Opaque[i].Position);
            Assert.Equal(new Vector3(0.1f * particles[i].Remaining), lists.Cubes.Opaque[i].Scale);
        }
    }
}
