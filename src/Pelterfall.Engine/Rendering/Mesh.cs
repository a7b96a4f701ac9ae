using System.Numerics;

namespace Pelterfall.Engine.Rendering;

/// <summary>Which built-in shape a mesh is; drawing hosts batch the shapes they know.</summary>
public enum MeshShape
{
    Custom,
    Cube,
    Sphere,
    Quad,
}

/// <summary>
/// Triangles with per-vertex normals and texture coordinates (channel 0). Axes are x right, y up,
/// z forward; a triangle (a, b, c) faces where Cross(b − a, c − a) points. The arrays read out are
/// copies and the arrays written in are copied, so a change always goes through a setter.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexData = [];
    private int[] triangleData = [];
    private Vector3[] normalData = [];
    private Vector2[] uvData = [];

    public string name;

    /// <summary>The built-in shape this mesh still is; editing its vertices or triangles makes it custom.</summary>
    public MeshShape Shape { get; private set; }

    /// <summary>Bumped on every change, so a drawing host knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The shared unit cube (side 1, centred on the origin). Read-only: copy it to edit.</summary>
    public static Mesh Cube { get; } = PrimitiveMeshes.Cube();

    /// <summary>The shared sphere of diameter 1. Read-only.</summary>
    public static Mesh Sphere { get; } = PrimitiveMeshes.Sphere();

    /// <summary>The shared 1 × 1 quad in the x–y plane, facing −z. Read-only.</summary>
    public static Mesh Quad { get; } = PrimitiveMeshes.Quad();

    public Mesh(string name = "Mesh") => this.name = name;

    /// <summary>An editable copy; copying a built-in shape keeps its shape for batching.</summary>
    public Mesh(Mesh source, string? name = null) : this(name ?? source.name)
    {
        Shape = source.Shape;
        vertexData = (Vector3[])source.vertexData.Clone();
        triangleData = (int[])source.triangleData.Clone();
        normalData = (Vector3[])source.normalData.Clone();
        uvData = (Vector2[])source.uvData.Clone();
    }

    internal Mesh(MeshShape shape, string name, Vector3[] vertices, int[] triangles, Vector3[] normals, Vector2[] uv)
        : this(name)
    {
        Shape = shape;
        vertexData = vertices;
        normalData = normals;
        uvData = uv;
        triangleData = triangles;
        IsReadOnly = true;
    }

    /// <summary>True for the shared built-in shapes.</summary>
    public bool IsReadOnly { get; }

    public int vertexCount => vertexData.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            CheckWritable();
            foreach (int index in triangleData)
                if (index >= value.Length)
                    throw new ArgumentException($"The triangles use vertex {index}; {value.Length} vertices are too few. Set the triangles first.", nameof(value));
            vertexData = (Vector3[])value.Clone();
            // Per-vertex data is either complete or absent.
            if (normalData.Length != vertexData.Length) normalData = [];
            if (uvData.Length != vertexData.Length) uvData = [];
            Shape = MeshShape.Custom;
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle; each must name an existing vertex.</summary>
    public int[] triangles
    {
        get => (int[])triangleData.Clone();
        set
        {
            CheckWritable();
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Triangles come in threes; got {value.Length} indices.", nameof(value));
            foreach (int index in value)
                if ((uint)index >= (uint)vertexData.Length)
                    throw new ArgumentException($"Triangle index {index} is outside the {vertexData.Length} vertices.", nameof(value));
            triangleData = (int[])value.Clone();
            Shape = MeshShape.Custom;
            Version++;
        }
    }

    /// <summary>One normal per vertex, or none.</summary>
    public Vector3[] normals
    {
        get => (Vector3[])normalData.Clone();
        set
        {
            CheckWritable();
            CheckPerVertex(value.Length, nameof(normals));
            normalData = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>Texture coordinates of channel 0, one per vertex, or none; (0, 0) is the texture's bottom left.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])uvData.Clone();
        set
        {
            CheckWritable();
            CheckPerVertex(value.Length, nameof(uv));
            uvData = (Vector2[])value.Clone();
            Version++;
        }
    }

    // Views without copies, for the engine and the drawing host.
    internal ReadOnlySpan<Vector3> VertexData => vertexData;

    internal ReadOnlySpan<int> TriangleData => triangleData;

    internal ReadOnlySpan<Vector3> NormalData => normalData;

    internal ReadOnlySpan<Vector2> UvData => uvData;

    /// <summary>Normals from the faces: each vertex gets the normalised sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        CheckWritable();
        var sums = new Vector3[vertexData.Length];
        for (int t = 0; t + 2 < triangleData.Length; t += 3)
        {
            int a = triangleData[t], b = triangleData[t + 1], c = triangleData[t + 2];
            var face = Vector3.Cross(vertexData[b] - vertexData[a], vertexData[c] - vertexData[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (int i = 0; i < sums.Length; i++)
            sums[i] = sums[i].LengthSquared() > 0f ? Vector3.Normalize(sums[i]) : Vector3.Zero;
        normalData = sums;
        Version++;
    }

    public override string ToString() => name;

    private void CheckWritable()
    {
        if (IsReadOnly) throw new InvalidOperationException($"The built-in {name} mesh is shared by every renderer; edit a copy made with new Mesh(mesh).");
    }

    private void CheckPerVertex(int length, string what)
    {
        if (length != 0 && length != vertexData.Length)
            throw new ArgumentException($"{what} needs one entry per vertex ({vertexData.Length}) or none; got {length}.", what);
    }
}
