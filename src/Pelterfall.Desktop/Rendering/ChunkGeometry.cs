using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pelterfall.Desktop.Rendering;

/// <summary>A run of triangles of a merged mesh drawn with one texture.</summary>
internal readonly record struct DrawBatch(uint Texture, int FirstIndex, int IndexCount);

/// <summary>
/// Scratch buffers for merged voxel meshes, reused across rebuilds: quads with a position,
/// texture coordinate and colour per corner, grouped by texture; an upload holds at most 16-bit
/// indices' worth of vertices.
/// </summary>
internal sealed unsafe class ChunkGeometry
{
    private const int MaxVertices = 65532;
    private readonly float[] positions = new float[MaxVertices * 3];
    private readonly float[] texcoords = new float[MaxVertices * 2];
    private readonly byte[] colors = new byte[MaxVertices * 4];
    private readonly ushort[] indices = new ushort[MaxVertices / 4 * 6];
    private readonly List<DrawBatch> batches = new();
    private readonly List<uint> textures = new();
    private readonly List<ChunkPart> finished = new();
    private byte[] texels = new byte[4096];
    private int vertices;

    /// <summary>raylib's 1 × 1 white texture, for quads coloured by their corners alone.</summary>
    public static uint PlainTexture => Rlgl.GetTextureIdDefault();

    public void Begin()
    {
        vertices = 0;
        batches.Clear();
        textures.Clear();
        finished.Clear();
    }

    /// <summary>
    /// Room for a layer's RGBA texels, all zero (clear), reused by every layer: <see cref="LoadTexture"/> copies the
    /// texels to the GPU at once, so the next layer may write over them.
    /// </summary>
    public byte[] TexelBuffer(int bytes)
    {
        if (texels.Length < bytes) texels = new byte[Math.Max(bytes, texels.Length * 2)];
        else Array.Clear(texels, 0, bytes);
        return texels;
    }

    /// <summary>A texture of RGBA texels (the first width × height × 4 bytes), sampled without smoothing; whoever takes the finished meshes owns it.</summary>
    public uint LoadTexture(int width, int height, byte[] rgba)
    {
        uint id;
        fixed (byte* data = rgba) id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        textures.Add(id);
        return id;
    }

    /// <summary>A quad with corners a, b, c, d running the facing way, texture (0, 0) at a and (1, 1) at c.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor color, uint texture, bool mirrored)
    {
        if (vertices + 4 > MaxVertices) Upload();
        int first = vertices;
        Span<Vector3> corners = [a, b, c, d];
        Span<Vector2> uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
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

        if (batches.Count > 0 && batches[^1].Texture == texture)
            batches[^1] = batches[^1] with { IndexCount = batches[^1].IndexCount + 6 };
        else batches.Add(new DrawBatch(texture, at, 6));
    }

    /// <summary>Sends the rest to the GPU and hands over the meshes and textures made since <see cref="Begin"/>.</summary>
    public void Finish(List<ChunkPart> parts, List<uint> ownTextures)
    {
        if (vertices > 0) Upload();
        parts.AddRange(finished);
        ownTextures.AddRange(textures);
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
        finished.Add(new ChunkPart(vertexArray, [positionBuffer, texcoordBuffer, colorBuffer, indexBuffer], batches.ToArray()));
        vertices = 0;
        batches.Clear();
    }
}

/// <summary>One merged mesh on the GPU: its vertex array, the buffers it reads and its batches.</summary>
internal sealed unsafe class ChunkPart(uint vertexArray, uint[] buffers, DrawBatch[] batches)
{
    public void Draw()
    {
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.ActiveTextureSlot(0);
        foreach (var batch in batches)
        {
            Rlgl.EnableTexture(batch.Texture);
            Rlgl.DrawVertexArrayElements(batch.FirstIndex, batch.IndexCount, null);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        Rlgl.UnloadVertexArray(vertexArray);
        foreach (var buffer in buffers) Rlgl.UnloadVertexBuffer(buffer);
    }
}
