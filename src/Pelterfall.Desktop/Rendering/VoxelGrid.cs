using System.Numerics;

namespace Pelterfall.Desktop.Rendering;

/// <summary>A cell of a voxel grid.</summary>
internal readonly record struct Cell(int X, int Y, int Z)
{
    public static readonly Cell[] Directions = [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1)];

    public static Cell operator +(Cell a, Cell b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    /// <summary>The grid direction closest to a world direction.</summary>
    public static Cell Nearest(Vector3 direction)
    {
        var a = Vector3.Abs(direction);
        if (a.X >= a.Y && a.X >= a.Z) return new Cell(Math.Sign(direction.X), 0, 0);
        if (a.Y >= a.Z) return new Cell(0, Math.Sign(direction.Y), 0);
        return new Cell(0, 0, Math.Sign(direction.Z));
    }
}

/// <summary>
/// Resting cubes of one size whose centres sit on one lattice: which cells are taken, and the
/// chunks that merge them. A face against a taken cell is hidden and never drawn.
/// </summary>
internal sealed class VoxelGrid(float size, Vector3 origin, Stack<VoxelChunk> spareChunks, int roomCells = 0)
{
    // Pictures jitter their voxels in depth by up to a fifth of a cell; that still counts as on the lattice.
    private const float OnLatticeTolerance = 0.35f;
    private const int ChunkWidth = 16;
    private const int ChunkDepth = 8;
    private readonly Dictionary<Cell, int> taken = new(roomCells);
    // Room for the chunks that debris resting off the lattice makes in a grid, once every grid of its size is taken.
    private readonly Dictionary<Cell, VoxelChunk> chunks = new(64);

    public float Size { get; private set; } = size;

    /// <summary>The centre of cell (0, 0, 0).</summary>
    public Vector3 Origin { get; private set; } = origin;

    /// <summary>An emptied grid takes another size and lattice, keeping its tables' room.</summary>
    public void MoveTo(float size, Vector3 origin)
    {
        taken.Clear();
        Size = size;
        Origin = origin;
    }

    public bool IsEmpty => chunks.Count == 0;

    public bool Fits(float cubeSize) => MathF.Abs(cubeSize - Size) <= Size * 1e-3f;

    /// <summary>The nearest cell to a position, and whether the position is close enough to its centre to take it.</summary>
    public Cell Locate(Vector3 position, out bool onLattice)
    {
        var offset = (position - Origin) / Size;
        var rounded = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        var miss = Vector3.Abs(offset - rounded);
        onLattice = miss.X < OnLatticeTolerance && miss.Y < OnLatticeTolerance && miss.Z < OnLatticeTolerance;
        return new Cell((int)rounded.X, (int)rounded.Y, (int)rounded.Z);
    }

    public bool IsTaken(Cell cell) => taken.ContainsKey(cell);

    public VoxelChunk ChunkFor(Cell cell)
    {
        var key = ChunkKey(cell);
        if (chunks.TryGetValue(key, out var chunk)) return chunk;
        // Debris coming to rest makes chunks in cells that had none: emptied ones are taken again, rather than made.
        if (spareChunks.TryPop(out chunk)) chunk.MoveTo(this, key);
        else chunk = new VoxelChunk(this, key);
        chunks[key] = chunk;
        return chunk;
    }

    public void Forget(VoxelChunk chunk) => chunks.Remove(chunk.Key);

    /// <summary>Takes or frees a cell; the chunks whose faces that changes are handed to <paramref name="changed"/>.</summary>
    public void Change(Cell cell, bool take, HashSet<VoxelChunk> changed)
    {
        taken.TryGetValue(cell, out int count);
        count += take ? 1 : -1;
        if (count > 0) taken[cell] = count;
        else taken.Remove(cell);
        var home = ChunkKey(cell);
        foreach (var d in Cell.Directions)
        {
            var key = ChunkKey(cell + d);
            if (key != home && chunks.TryGetValue(key, out var neighbour)) changed.Add(neighbour);
        }
    }

    private static Cell ChunkKey(Cell c) =>
        new(FloorDiv(c.X, ChunkWidth), FloorDiv(c.Y, ChunkWidth), FloorDiv(c.Z, ChunkDepth));

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
