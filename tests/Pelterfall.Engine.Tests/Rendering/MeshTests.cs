/*
 * Checks the built-in shapes and the rules a mesh keeps when it is edited. The shape tests walk
 * the vertex, normal and triangle arrays and test their geometry. The edit tests start from a
 * fresh Triangle, or from a copy of a built-in, because the built-ins themselves are shared and
 * refuse changes. Arrays are copied both ways, so a change takes hold only when an array is
 * assigned back.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Coarse sphere", "Quad" };

    /// <summary>
    /// Names without an arm of their own give the quad, so a new shape needs an entry both in
    /// Shapes and here.
    /// </summary>
    private static Mesh BuiltIn(string name) => name switch
    {
        "Cube" => Mesh.Cube,
        "Sphere" => Mesh.Sphere,
        "Coarse sphere" => PrimitiveMeshes.Sphere(8, 6),
        _ => Mesh.Quad,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_triangles_face_the_way_their_normals_point(string shape)
    {
        var mesh = BuiltIn(shape);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.NotEmpty(t);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.uv.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges stands upright on the triangle, and the corner order
            // decides to which side. Its length is twice the area, so zero means that corners
            // coincide or lie on one line.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 0f, $"{shape}: triangle {i / 3} is degenerate");
            // The sum stands for the average direction of the corners' normals, which may differ
            // on a round shape. Only the sign of the dot product matters, so nothing is
            // normalised.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }
        foreach (var uv in mesh.uv) Assert.InRange(uv.X, 0f, 1f);
    }

    [Fact]
    public void Built_in_shapes_have_unit_size_and_the_quad_faces_minus_z()
    {
        foreach (var mesh in new[] { Mesh.Cube, Mesh.Sphere, PrimitiveMeshes.Sphere(8, 6), Mesh.Quad })
        {
            // Finds the largest distance from the centre along each axis. A result of 0.5 means
            // the shape reaches from −0.5 to 0.5; the quad, flat in z, gets there through x or y.
            var max = mesh.vertices.Aggregate(Vector3.Zero, (m, p) => Vector3.Max(m, Vector3.Abs(p)));
            Assert.Equal(0.5f, MathF.Max(max.X, MathF.Max(max.Y, max.Z)), 4);
        }
        Assert.All(Mesh.Quad.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(MeshShape.Cube, Mesh.Cube.Shape);
    }

    [Fact]
    public void Built_ins_are_shared_and_read_only_but_copies_can_be_edited()
    {
        // The array has the length the cube needs, one entry for each of its 24 vertices, so it is
        // refused for being a built-in and not for its size.
        Assert.Throws<InvalidOperationException>(() => Mesh.Cube.uv = new Vector2[24]);
        Assert.Throws<InvalidOperationException>(() => Mesh.Quad.RecalculateNormals());

        var copy = new Mesh(Mesh.Cube, "painted cube");
        copy.uv = Enumerable.Repeat(new Vector2(0.25f, 0.75f), 24).ToArray();
        // New texture coordinates leave the geometry alone, so the copy still counts as a cube.
        Assert.Equal(MeshShape.Cube, copy.Shape);
        Assert.Equal(new Vector2(0.25f, 0.75f), copy.uv[5]);
        Assert.NotEqual(new Vector2(0.25f, 0.75f), Mesh.Cube.uv[5]);

        // Moving vertices makes it a shape of its own, no longer drawn as the unit cube.
        var moved = copy.vertices;
        // This changes just the array that was read; the mesh sees it on the assignment below.
        moved[0] *= 2f;
        copy.vertices = moved;
        Assert.Equal(MeshShape.Custom, copy.Shape);
    }

    [Fact]
    public void Arrays_go_in_and_out_as_copies()
    {
        var mesh = Triangle();
        int version = mesh.Version;
        var read = mesh.vertices;
        read[0] = new Vector3(9, 9, 9);
        // The write went to a copy, so neither the vertex nor the version may change. Assigning an
        // array, as below, does raise the version.
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
        Assert.Equal(version, mesh.Version);

        var written = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        mesh.vertices = written;
        written[1] = new Vector3(5, 5, 5);
        Assert.Equal(Vector3.UnitX, mesh.vertices[1]);
        Assert.True(mesh.Version > version);
    }

    /// <summary>
    /// Each row pairs a piece of the expected message with an edit that breaks one rule of the
    /// three-vertex mesh. Two vertices are too few because the triangle still uses index 2.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadEdits => new()
    {
        { "Triangles come in threes", m => m.triangles = [0, 1] },
        { "outside the 3 vertices", m => m.triangles = [0, 1, 3] },
        { "too few", m => m.vertices = [Vector3.Zero, Vector3.UnitX] },
        { "one entry per vertex", m => m.uv = [Vector2.Zero] },
        { "one entry per vertex", m => m.normals = new Vector3[4] },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void Inconsistent_edits_are_refused(string reason, Action<Mesh> edit)
    {
        var mesh = Triangle();
        var e = Assert.Throws<ArgumentException>(() => edit(mesh));
        Assert.Contains(reason, e.Message);
        // A refused edit must leave the triangles as they were.
        Assert.Equal([0, 1, 2], mesh.triangles);
    }

    [Fact]
    public void Resizing_vertices_drops_per_vertex_data_that_no_longer_fits()
    {
        var mesh = Triangle();
        mesh.uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
        // Growing to four vertices is allowed, as the indices 0 to 2 still exist, but three
        // texture coordinates no longer match and are dropped.
        mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One];
        Assert.Empty(mesh.uv);
        Assert.Empty(mesh.normals);
    }

    [Fact]
    public void Recalculated_normals_point_where_the_triangles_face()
    {
        var mesh = Triangle();
        mesh.RecalculateNormals();
        // (0,0,0) → (1,0,0) → (0,1,0): Cross(x, y) = +z.
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    /// <summary>
    /// The vertices must come first, because triangle indices are checked against the vertices the
    /// mesh has at that moment.
    /// </summary>
    private static Mesh Triangle()
    {
        var mesh = new Mesh("triangle") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.triangles = [0, 1, 2];
        return mesh;
    }
}
