using System.Numerics;

namespace Pelterfall.Engine.Rendering;

/// <summary>Builds the built-in shapes, wound so that each triangle faces outwards.</summary>
internal static class PrimitiveMeshes
{
    private const int SphereSegments = 24;
    private const int SphereRings = 16;

    /// <summary>Each face of the unit cube: its outward normal and the in-face axes u and v (u × v = normal).</summary>
    internal static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] CubeFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    /// <summary>The corners of a face in drawing order, as (u, v) signs; triangles are 0-1-2 and 0-2-3.</summary>
    internal static readonly Vector2[] FaceCorners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];

    public static Mesh Cube()
    {
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = CubeFaces[f];
            for (int c = 0; c < 4; c++)
            {
                var corner = FaceCorners[c];
                vertices[f * 4 + c] = 0.5f * (n + corner.X * u + corner.Y * v);
                normals[f * 4 + c] = n;
                uv[f * 4 + c] = (corner + Vector2.One) * 0.5f;
            }
            int b = f * 4, t = f * 6;
            // Cross(u, v) = n, so the corners run the way the winding rule wants seen from outside.
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (b, b + 1, b + 2);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (b, b + 2, b + 3);
        }
        return new Mesh(MeshShape.Cube, "Cube", vertices, triangles, normals, uv);
    }

    public static Mesh Sphere() => Sphere(SphereSegments, SphereRings);

    /// <summary>A sphere of diameter 1 cut into <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(int segments, int rings)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), $"A sphere needs at least 3 segments and 2 rings, not {segments} and {rings}.");
        int columns = segments + 1;
        var vertices = new Vector3[columns * (rings + 1)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            for (int seg = 0; seg <= segments; seg++)
            {
                float azimuth = 2f * MathF.PI * seg / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                int i = ring * columns + seg;
                vertices[i] = n * 0.5f;
                normals[i] = n;
                uv[i] = new Vector2((float)seg / segments, (float)ring / rings);
            }
        }
        var triangles = new List<int>(segments * rings * 6);
        for (int ring = 0; ring < rings; ring++)
            for (int seg = 0; seg < segments; seg++)
            {
                int a = ring * columns + seg, b = a + 1, c = a + columns, d = c + 1;
                // The rings at the poles collapse to a point; their degenerate half is left out.
                if (ring != 0) triangles.AddRange([a, c, b]);
                if (ring != rings - 1) triangles.AddRange([b, c, d]);
            }
        return new Mesh(MeshShape.Sphere, "Sphere", vertices, triangles.ToArray(), normals, uv);
    }

    public static Mesh Quad()
    {
        Vector3[] vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        int[] triangles = [0, 2, 1, 0, 3, 2];
        return new Mesh(MeshShape.Quad, "Quad", vertices, triangles, normals, uv);
    }
}
