using System.Numerics;
using Pelterfall.Engine.Rendering;
using Raylib_cs;
using Color = Pelterfall.Engine.Rendering.Color;

namespace Pelterfall.Desktop.Rendering;

/// <summary>What the batcher knows of one voxel renderer between frames.</summary>
internal sealed class VoxelSlot(MeshRenderer renderer)
{
    public readonly MeshRenderer Renderer = renderer;
    public long SeenFrame;
    public int TransformVersion;
    public Color Color;
    public int StillFrames;

    // While merged into a chunk.
    public VoxelChunk? Chunk;
    public int IndexInChunk;
    public Cell Cell;
    public bool OnLattice;
    public Matrix4x4 World;
    public Quaternion Rotation;
}

/// <summary>
/// Sorts voxel renderers into resting ones, merged into chunk meshes, and moving ones, left to be
/// drawn one by one. A chunk is rebuilt only after frames where one of its voxels arrives, leaves,
/// changes colour, or a neighbouring cell across its border fills or empties: at once while the
/// world is seen; while something covers it, once the chunk has stopped changing, a few a frame.
/// </summary>
internal sealed class VoxelBatcher : IDisposable
{
    /// <summary>
    /// While the world is covered, a chunk is rebuilt only once it has not changed for this many frames: a picture
    /// filling behind a curtain comes in passes that return to a chunk a few frames later, and each chunk should
    /// be built about once.
    /// </summary>
    public const int QuietFramesWhileCovered = 4;

    /// <summary>Voxels whose chunks a covered frame rebuilds, at least one chunk: a rebuild costs about a microsecond a voxel, warm.</summary>
    public const int VoxelsRebuiltPerCoveredFrame = 1200;

    // A voxel that moved must keep still this long before it is merged again, so tumbling debris
    // does not rebuild chunks every frame. Voxels seen for the first time merge at once.
    private const int StillFramesBeforeMerging = 20;
    private const int MaxGridsPerSize = 16;

    // Made ahead while the world is covered (a level loading or its picture spawning): debris coming to rest in play,
    // off the picture's lattice or in cells where none stood, takes these rather than new chunks and grids.
    public const int SpareChunksAhead = 32;
    public const int SpareGridsAhead = MaxGridsPerSize;
    private const int SpareChunkRoom = 64;
    private const int SpareGridRoom = 256;
    private readonly List<VoxelSlot> tracked = new();
    private readonly List<VoxelGrid> grids = new(2 * SpareGridsAhead);
    private readonly HashSet<VoxelChunk> changed = new(4 * SpareChunksAhead);
    // Chunks whose meshes are out of date, the longest waiting first.
    private readonly List<VoxelChunk> waiting = new(4 * SpareChunksAhead);
    private readonly List<VoxelChunk> chunks = new(4 * SpareChunksAhead);
    private readonly Stack<VoxelChunk> spareChunks = new(4 * SpareChunksAhead);
    private readonly Stack<VoxelGrid> spareGrids = new(2 * SpareGridsAhead);
    private readonly ChunkGeometry geometry = new();
    private readonly LayerAtlas atlas = new();
    private readonly Action<VoxelChunk, Vector3> build;
    private Vector3 builtFrom = new(float.NaN);
    private long frame;

    public VoxelBatcher() => build = (chunk, eye) => chunk.Rebuild(geometry, atlas, eye);

    /// <summary>A batcher whose chunks are built by <paramref name="build"/> (as seen from the eye it is given) instead of into meshes.</summary>
    internal VoxelBatcher(Action<VoxelChunk, Vector3> build) => this.build = build;

    public int ChunkCount => chunks.Count;

    public int MergedCount { get; private set; }

    public int FaceCount { get; private set; }

    /// <summary>Chunks left out of date by the last frame, to be rebuilt before the world is seen.</summary>
    public int WaitingCount => waiting.Count;

    public void BeginFrame() => frame++;

    /// <summary>Notes the voxel for this frame; true when a merged chunk draws it.</summary>
    public bool Draws(MeshRenderer voxel)
    {
        int version = voxel.Transform.Version;
        var color = voxel.DrawColor;
        if (voxel.HostState is not VoxelSlot slot)
        {
            slot = new VoxelSlot(voxel) { TransformVersion = version, Color = color, StillFrames = StillFramesBeforeMerging };
            voxel.HostState = slot;
            tracked.Add(slot);
        }
        slot.SeenFrame = frame;

        if (version != slot.TransformVersion)
        {
            slot.TransformVersion = version;
            slot.StillFrames = 0;
            if (slot.Chunk != null) Leave(slot);
        }
        else if (slot.StillFrames < StillFramesBeforeMerging) slot.StillFrames++;

        if (color != slot.Color)
        {
            slot.Color = color;
            if (slot.Chunk != null)
            {
                if (color.A < 1f) Leave(slot);
                else changed.Add(slot.Chunk);
            }
        }

        if (slot.Chunk == null && slot.StillFrames >= StillFramesBeforeMerging && color.A >= 1f) TryMerge(slot);
        return slot.Chunk != null;
    }

    /// <summary>
    /// Forgets voxels not seen this frame (switched off or destroyed) and rebuilds the chunks that
    /// changed, or all of them once the eye has moved far enough to show faces left out before.
    /// While the world is <paramref name="covered"/>, a chunk that changed in the last few frames waits,
    /// as its voxels may still be arriving, and of the quiet ones that wait only a few are rebuilt.
    /// </summary>
    public void EndFrame(Vector3 eye, bool covered)
    {
        if (!(Vector3.Distance(eye, builtFrom) < VoxelChunk.HiddenMargin * 0.5f))
        {
            builtFrom = eye;
            foreach (var chunk in chunks) Wait(chunk);
        }
        for (int i = tracked.Count - 1; i >= 0; i--)
        {
            var slot = tracked[i];
            if (slot.SeenFrame == frame) continue;
            if (slot.Chunk != null) Leave(slot);
            slot.Renderer.HostState = null;
            tracked[i] = tracked[^1];
            tracked.RemoveAt(tracked.Count - 1);
        }

        foreach (var chunk in changed)
        {
            chunk.ChangedFrame = frame;
            if (chunk.Count == 0) Release(chunk);
            else Wait(chunk);
        }

        int kept = 0;
        int budget = covered ? VoxelsRebuiltPerCoveredFrame : int.MaxValue;
        for (int i = 0; i < waiting.Count; i++)
        {
            var chunk = waiting[i];
            if (!chunk.Waiting) continue;
            if (budget > 0 && !(covered && frame - chunk.ChangedFrame < QuietFramesWhileCovered))
            {
                budget -= chunk.Count;
                chunk.Waiting = false;
                build(chunk, builtFrom);
            }
            else waiting[kept++] = chunk;
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
        changed.Clear();

        int merged = 0, faces = 0;
        foreach (var chunk in chunks)
        {
            merged += chunk.Count;
            faces += chunk.FaceCount;
        }
        MergedCount = merged;
        FaceCount = faces;
        if (covered) MakeSparesAhead();
    }

    private void MakeSparesAhead()
    {
        while (spareGrids.Count < SpareGridsAhead) spareGrids.Push(new VoxelGrid(1f, Vector3.Zero, spareChunks, SpareGridRoom));
        // A chunk made ahead stands on no grid until it is taken: the first spare grid stands in.
        while (spareChunks.Count < SpareChunksAhead) spareChunks.Push(new VoxelChunk(spareGrids.Peek(), default, SpareChunkRoom));
    }

    public void Draw(ShaderLibrary shaders, in Matrix4x4 viewProjection)
    {
        if (chunks.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shaders.Merged.Id);
        Rlgl.SetUniformMatrix(shaders.MergedViewProjection, viewProjection);
        Rlgl.ActiveTextureSlot(0);
        foreach (var chunk in chunks) chunk.Draw();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var chunk in chunks) chunk.Unload();
        foreach (var slot in tracked) slot.Renderer.HostState = null;
        chunks.Clear();
        waiting.Clear();
        tracked.Clear();
        grids.Clear();
        spareChunks.Clear();
        spareGrids.Clear();
    }

    private void Wait(VoxelChunk chunk)
    {
        if (chunk.Waiting) return;
        chunk.Waiting = true;
        waiting.Add(chunk);
    }

    /// <summary>An emptied chunk gives back its meshes and waits to be taken again; its grid too, once that is empty.</summary>
    private void Release(VoxelChunk chunk)
    {
        chunk.Waiting = false;
        chunk.Unload();
        chunk.Grid.Forget(chunk);
        chunks.Remove(chunk);
        spareChunks.Push(chunk);
        if (chunk.Grid.IsEmpty && grids.Remove(chunk.Grid)) spareGrids.Push(chunk.Grid);
    }

    private void TryMerge(VoxelSlot slot)
    {
        var transform = slot.Renderer.Transform;
        var scale = transform.LossyScale;
        float size = scale.X;
        // Only cubes stay cubes: a stretched one is drawn on its own.
        if (size <= 0f || MathF.Abs(scale.Y - size) > size * 1e-3f || MathF.Abs(scale.Z - size) > size * 1e-3f) return;

        var position = transform.Position;
        var grid = GridFor(size, position);
        slot.Cell = grid.Locate(position, out slot.OnLattice);
        slot.World = transform.LocalToWorldMatrix;
        slot.Rotation = transform.Rotation;
        var chunk = grid.ChunkFor(slot.Cell);
        if (chunk.Count == 0 && !chunks.Contains(chunk)) chunks.Add(chunk);
        chunk.Add(slot);
        changed.Add(chunk);
        if (slot.OnLattice) grid.Change(slot.Cell, take: true, changed);
    }

    private void Leave(VoxelSlot slot)
    {
        var chunk = slot.Chunk!;
        chunk.Remove(slot);
        changed.Add(chunk);
        if (slot.OnLattice) chunk.Grid.Change(slot.Cell, take: false, changed);
    }

    /// <summary>The grid of this size the position lies on; a new one if none fits and there is room, else any of the size.</summary>
    private VoxelGrid GridFor(float size, Vector3 position)
    {
        VoxelGrid? sameSize = null;
        int ofSize = 0;
        foreach (var grid in grids)
        {
            if (!grid.Fits(size)) continue;
            ofSize++;
            sameSize ??= grid;
            grid.Locate(position, out bool onLattice);
            if (onLattice) return grid;
        }
        if (sameSize != null && ofSize >= MaxGridsPerSize) return sameSize;
        if (spareGrids.TryPop(out var created)) created.MoveTo(size, position);
        else created = new VoxelGrid(size, position, spareChunks);
        grids.Add(created);
        return created;
    }
}
