using System.Numerics;
using System.Runtime.InteropServices;
using Pelterfall.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// The resting voxels of one block of grid cells, merged for drawing. Faces against a taken cell
/// are left out. The faces of voxels on the lattice are drawn at their cell, full size, one quad
/// per layer of the block with a texel per cell holding the voxel's lit colour (a tilted voxel's
/// tilt still shows in its shade); voxels off the lattice keep their own geometry. The layers'
/// pictures share one texture, so the chunk draws in one call.
/// </summary>
internal sealed class VoxelChunk(VoxelGrid grid, Cell key, int room = 0)
{
    // Faces whose plane has the eye this far behind it cannot be seen until the eye moves that far.
    public const float HiddenMargin = 2f;

    // A chunk's layers: a face direction and a depth across the block, at most.
    private const int MostLayers = 6 * 16;

    // Room beyond three faces a voxel, for the faces its voxels show later as their neighbours leave.
    private const int SpareFaces = 64;

    private readonly List<VoxelSlot> members = new(room);
    private readonly List<ChunkPart> parts = new(4);
    private readonly List<VoxelSlot> loose = new(room);
    private readonly List<PaintedLayer> painted = new(room > 0 ? MostLayers : 0);
    // A chunk made with room has it; another makes it at its first build.
    private bool hasRoom = room > 0;
    // Every layer's texels in one list, sorted into layers at each rebuild: a list per layer meant a new list each
    // time a rebuild laid bare a layer the chunk had not shown before, as voxels leave it.
    private readonly List<LayerTexel> texels = new(room > 0 ? room * 3 + SpareFaces : 0);
    private static readonly Comparison<LayerTexel> ByLayer = static (a, b) => a.Face != b.Face ? a.Face.CompareTo(b.Face) : a.Depth.CompareTo(b.Depth);

    private uint texture;

    public VoxelGrid Grid { get; private set; } = grid;

    public Cell Key { get; private set; } = key;

    /// <summary>Out of date, in its batcher's list of chunks to rebuild.</summary>
    public bool Waiting { get; set; }

    /// <summary>The last frame in which a voxel of the chunk, or a cell next to it, changed.</summary>
    public long ChangedFrame { get; set; }

    /// <summary>An emptied, unloaded chunk takes another block of cells, keeping its lists' room.</summary>
    public void MoveTo(VoxelGrid grid, Cell key)
    {
        Grid = grid;
        Key = key;
    }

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
    public void Rebuild(ChunkGeometry geometry, LayerAtlas atlas, Vector3 eye)
    {
        Unload();
        geometry.Begin();
        atlas.Begin();
        texels.Clear();
        // Room, at the first build (behind the curtain for a picture), for three faces a voxel and every layer: a
        // rebuild as voxels leave lays bare faces the chunk never showed, and grew these lists in play.
        if (!hasRoom)
        {
            hasRoom = true;
            texels.Capacity = Math.Max(texels.Capacity, members.Count * 3 + SpareFaces);
            loose.Capacity = Math.Max(loose.Capacity, members.Count);
            painted.Capacity = Math.Max(painted.Capacity, MostLayers);
        }
        int faces = 0;
        foreach (var slot in members)
        {
            if (slot.OnLattice) faces += AddToLayers(slot, eye);
            else loose.Add(slot);
        }
        // Texture coordinates need the atlas's final height, so every picture is painted before any quad is made.
        var all = CollectionsMarshal.AsSpan(texels);
        all.Sort(ByLayer);
        for (int start = 0; start < all.Length;)
        {
            int end = start + 1;
            while (end < all.Length && all[end].Face == all[start].Face && all[end].Depth == all[start].Depth) end++;
            painted.Add(Paint(all[start].Face, all[start].Depth, all[start..end], atlas));
            start = end;
        }
        foreach (var layer in painted) AddLayer(layer, atlas, geometry);
        var plain = atlas.Uv(atlas.PlainTexel);
        foreach (var slot in loose) faces += AddOwnFaces(slot, eye, geometry, plain);
        painted.Clear();
        loose.Clear();
        texture = atlas.Upload();
        geometry.Finish(parts);
        FaceCount = faces;
    }

    /// <summary>Draws the chunk's meshes; the merged-voxel shader must be in use.</summary>
    public void Draw()
    {
        if (parts.Count == 0) return;
        Raylib_cs.Rlgl.EnableTexture(texture);
        foreach (var part in parts) part.Draw();
    }

    public void Unload()
    {
        foreach (var part in parts) part.Unload();
        if (texture != 0) Raylib_cs.Rlgl.UnloadTexture(texture);
        parts.Clear();
        texture = 0;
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
            texels.Add(new LayerTexel(face, Along(slot.Cell, axis.Normal), Along(slot.Cell, axis.U), Along(slot.Cell, axis.V), Lit(slot.Color, normal)));
            added++;
        }
        return added;
    }

    private static int AddOwnFaces(VoxelSlot slot, Vector3 eye, ChunkGeometry geometry, Vector2 plainUv)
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
                Lit(slot.Color, normal), plainUv, plainUv, mirrored);
            added++;
        }
        return added;
    }

    /// <summary>The layer's cells as a picture in the atlas, a texel per cell, clear where no face shows.</summary>
    private static PaintedLayer Paint(int face, int depth, ReadOnlySpan<LayerTexel> texels, LayerAtlas atlas)
    {
        int u0 = int.MaxValue, v0 = int.MaxValue, u1 = int.MinValue, v1 = int.MinValue;
        foreach (var t in texels)
        {
            (u0, u1) = (Math.Min(u0, t.U), Math.Max(u1, t.U));
            (v0, v1) = (Math.Min(v0, t.V), Math.Max(v1, t.V));
        }
        int width = u1 - u0 + 1, height = v1 - v0 + 1;
        var (x, y) = atlas.Place(width, height);
        foreach (var t in texels) atlas.Set(x + t.U - u0, y + t.V - v0, t.Color);
        atlas.RepeatEdges(x, y, width, height);
        return new PaintedLayer(face, depth, u0, v0, u1, v1, x, y);
    }

    /// <summary>One quad over the layer's cells, from the first cell's outer edge to the last's, textured cell by cell.</summary>
    private void AddLayer(PaintedLayer layer, LayerAtlas atlas, ChunkGeometry geometry)
    {
        var (n, axisU, axisV) = PrimitiveMeshes.CubeFaces[layer.Face];
        var plane = Grid.Origin + Grid.Size * (layer.Depth * Vector3.Abs(n) + 0.5f * n);
        Vector3 Corner(float u, float v) => plane + Grid.Size * (u * axisU + v * axisV);
        var first = new Vector2(layer.X, layer.Y);
        var past = first + new Vector2(layer.U1 - layer.U0 + 1, layer.V1 - layer.V0 + 1);
        geometry.AddQuad(
            Corner(layer.U0 - 0.5f, layer.V0 - 0.5f), Corner(layer.U1 + 0.5f, layer.V0 - 0.5f),
            Corner(layer.U1 + 0.5f, layer.V1 + 0.5f), Corner(layer.U0 - 0.5f, layer.V1 + 0.5f),
            new RColor(255, 255, 255, 255), atlas.Uv(first), atlas.Uv(past), mirrored: false);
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

/// <summary>One cell's texel in the layer of a face direction at a depth: where in the layer, and its lit colour.</summary>
internal readonly record struct LayerTexel(int Face, int Depth, int U, int V, RColor Color);

/// <summary>A layer's cells (u0..u1, v0..v1) and where its picture starts in the atlas.</summary>
internal readonly record struct PaintedLayer(int Face, int Depth, int U0, int V0, int U1, int V1, int X, int Y);
