/*
 * Collects cubes into two CPU arrays, solid and see-through, and draws each array with one
 * instanced call. A frame runs Clear, Add for each cube, DrawOpaque, then DrawTransparent; both
 * passes share one GPU instance buffer, which Draw overwrites before its call. The constructor
 * uploads the unit cube once and records its attributes in a vertex array, to which
 * CreateInstanceBuffer adds the per-cube ones. Construction, drawing and Dispose need a live
 * graphics context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Pelterfall.Engine.Rendering;
using Raylib_cs;
using Color = Pelterfall.Engine.Rendering.Color;
using Mesh = Pelterfall.Engine.Rendering.Mesh;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// Draws many cubes — moving debris, boxes, particles — in one call per pass: the unit cube's
/// vertices once, and per cube its position, rotation, scale and colour from a buffer refilled
/// each frame.
/// </summary>
internal sealed unsafe class CubeInstancer : IDisposable
{
    /// <summary>
    /// Copied to the GPU as raw bytes, so the field types must match the component counts in
    /// CreateInstanceBuffer. One instance takes 56 bytes: position at 0, rotation at 12, scale at
    /// 28, colour at 40.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public Vector4 Color;
    }

    private const int FirstCapacity = 1024;
    private readonly ShaderLibrary shaders;
    private readonly uint vertexArray;
    private readonly uint cubeBuffer;
    private readonly uint indexBuffer;
    private readonly int indexCount;
    private uint instanceBuffer;
    /// <summary>
    /// Instances the GPU buffer has room for; the CPU arrays grow separately, so their lengths can
    /// differ from it.
    /// </summary>
    private int capacity;
    private Instance[] opaque = new Instance[FirstCapacity];
    private Instance[] transparent = new Instance[64];
    private int opaqueCount;
    private int transparentCount;

    /// <summary>Cubes drawn in the last frame, both passes.</summary>
    public int LastCount { get; private set; }

    public CubeInstancer(ShaderLibrary shaders)
    {
        this.shaders = shaders;
        var cube = Mesh.Cube;
        // Six floats per vertex, position then normal, which gives the attributes below a stride
        // of 24 bytes and puts the normal at byte 12.
        var vertices = new float[cube.vertexCount * 6];
        for (int i = 0; i < cube.vertexCount; i++)
        {
            var p = cube.VertexData[i];
            var n = cube.NormalData[i];
            (vertices[i * 6], vertices[i * 6 + 1], vertices[i * 6 + 2]) = (p.X, p.Y, p.Z);
            (vertices[i * 6 + 3], vertices[i * 6 + 4], vertices[i * 6 + 5]) = (n.X, n.Y, n.Z);
        }
        var indices = new ushort[cube.TriangleData.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)cube.TriangleData[i];
        indexCount = indices.Length;

        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        fixed (float* v = vertices) cubeBuffer = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(ShaderLibrary.PositionLocation, 3, Rlgl.FLOAT, false, 6 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(ShaderLibrary.PositionLocation);
        Rlgl.SetVertexAttribute(ShaderLibrary.NormalLocation, 3, Rlgl.FLOAT, false, 6 * sizeof(float), 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(ShaderLibrary.NormalLocation);
        // Loaded while the vertex array is bound, because OpenGL keeps the index buffer binding in
        // it; Draw then needs to bind the vertex array alone.
        fixed (ushort* ix = indices) indexBuffer = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
        CreateInstanceBuffer(FirstCapacity);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Resets the counts only: arrays that have grown keep their size, and old entries are
    /// overwritten by later calls to Add.
    /// </summary>
    public void Clear()
    {
        opaqueCount = 0;
        transparentCount = 0;
    }

    public void Add(Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        var instance = new Instance { Position = position, Rotation = rotation, Scale = scale, Color = new Vector4(color.R, color.G, color.B, color.A) };
        // Alpha picks the pass: 1 or more is solid, 0.5 is see-through, and 0 or less is dropped,
        // so it costs no instance.
        if (color.A >= 1f) Append(ref opaque, ref opaqueCount, instance);
        else if (color.A > 0f) Append(ref transparent, ref transparentCount, instance);
    }

    public void DrawOpaque(in Matrix4x4 viewProjection)
    {
        // Assigns where DrawTransparent adds, so this pass must run first, even with no solid
        // cubes; otherwise the count would build on the previous frame's.
        LastCount = opaqueCount;
        Draw(opaque, opaqueCount, viewProjection);
    }

    /// <summary>See-through cubes after everything solid, without writing depth so they do not hide each other.</summary>
    public void DrawTransparent(in Matrix4x4 viewProjection)
    {
        LastCount += transparentCount;
        if (transparentCount == 0) return;
        Rlgl.DisableDepthMask();
        Draw(transparent, transparentCount, viewProjection);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vertexArray);
        Rlgl.UnloadVertexBuffer(cubeBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexBuffer(instanceBuffer);
    }

    private static void Append(ref Instance[] buffer, ref int count, in Instance instance)
    {
        // Doubles a full array, 1024 to 2048 for the solid one. The buffer is passed by ref
        // because Resize makes a new array that the field must then point to.
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = instance;
    }

    private void Draw(Instance[] instances, int count, in Matrix4x4 viewProjection)
    {
        if (count == 0) return;
        // Flushes what raylib has batched so far, so earlier drawing reaches the GPU before this
        // call and under its own state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shaders.Instanced.Id);
        Rlgl.SetUniformMatrix(shaders.InstancedViewProjection, viewProjection);
        Rlgl.EnableVertexArray(vertexArray);
        // Growth at least doubles: from 1024, 1500 cubes make room for 2048 and 5000 make room for
        // exactly 5000. It happens after the vertex array is bound, as CreateInstanceBuffer
        // requires.
        if (count > capacity)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
            CreateInstanceBuffer(Math.Max(count, capacity * 2));
        }
        fixed (Instance* data = instances) Rlgl.UpdateVertexBuffer(instanceBuffer, data, count * sizeof(Instance), 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Makes the per-cube buffer and points the instance attributes at it; the vertex array must be bound.</summary>
    private void CreateInstanceBuffer(int instances)
    {
        capacity = instances;
        int stride = sizeof(Instance);
        // Null data reserves the space without filling it; Draw writes the instances before they
        // are read.
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * stride, true);
        (uint Location, int Size, int Offset)[] attributes =
        [
            (ShaderLibrary.InstancePositionLocation, 3, (int)Marshal.OffsetOf<Instance>(nameof(Instance.Position))),
            (ShaderLibrary.InstanceRotationLocation, 4, (int)Marshal.OffsetOf<Instance>(nameof(Instance.Rotation))),
            (ShaderLibrary.InstanceScaleLocation, 3, (int)Marshal.OffsetOf<Instance>(nameof(Instance.Scale))),
            (ShaderLibrary.InstanceColorLocation, 4, (int)Marshal.OffsetOf<Instance>(nameof(Instance.Color))),
        ];
        foreach (var (location, size, offset) in attributes)
        {
            Rlgl.SetVertexAttribute(location, size, Rlgl.FLOAT, false, stride, offset);
            Rlgl.EnableVertexAttribute(location);
            // A divisor of 1 steps the attribute once per cube instead of once per vertex, so all
            // vertices of a cube share its values.
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }
}
