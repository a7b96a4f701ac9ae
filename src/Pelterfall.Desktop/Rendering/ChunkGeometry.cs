using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// Scratch buffers for merged voxel meshes, reused across rebuilds: quads with a position,
/// texture coordinate and colour per corner, all read from one texture; an upload holds at most
/// 16-bit indices' worth of vertices.
/// </summary>
internal sealed unsafe class ChunkGeometry
{
    private const int MaxVertices = 65532;
    private readonly float[] positions = new float[MaxVertices * 3];
    private readonly float[] texcoords = new float[MaxVertices * 2];
    private readonly byte[] colors = new byte[MaxVertices * 4];
    private readonly ushort[] indices = new ushort[MaxVertices / 4 * 6];
    private readonly List<ChunkPart> finished = new();
    private int vertices;

    public void Begin()
    {
        vertices = 0;
        finished.Clear();
    }

    /// <summary>A quad with corners a, b, c, d running the facing way, texture coordinate <paramref name="uvA"/> at a and <paramref name="uvC"/> at c.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor color, Vector2 uvA, Vector2 uvC, bool mirrored)
    {
        if (vertices + 4 > MaxVertices) Upload();
        int first = vertices;
        Span<Vector3> corners = [a, b, c, d];
        Span<Vector2> uv = [uvA, new(uvC.X, uvA.Y), uvC, new(uvA.X, uvC.Y)];
        for (int k = 0; k < 4; k++)
        {
            int i = vertices++;
            (positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]) = (corners[k].X, corners[k].Y, corners[k].Z);
            (texcoords[i * 2], texcoords[i * 2 + 1]) = (uv[k].X, uv[k].Y);
            (colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3]) = (color.R, color.G, color.B, color.A);
        }
        int at = first / 4 * 6;
        // A mirroring transform turns the winding round; swap two corners to keep the face outward.
        (int second, int fourth) = mirrored ? (3, 1) : (1, 3);
        (indices[at], indices[at + 1], indices[at + 2]) = ((ushort)first, (ushort)(first + second), (ushort)(first + 2));
        (indices[at + 3], indices[at + 4], indices[at + 5]) = ((ushort)first, (ushort)(first + 2), (ushort)(first + fourth));
    }

    /// <summary>Sends the rest to the GPU and hands over the meshes made since <see cref="Begin"/>.</summary>
    public void Finish(List<ChunkPart> parts)
    {
        if (vertices > 0) Upload();
        parts.AddRange(finished);
        Begin();
    }

    private void Upload()
    {
        uint vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        uint positionBuffer, texcoordBuffer, colorBuffer, indexBuffer;
        fixed (float* p = positions) positionBuffer = Rlgl.LoadVertexBuffer(p, vertices * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderLibrary.PositionLocation, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.PositionLocation);
        fixed (float* t = texcoords) texcoordBuffer = Rlgl.LoadVertexBuffer(t, vertices * 2 * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderLibrary.TexCoordLocation, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.TexCoordLocation);
        fixed (byte* c = colors) colorBuffer = Rlgl.LoadVertexBuffer(c, vertices * 4, false);
        Rlgl.SetVertexAttribute(ShaderLibrary.ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.ColorLocation);
        fixed (ushort* ix = indices) indexBuffer = Rlgl.LoadVertexBufferElement(ix, vertices / 4 * 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        finished.Add(new ChunkPart(vertexArray, positionBuffer, texcoordBuffer, colorBuffer, indexBuffer, vertices / 4 * 6));
        vertices = 0;
    }
}

/// <summary>
/// One merged mesh on the GPU: its vertex array, the buffers it reads and how many indices it draws. A value, so
/// rebuilding a chunk as its voxels leave makes no garbage.
/// </summary>
internal readonly unsafe struct ChunkPart(uint vertexArray, uint positions, uint texcoords, uint colors, uint indices, int indexCount)
{
    /// <summary>Draws the mesh in one call; its chunk's texture must be bound.</summary>
    public void Draw()
    {
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        Rlgl.UnloadVertexArray(vertexArray);
        Rlgl.UnloadVertexBuffer(positions);
        Rlgl.UnloadVertexBuffer(texcoords);
        Rlgl.UnloadVertexBuffer(colors);
        Rlgl.UnloadVertexBuffer(indices);
    }
}
