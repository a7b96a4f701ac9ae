/*
 * Keeps a GPU copy of each engine mesh it draws and sends it through one shared material, whose
 * albedo texture and colour are rewritten before each draw. Both list methods and DrawPlain end in
 * the same private Draw, which asks GpuMesh for the copy; GpuMesh reuses it while the version
 * matches and otherwise has Expand build another. Every use is stamped with the frame counter, and
 * EndFrame advances that counter and frees idle copies, so it belongs after the frame's draws.
 * Uploading, drawing and freeing all need the GL context alive.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Pelterfall.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Texture2D = Raylib_cs.Texture2D;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// Draws renderers one by one with the lit shader: see-through spheres, quads, custom and textured meshes.
/// Each engine mesh is uploaded once and again after it changes.
/// </summary>
internal sealed unsafe class MeshPainter : IDisposable
{
    private sealed class Upload
    {
        public RMesh Gpu;
        public int Version;
        public long LastUsed;
    }

    /// <summary>
    /// Counted in EndFrame calls: a mesh last drawn in frame 0 is freed by the call that moves the
    /// counter to 601, after 600 frames without use.
    /// </summary>
    private const int UnusedFramesBeforeRelease = 600;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents get separate uploads. An entry
    /// also keeps its engine mesh reachable until it is released.
    /// </summary>
    private readonly Dictionary<EngineMesh, Upload> uploads = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled and emptied within EndFrame; a field only so that its storage is reused.
    /// </summary>
    private readonly List<EngineMesh> released = new();
    private readonly TextureCache textures;
    private Material material;
    private long frame;

    public MeshPainter(ShaderLibrary shaders, TextureCache textures)
    {
        this.textures = textures;
        material = Raylib.LoadMaterialDefault();
        // DrawMesh fills this shader's inputs by the names raylib looks for, such as mvp,
        // matNormal and colDiffuse.
        material.Shader = shaders.Lit;
    }

    public void DrawOpaque(List<MeshRenderer> opaque)
    {
        foreach (var r in opaque) Draw(r);
    }

    /// <summary>See-through meshes farthest first, after everything solid; sorts the list given.</summary>
    public void DrawTransparent(List<(MeshRenderer Renderer, float Depth)> transparent)
    {
        // Blending needs what lies behind drawn first: depths 2, 9, 5 become 9, 5, 2. The sort is
        // not stable, so equal depths may come out in either order.
        transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (r, _) in transparent) Draw(r);
    }

    public void EndFrame()
    {
        frame++;
        foreach (var (mesh, upload) in uploads)
            if (frame - upload.LastUsed > UnusedFramesBeforeRelease) released.Add(mesh);
        foreach (var mesh in released)
        {
            Raylib.UnloadMesh(uploads[mesh].Gpu);
            uploads.Remove(mesh);
        }
        released.Clear();
    }

    public void Dispose()
    {
        foreach (var upload in uploads.Values) Raylib.UnloadMesh(upload.Gpu);
        uploads.Clear();
        // The shader belongs to the library; only the material's own map array is freed here.
        Raylib.MemFree(material.Maps);
    }

    /// <summary>Draws <paramref name="mesh"/> untextured, lit, at <paramref name="localToWorld"/>.</summary>
    public void DrawPlain(EngineMesh mesh, Pelterfall.Engine.Rendering.Color color, in Matrix4x4 localToWorld) => Draw(mesh, null, color, localToWorld);

    /// <summary>
    /// The renderer must have a mesh, as a null key makes the lookup throw. A missing material only
    /// means no texture.
    /// </summary>
    private void Draw(MeshRenderer renderer) =>
        Draw(renderer.mesh!, renderer.sharedMaterial?.mainTexture, renderer.DrawColor, renderer.Transform.LocalToWorldMatrix.ToRaylib());

    /// <summary>
    /// The matrix must already be in raylib's column-vector form; the overload above transposes the
    /// engine's.
    /// </summary>
    private void Draw(EngineMesh mesh, Pelterfall.Engine.Rendering.Texture2D? texture, Pelterfall.Engine.Rendering.Color color, in Matrix4x4 localToWorld)
    {
        var gpu = GpuMesh(mesh);
        if (gpu.VertexCount == 0) return;
        // The shader multiplies texel by colour, so raylib's white default texture leaves the
        // plain colour. Fetching from the cache also marks the texture as used this frame.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != null ? textures.Get(texture) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
        Raylib.DrawMesh(gpu, material, localToWorld);
    }

    private RMesh GpuMesh(EngineMesh mesh)
    {
        if (uploads.TryGetValue(mesh, out var upload) && upload.Version == mesh.Version)
        {
            upload.LastUsed = frame;
            return upload.Gpu;
        }
        // A non-null upload here is one whose version is out of date; its buffers go before the
        // struct holding their ids is overwritten.
        if (upload != null) Raylib.UnloadMesh(upload.Gpu);
        upload ??= new Upload();
        upload.Gpu = Expand(mesh);
        upload.Version = mesh.Version;
        upload.LastUsed = frame;
        uploads[mesh] = upload;
        return upload.Gpu;
    }

    /// <summary>One vertex per triangle corner, so any mesh fits without 16-bit index limits.</summary>
    private static RMesh Expand(EngineMesh mesh)
    {
        var triangles = mesh.TriangleData;
        var source = mesh.VertexData;
        var normals = mesh.NormalData;
        var uv = mesh.UvData;
        // A quad of 4 vertices and 6 indices becomes 6 vertices: 18 position floats, 18 normal
        // floats and 12 texture coordinates.
        int count = triangles.Length;
        var positions = new float[count * 3];
        var normalData = new float[count * 3];
        var uvData = new float[count * 2];
        for (int i = 0; i < count; i++)
        {
            int v = triangles[i];
            var p = source[v];
            var n = normals.IsEmpty ? FaceNormal(source, triangles, i) : normals[v];
            var t = uv.IsEmpty ? Vector2.Zero : uv[v];
            (positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]) = (p.X, p.Y, p.Z);
            (normalData[i * 3], normalData[i * 3 + 1], normalData[i * 3 + 2]) = (n.X, n.Y, n.Z);
            // The engine's v runs up from the bottom row, as the texture's rows do on the GPU.
            (uvData[i * 2], uvData[i * 2 + 1]) = (t.X, t.Y);
        }
        var gpu = new RMesh { VertexCount = count, TriangleCount = count / 3 };
        // Nothing is uploaded for an empty mesh; Draw recognises it by its zero VertexCount and
        // skips it.
        if (count == 0) return gpu;
        // UploadMesh reads raw pointers, so the arrays stay pinned until it has copied them to the
        // GPU.
        fixed (float* p = positions)
        fixed (float* n = normalData)
        fixed (float* t = uvData)
        {
            gpu.Vertices = p;
            gpu.Normals = n;
            gpu.TexCoords = t;
            Raylib.UploadMesh(ref gpu, false);
        }
        // UnloadMesh frees whatever these point to with raylib's own allocator, which must not be
        // handed managed arrays.
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        return gpu;
    }

    private static Vector3 FaceNormal(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, int corner)
    {
        // Rounds down to the triangle's first corner: corner 7 gives 6, so corners 6, 7 and 8
        // share one flat normal.
        int first = corner - corner % 3;
        var face = Vector3.Cross(vertices[triangles[first + 1]] - vertices[triangles[first]], vertices[triangles[first + 2]] - vertices[triangles[first]]);
        // A triangle without area has a zero cross product, which would normalize to NaN; it gets
        // straight up instead.
        return face.LengthSquared() > 0f ? Vector3.Normalize(face) : Vector3.UnitY;
    }
}
