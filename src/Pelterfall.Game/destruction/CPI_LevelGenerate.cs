using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// The root of a level built from a picture: holds the voxels its probes recorded and, before its
/// first frame, spawns one pooled voxel piece per entry in its recorded colour.
/// </summary>
public class CPI_LevelGenerate : Component
{
    public const float DefaultVoxelScale = 0.095f;

    public List<ColorToPrefab> mapData = new();

    // Not kept in level files: stored entries spawn at the default scale.
    [NonSerialized]
    public Vector3 voxelScale = new(DefaultVoxelScale);

    public bool spawnLevel;

    public static string colorS = "_Color";

    public void addData(TextureColor textureColor)
    {
        var probe = textureColor.Transform;
        mapData.Add(new ColorToPrefab { color = textureColor.colorbelow, position = probe.Position, rotation = probe.Rotation });
        voxelScale = Transform.LocalScale;
    }

    protected override void OnStart()
    {
        if (!spawnLevel) return;
        var pool = PoolManager.Instance!.voxelsPool;
        var block = GamePlayManager.Instance!.materialPropertyBlock;
        for (int i = 0; i < mapData.Count; i++)
        {
            var entry = mapData[i];
            var voxel = pool.Spawn(entry.position, entry.rotation, Transform);
            var look = voxel.GetComponent<MeshRenderer>();
            if (look == null) continue;
            look.Transform.LocalScale = voxelScale;
            look.GetPropertyBlock(block);
            block.SetColor(colorS, entry.color);
            look.SetPropertyBlock(block);
        }
        // A picture is spawned once; its entries are not needed again in this level.
        mapData.Clear();
        mapData.TrimExcess();
    }
}
