using System.Numerics;
using Pelterfall.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// The resting voxels of one block of grid cells, merged for drawing. Faces against a taken cell
/// are left out. The faces of voxels on the lattice are drawn at their cell, full size, one quad
/// per layer of the block with a texel per cell holding the voxel's lit colour (a tilted voxel's
/// tilt still shows in its shade); voxels off the lattice keep their own geometry.
/// </summary>
internal sealed class VoxelChunk(VoxelGrid grid, Cell key)
{
    // Faces whose plane has the eye this far behind it cannot be seen until the eye moves that far.
    public const float HiddenMargin = 2f;

    private readonly List<VoxelSlot> members = new();
    private readonly List<ChunkPart> parts = new();
    private readonly List<uint> textures = new();
    private readonly Dictionary<(int Face, int Depth), List<(int U, int V, RColor Color)>> layers = new();

    public VoxelGrid Grid { get; } = grid;

    public Cell Key { get; } = key;

    public int Count => members.Count;

    /// <summary>Voxel faces in the chunk's meshes, whether drawn as their own quad or as texels of a layer.</summary>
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

    /// <summary>Rebuilds the merged meshes, leaving out hidden faces and faces turned away from <paramref name="eye"/>.</summary>
    public void Rebuild(ChunkGeometry geometry, Vector3 eye)
    {
        Unload();
        geometry.Begin();
        // The layers' lists are kept from one rebuild to the next, emptied: a chunk rebuilds each time a voxel leaves it.
        foreach (var texels in layers.Values) texels.Clear();
        int faces = 0;
        foreach (var slot in members)
            faces += slot.OnLattice ? AddToLayers(slot, eye) : AddOwnFaces(slot, eye, geometry);
        foreach (var ((face, depth), texels) in layers)
            if (texels.Count > 0) AddLayer(face, depth, texels, geometry);
        geometry.Finish(parts, textures);
        FaceCount = faces;
    }

    /// <summary>Draws the chunk's meshes; the merged-voxel shader must be in use.</summary>
    public void Draw()
    {
        foreach (var part in parts) part.Draw();
    }

    public void Unload()
    {
        foreach (var part in parts) part.Unload();
        foreach (var texture in textures) Raylib_cs.Rlgl.UnloadTexture(texture);
        parts.Clear();
        textures.Clear();
        FaceCount = 0;
    }

    private int AddToLayers(VoxelSlot slot, Vector3 eye)
    {
        int added = 0;
        foreach (var (n, _, _) in PrimitiveMeshes.CubeFaces)
        {
            var normal = Vector3.Normalize(Vector3.Transform(n, slot.Rotation));
            var direction = Cell.Nearest(normal);
            if (Grid.IsTaken(slot.Cell + direction)) continue;
            int face = FaceOf(direction);
            var axis = PrimitiveMeshes.CubeFaces[face];
            var centre = Grid.Origin + Grid.Size * (ToVector(slot.Cell) + 0.5f * axis.Normal);
            if (Vector3.Dot(eye - centre, axis.Normal) < -HiddenMargin) continue;
            var key = (face, Along(slot.Cell, axis.Normal));
            if (!layers.TryGetValue(key, out var texels)) layers[key] = texels = new();
            texels.Add((Along(slot.Cell, axis.U), Along(slot.Cell, axis.V), Lit(slot.Color, normal)));
            added++;
        }
        return added;
    }

    private static int AddOwnFaces(VoxelSlot slot, Vector3 eye, ChunkGeometry geometry)
    {
        int added = 0;
        bool mirrored = slot.World.GetDeterminant() < 0f;
        foreach (var (n, u, v) in PrimitiveMeshes.CubeFaces)
        {
            var normal = Vector3.Normalize(Vector3.Transform(n, slot.Rotation));
            if (Vector3.Dot(eye - Vector3.Transform(0.5f * n, slot.World), normal) < -HiddenMargin) continue;
            geometry.AddQuad(
                Vector3.Transform(0.5f * (n - u - v), slot.World),
                Vector3.Transform(0.5f * (n + u - v), slot.World),
                Vector3.Transform(0.5f * (n + u + v), slot.World),
                Vector3.Transform(0.5f * (n - u + v), slot.World),
                Lit(slot.Color, normal), ChunkGeometry.PlainTexture, mirrored);
            added++;
        }
        return added;
    }

    /// <summary>One quad over the layer's cells, from the first cell's outer edge to the last's, textured cell by cell.</summary>
    private void AddLayer(int face, int depth, List<(int U, int V, RColor Color)> texels, ChunkGeometry geometry)
    {
        int u0 = int.MaxValue, v0 = int.MaxValue, u1 = int.MinValue, v1 = int.MinValue;
        foreach (var (u, v, _) in texels)
        {
            (u0, u1) = (Math.Min(u0, u), Math.Max(u1, u));
            (v0, v1) = (Math.Min(v0, v), Math.Max(v1, v));
        }
        int width = u1 - u0 + 1, height = v1 - v0 + 1;
        var rgba = geometry.TexelBuffer(width * height * 4);
        foreach (var (u, v, c) in texels)
        {
            int i = ((v - v0) * width + (u - u0)) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
        }
        var (n, axisU, axisV) = PrimitiveMeshes.CubeFaces[face];
        var plane = Grid.Origin + Grid.Size * (depth * Vector3.Abs(n) + 0.5f * n);
        Vector3 Corner(float u, float v) => plane + Grid.Size * (u * axisU + v * axisV);
        geometry.AddQuad(
            Corner(u0 - 0.5f, v0 - 0.5f), Corner(u1 + 0.5f, v0 - 0.5f), Corner(u1 + 0.5f, v1 + 0.5f), Corner(u0 - 0.5f, v1 + 0.5f),
            new RColor(255, 255, 255, 255), geometry.LoadTexture(width, height, rgba), mirrored: false);
    }

    private static RColor Lit(Color color, Vector3 normal)
    {
        float shade = Lighting.Shade(normal);
        return new RColor(RaylibConvert.ToByte(color.R * shade), RaylibConvert.ToByte(color.G * shade), RaylibConvert.ToByte(color.B * shade), (byte)255);
    }

    /// <summary>The built-in cube's face (+x, −x, +y, −y, +z, −z) that looks along a grid direction.</summary>
    private static int FaceOf(Cell d) => d.X != 0 ? (d.X > 0 ? 0 : 1) : d.Y != 0 ? (d.Y > 0 ? 2 : 3) : (d.Z > 0 ? 4 : 5);

    /// <summary>A cell's coordinate along a unit axis (its sign ignored).</summary>
    private static int Along(Cell c, Vector3 axis) => axis.X != 0 ? c.X : axis.Y != 0 ? c.Y : c.Z;

    private static Vector3 ToVector(Cell c) => new(c.X, c.Y, c.Z);
}
