using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// The root of a level built from a picture: holds the voxels its probes recorded and, from the frame
/// after its first, spawns one pooled voxel piece per entry in its recorded colour, a bounded batch a frame.
/// </summary>
public class CPI_LevelGenerate : Component
{
    public const float DefaultVoxelScale = 0.095f;

    /// <summary>
    /// Voxels taken from the pool in one frame. A large picture spawned at once stalls its first frame;
    /// in batches it is whole a few frames later, while the curtain still hides it and nothing can be thrown.
    /// </summary>
    public const int VoxelsPerFrame = 200;

    public List<ColorToPrefab> mapData = new();

    // Not kept in level files: stored entries spawn at the default scale.
    [NonSerialized]
    public Vector3 voxelScale = new(DefaultVoxelScale);

    public bool spawnLevel;

    public static string colorS = "_Color";

    // The next entry to spawn; -1 before the first frame and once the spawn has ended.
    private int nextEntry = -1;
    private bool spawnEnded;
    private bool holdsCompletion;
    private long firstSpawnFrame;

    /// <summary>True while a picture set to spawn still has recorded voxels to take from the pool.</summary>
    public bool IsSpawning => spawnLevel && !spawnEnded;

    public void addData(TextureColor textureColor)
    {
        var probe = textureColor.Transform;
        mapData.Add(new ColorToPrefab { color = textureColor.colorbelow, position = probe.Position, rotation = probe.Rotation });
        voxelScale = Transform.LocalScale;
    }

    protected override void OnStart()
    {
        if (!spawnLevel || spawnEnded) return;
        // The level's first frame already carries the start of the whole scene: the picture begins in the next.
        nextEntry = 0;
        firstSpawnFrame = Host.Time.FrameCount + 1;
        // Room under the picture for all its voxels at once, rather than grown again and again as batches come.
        Transform.ReserveChildren(Transform.ChildCount + mapData.Count);
        // Pieces are counted as they come from the pool: the level is not complete while some are still to come.
        holdsCompletion = PiecesManager.Instance is { } pieces && pieces.IsAlive;
        if (holdsCompletion) PiecesManager.Instance!.holdCompletion(true);
    }

    protected override void OnUpdate()
    {
        if (nextEntry >= 0 && Host.Time.FrameCount >= firstSpawnFrame) SpawnBatch();
    }

    // A picture gone before it was whole must not keep its level from ever being complete.
    protected override void OnDestroyed() => EndSpawn();

    private void SpawnBatch()
    {
        var pool = PoolManager.Instance!.voxelsPool;
        var block = GamePlayManager.Instance!.materialPropertyBlock;
        int end = nextEntry + VoxelsPerFrame;
        // The count is read again at every step: entries recorded while the picture spawns are spawned too.
        for (; nextEntry < mapData.Count && nextEntry < end; nextEntry++)
        {
            var entry = mapData[nextEntry];
            var voxel = pool.Spawn(entry.position, entry.rotation, Transform);
            var look = voxel.GetComponent<MeshRenderer>();
            if (look == null) continue;
            look.Transform.LocalScale = voxelScale;
            look.GetPropertyBlock(block);
            block.SetColor(colorS, entry.color);
            look.SetPropertyBlock(block);
        }
        if (nextEntry >= mapData.Count) EndSpawn();
    }

    /// <summary>Spawns nothing more in this level (also called when the level ends while its picture is still spawning).</summary>
    public void EndSpawn()
    {
        if (spawnEnded) return;
        spawnEnded = true;
        nextEntry = -1;
        if (holdsCompletion && PiecesManager.Instance is { } pieces && pieces.IsAlive) pieces.holdCompletion(false);
        holdsCompletion = false;
        // A picture is spawned once; its entries are not needed again in this level.
        mapData.Clear();
        mapData.TrimExcess();
    }
}
