using System.Numerics;
using Pelterfall.Engine.Rendering;
using Raylib_cs;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// The resting voxels of one block of grid cells, merged into meshes that hold only the faces not
/// hidden by a neighbour, each vertex coloured with its face's light already applied.
/// </summary>
internal sealed class VoxelChunk(VoxelGrid grid, Cell key)
{
    private readonly List<VoxelSlot> members = new();
    private readonly List<ChunkPart> parts = new();

    public VoxelGrid Grid { get; } = grid;

    public Cell Key { get; } = key;

    public int Count => members.Count;

    public int FaceCount { get; private set; }

    public void Add(VoxelSlot slot)
    {
        slot.Chunk = this;
        slot.IndexInChunk = members.Count;
        members.Add(slot);
    }

    public void Remove(VoxelSlot slot)
    {
        int last = members.Count - 1;
        if (slot.IndexInChunk != last)
        {
            members[slot.IndexInChunk] = members[last];
            members[slot.IndexInChunk].IndexInChunk = slot.IndexInChunk;
        }
        members.RemoveAt(last);
        slot.Chunk = null;
    }

    // Faces whose plane has the eye this far behind it cannot be seen until the eye moves that far.
    public const float HiddenMargin = 2f;

    // Jittered voxels leave hairline gaps where tilts and depth steps meet; their faces are drawn
    // this much wider on each side so neighbours overlap instead.
    private const float Overlap = 0.15f;

    /// <summary>Rebuilds the merged meshes, leaving out faces against a taken cell and faces turned away from <paramref name="eye"/>.</summary>
    public void Rebuild(ChunkGeometry geometry, Vector3 eye)
    {
        Unload();
        geometry.Begin();
        foreach (var slot in members)
        {
            bool mirrored = slot.World.GetDeterminant() < 0f;
            float grow = slot.Jittered ? 1f + 2f * Overlap : 1f;
            foreach (var (n, faceU, faceV) in PrimitiveMeshes.CubeFaces)
            {
                var normal = Vector3.Normalize(Vector3.Transform(n, slot.Rotation));
                if (slot.OnLattice && Grid.IsTaken(slot.Cell + Cell.Nearest(normal))) continue;
                var centre = Vector3.Transform(0.5f * n, slot.World);
                if (Vector3.Dot(eye - centre, normal) < -HiddenMargin) continue;
                var (u, v) = (faceU * grow, faceV * grow);
                var color = slot.Color;
                float shade = Lighting.Shade(normal);
                var rgba = new Raylib_cs.Color(
                    RaylibConvert.ToByte(color.R * shade), RaylibConvert.ToByte(color.G * shade), RaylibConvert.ToByte(color.B * shade), (byte)255);
                if (geometry.IsFull) parts.Add(geometry.Upload());
                geometry.AddFace(
                    Vector3.Transform(0.5f * (n - u - v), slot.World),
                    Vector3.Transform(0.5f * (n + u - v), slot.World),
                    Vector3.Transform(0.5f * (n + u + v), slot.World),
                    Vector3.Transform(0.5f * (n - u + v), slot.World),
                    rgba, mirrored);
            }
        }
        if (!geometry.IsEmpty) parts.Add(geometry.Upload());
        FaceCount = geometry.TotalFaces;
    }

    /// <summary>Draws the chunk's meshes; the merged-voxel shader must be in use.</summary>
    public void Draw()
    {
        foreach (var part in parts) part.Draw();
    }

    public void Unload()
    {
        foreach (var part in parts) part.Unload();
        parts.Clear();
        FaceCount = 0;
    }
}

/// <summary>Scratch buffers for merged meshes, reused across rebuilds; each upload holds at most 16-bit indices' worth of vertices.</summary>
internal sealed unsafe class ChunkGeometry
{
    private const int MaxVertices = 65532;
    private readonly float[] positions = new float[MaxVertices * 3];
    private readonly byte[] colors = new byte[MaxVertices * 4];
    private readonly ushort[] indices = new ushort[MaxVertices / 4 * 6];
    private int vertices;

    public int TotalFaces { get; private set; }

    public bool IsFull => vertices + 4 > MaxVertices;

    public bool IsEmpty => vertices == 0;

    public void Begin()
    {
        vertices = 0;
        TotalFaces = 0;
    }

    public void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color, bool mirrored)
    {
        int first = vertices;
        Span<Vector3> corners = [a, b, c, d];
        foreach (var p in corners)
        {
            (positions[vertices * 3], positions[vertices * 3 + 1], positions[vertices * 3 + 2]) = (p.X, p.Y, p.Z);
            (colors[vertices * 4], colors[vertices * 4 + 1], colors[vertices * 4 + 2], colors[vertices * 4 + 3]) = (color.R, color.G, color.B, color.A);
            vertices++;
        }
        int i = first / 4 * 6;
        // A mirroring transform turns the winding round; swap two corners to keep the face outward.
        (int second, int fourth) = mirrored ? (3, 1) : (1, 3);
        indices[i] = (ushort)first;
        indices[i + 1] = (ushort)(first + second);
        indices[i + 2] = (ushort)(first + 2);
        indices[i + 3] = (ushort)first;
        indices[i + 4] = (ushort)(first + 2);
        indices[i + 5] = (ushort)(first + fourth);
        TotalFaces++;
    }

    /// <summary>Sends what was gathered to the GPU and starts over.</summary>
    public ChunkPart Upload()
    {
        uint vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        uint positionBuffer, colorBuffer, indexBuffer;
        fixed (float* p = positions) positionBuffer = Rlgl.LoadVertexBuffer(p, vertices * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderLibrary.PositionLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.PositionLocation);
        fixed (byte* c = colors) colorBuffer = Rlgl.LoadVertexBuffer(c, vertices * 4, false);
        Rlgl.SetVertexAttribute(ShaderLibrary.ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.ColorLocation);
        int indexCount = vertices / 4 * 6;
        fixed (ushort* ix = indices) indexBuffer = Rlgl.LoadVertexBufferElement(ix, indexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        vertices = 0;
        return new ChunkPart(vertexArray, positionBuffer, colorBuffer, indexBuffer, indexCount);
    }
}

/// <summary>One merged mesh on the GPU: its vertex array and the buffers it reads.</summary>
internal readonly unsafe record struct ChunkPart(uint VertexArray, uint Positions, uint Colors, uint Indices, int IndexCount)
{
    public void Draw()
    {
        Rlgl.EnableVertexArray(VertexArray);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        Rlgl.UnloadVertexArray(VertexArray);
        Rlgl.UnloadVertexBuffer(Positions);
        Rlgl.UnloadVertexBuffer(Colors);
        Rlgl.UnloadVertexBuffer(Indices);
    }
}
