/*
 * Holds one mesh on the GPU and draws the copies gathered in an InstanceList, which the caller
 * fills and passes in for each pass. The constructor uploads vertices and indices once and ties
 * them to a vertex array; Draw then copies a span of instances into the shared instance buffer,
 * growing it when needed, and issues one instanced call. Solid and see-through passes reuse that
 * buffer, so each upload replaces the last. A live graphics context is needed from construction to
 * Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Pelterfall.Engine.Rendering.Mesh;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// Draws many copies of one mesh — cubes for moving debris, boxes and particles, spheres for coins —
/// in one call per pass: the mesh's vertices once, and per copy its position, rotation, scale and
/// colour from a buffer refilled each frame.
/// </summary>
internal sealed unsafe class MeshInstancer : IDisposable
{
    private const int FirstCapacity = 1024;
    private readonly ShaderLibrary shaders;
    private readonly uint vertexArray;
    private readonly uint meshBuffer;
    private readonly uint indexBuffer;
    private readonly int indexCount;
    private uint instanceBuffer;
    /// <summary>
    /// Room in the current instance buffer, counted in instances, not bytes; CreateInstanceBuffer
    /// keeps it in step with the buffer.
    /// </summary>
    private int capacity;

    /// <summary>Instances <paramref name="mesh"/>, which must have normals and at most 65,536 vertices.</summary>
    public MeshInstancer(ShaderLibrary shaders, Mesh mesh)
    {
        // Checked before any GPU object is made, so a rejected mesh leaves nothing to unload. With
        // 65,536 vertices the highest index is 65,535, the largest a ushort holds; one more vertex
        // would make the cast below wrap to 0.
        if (mesh.NormalData.IsEmpty || mesh.vertexCount > ushort.MaxValue + 1)
            throw new ArgumentException($"The mesh {mesh.name} cannot be instanced: it needs normals and at most 65,536 vertices.", nameof(mesh));
        this.shaders = shaders;
        // Position and normal are interleaved, six floats or 24 bytes per vertex, so vertex 2
        // starts at float 12 and its normal at float 15.
        var vertices = new float[mesh.vertexCount * 6];
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var p = mesh.VertexData[i];
            var n = mesh.NormalData[i];
            (vertices[i * 6], vertices[i * 6 + 1], vertices[i * 6 + 2]) = (p.X, p.Y, p.Z);
            (vertices[i * 6 + 3], vertices[i * 6 + 4], vertices[i * 6 + 5]) = (n.X, n.Y, n.Z);
        }
        var indices = new ushort[mesh.TriangleData.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.TriangleData[i];
        indexCount = indices.Length;

        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        fixed (float* v = vertices) meshBuffer = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderLibrary.PositionLocation, 3, Rlgl.FLOAT, false, 6 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.PositionLocation);
        Rlgl.SetVertexAttribute(ShaderLibrary.NormalLocation, 3, Rlgl.FLOAT, false, 6 * sizeof(float), 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(ShaderLibrary.NormalLocation);
        // The bound vertex array remembers this index buffer, so it has to load before
        // DisableVertexArray; the instanced draw reads its indices from there.
        fixed (ushort* ix = indices) indexBuffer = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
        CreateInstanceBuffer(FirstCapacity);
        Rlgl.DisableVertexArray();
    }

    public void DrawOpaque(InstanceList list, in Matrix4x4 viewProjection) => Draw(list.Opaque, viewProjection);

    /// <summary>See-through copies after everything solid, without writing depth so they do not hide each other.</summary>
    public void DrawTransparent(InstanceList list, in Matrix4x4 viewProjection)
    {
        // Leaves before the depth mask is touched when there is nothing to draw. Otherwise the
        // mask is turned back on after the draw, so later solid drawing writes depth again. Copies
        // blend in the order they were added, with no sorting by distance.
        if (list.Transparent.IsEmpty) return;
        Rlgl.DisableDepthMask();
        Draw(list.Transparent, viewProjection);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        // Growth unloads each outgrown instance buffer as it happens, so only the current one is
        // left to free here.
        Rlgl.UnloadVertexArray(vertexArray);
        Rlgl.UnloadVertexBuffer(meshBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexBuffer(instanceBuffer);
    }

    private void Draw(ReadOnlySpan<MeshInstance> instances, in Matrix4x4 viewProjection)
    {
        int count = instances.Length;
        if (count == 0) return;
        // Geometry still waiting in raylib's own batch is drawn first, which keeps the drawing
        // order and stops this shader change from coming before it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shaders.Instanced.Id);
        Rlgl.SetUniformMatrix(shaders.InstancedViewProjection, viewProjection);
        Rlgl.EnableVertexArray(vertexArray);
        // The buffer never shrinks. Taking the larger of the count and twice the capacity keeps
        // slow growth from reallocating each frame: 1025 copies against 1024 give 2048, while 3000
        // give 3000.
        if (count > capacity)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
            CreateInstanceBuffer(Math.Max(count, capacity * 2));
        }
        // Only the used part is sent, from offset 0: 300 copies at 56 bytes each write 16,800
        // bytes. Whatever lies beyond is stale but not drawn, since the call below is limited to
        // count.
        fixed (MeshInstance* data = instances) Rlgl.UpdateVertexBuffer(instanceBuffer, data, count * sizeof(MeshInstance), 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Makes the per-copy buffer and points the instance attributes at it; the vertex array must be bound.</summary>
    private void CreateInstanceBuffer(int instances)
    {
        capacity = instances;
        int stride = sizeof(MeshInstance);
        // Reserved empty and marked dynamic, as its contents are rewritten for each draw.
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * stride, true);
        (uint Location, int Size, int Offset)[] attributes =
        [
            (ShaderLibrary.InstancePositionLocation, 3, (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Position))),
            (ShaderLibrary.InstanceRotationLocation, 4, (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Rotation))),
            (ShaderLibrary.InstanceScaleLocation, 3, (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Scale))),
            (ShaderLibrary.InstanceColorLocation, 4, (int)Marshal.OffsetOf<MeshInstance>(nameof(MeshInstance.Color))),
        ];
        foreach (var (location, size, offset) in attributes)
        {
            // The attribute takes its source from the buffer bound at this moment, the one just
            // loaded. That is why a replacement buffer needs all four set again; the old pointers
            // would still refer to the unloaded one.
            Rlgl.SetVertexAttribute(location, size, Rlgl.FLOAT, false, stride, offset);
            Rlgl.EnableVertexAttribute(location);
            // Advances once per copy; with the default of 0 each vertex would read a different
            // instance's values.
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }
}
