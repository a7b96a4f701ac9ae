using System.Numerics;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// A triangle mesh for <see cref="MeshCollider"/>: vertex positions, triangles as index triples, and optional
/// texture coordinates per vertex (channel 0), from which ray hits report the coordinates at the hit point.
/// A triangle faces the side from which its corners run counter-clockwise; ray casts hit front faces only.
/// </summary>
public sealed class CollisionMesh
{
    private readonly Vector3[] vertices;
    private readonly int[] indices;
    private readonly Vector2[]? uvs;

    public CollisionMesh(Vector3[] vertices, int[] triangles, Vector2[]? uv = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come as index triples.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        if (uv != null && uv.Length != vertices.Length)
            throw new ArgumentException("One texture coordinate per vertex.", nameof(uv));
        this.vertices = (Vector3[])vertices.Clone();
        indices = (int[])triangles.Clone();
        uvs = uv == null ? null : (Vector2[])uv.Clone();
    }

    /// <summary>The shape of a drawing mesh: its vertices, triangles and texture coordinates.</summary>
    public static CollisionMesh FromMesh(Rendering.Mesh mesh) =>
        new(mesh.VertexData.ToArray(), mesh.TriangleData.ToArray(), mesh.UvData.Length == mesh.vertexCount ? mesh.UvData.ToArray() : null);

    public ReadOnlySpan<Vector3> Vertices => vertices;

    public ReadOnlySpan<int> Triangles => indices;

    public bool HasTextureCoordinates => uvs != null;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Texture coordinates at barycentric weights (<paramref name="w0"/>, <paramref name="w1"/>, <paramref name="w2"/>) of a triangle.</summary>
    public Vector2 TextureCoordinate(int triangle, float w0, float w1, float w2)
    {
        if (uvs == null) return Vector2.Zero;
        int i = triangle * 3;
        return uvs[indices[i]] * w0 + uvs[indices[i + 1]] * w1 + uvs[indices[i + 2]] * w2;
    }

    /// <summary>A unit quad in the x–y plane from (0, 0) to (1, 1), facing +z, with texture coordinates equal to x and y.</summary>
    public static CollisionMesh UnitQuad() => new(
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
        new[] { 0, 1, 2, 0, 2, 3 },
        new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
}
