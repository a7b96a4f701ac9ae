using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// Where a picture goes in a level: its centre in the level root's own coordinates, how many
/// voxels across (rows follow the picture's shape; null: one voxel per pixel) and the voxel pitch.
/// </summary>
public sealed record PicturePlacement(Vector3 Centre, int? Columns = null, float VoxelSize = CPI_LevelGenerate.DefaultVoxelScale)
{
    /// <summary>Voxels across and up for a picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public (int Columns, int Rows) GridFor(int width, int height)
    {
        int columns = Columns ?? width;
        if (columns <= 0) throw new ArgumentOutOfRangeException(nameof(Columns), $"A picture needs at least one voxel across; got {columns}.");
        if (!(VoxelSize > 0f)) throw new ArgumentOutOfRangeException(nameof(VoxelSize), $"The voxel pitch must be positive; got {VoxelSize}.");
        int rows = Math.Max(1, (int)MathF.Round((float)columns * height / width));
        return (columns, rows);
    }
}

/// <summary>
/// Bakes a picture into a level: in a headless scene of its own it stands the picture on a quad
/// with a mesh collider behind a grid of probes under a generator root placed as the level's root,
/// lets every probe sample through <see cref="TextureColor.getColorOfSurface"/> before its first
/// frame, and hands back what the generator recorded. The same picture, placement and seed always
/// give the same entries.
/// </summary>
public static class PictureBaker
{
    public const int DefaultSeed = 1;

    /// <summary>How far behind the probes the picture stands (well within a probe's reach).</summary>
    public const float SurfaceDistance = 0.5f;

    /// <summary>
    /// The entries the probes record for <paramref name="picture"/> placed in a level whose root
    /// stands at <paramref name="levelRoot"/>'s world pose; positions and rotations are world values.
    /// </summary>
    public static List<ColorToPrefab> Sample(Texture2D picture, PicturePlacement placement, Transform levelRoot, int seed = DefaultSeed)
    {
        var (columns, rows) = placement.GridFor(picture.width, picture.height);
        using var scratch = new ScratchHost(seed);
        var host = scratch.Host;
        var root = host.CreateObject("Bake root");
        root.Transform.SetPositionAndRotation(levelRoot.Position, levelRoot.Rotation);
        root.Transform.LocalScale = levelRoot.LocalScale;
        var generator = root.AddComponent<CPI_LevelGenerate>();

        float pitch = placement.VoxelSize;
        var centre = root.Transform.TransformPoint(placement.Centre);
        var facing = root.Transform.Rotation;
        Surface(host, picture, centre - Vector3.Transform(Vector3.UnitZ, facing) * SurfaceDistance, facing, columns * pitch, rows * pitch);

        // Probes look along −z of the level, towards the picture behind them.
        var probeRotation = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var probeMaterial = new Material("Probe");
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                // Column 0 is the picture's left, which the camera sees at the level's +x side.
                var local = placement.Centre + new Vector3((columns * 0.5f - column - 0.5f) * pitch, (row + 0.5f - rows * 0.5f) * pitch, 0f);
                var probe = host.CreateObject("Probe", root.Transform);
                probe.Transform.SetPositionAndRotation(root.Transform.TransformPoint(local), probeRotation);
                probe.Transform.LocalScale = new Vector3(pitch);
                probe.AddComponent<MeshRenderer>().sharedMaterial = probeMaterial;
                probe.AddComponent<TextureColor>();
            }
        host.Frame();
        return [.. generator.mapData];
    }

    /// <summary>
    /// Samples <paramref name="picture"/> for <paramref name="level"/> (a level's root template) and
    /// appends the entries to the generator on its root, which is added if missing and set to spawn.
    /// Returns how many voxels were recorded.
    /// </summary>
    public static int BakeInto(GameObject level, Texture2D picture, PicturePlacement placement, int seed = DefaultSeed)
    {
        var entries = Sample(picture, placement, level.Transform, seed);
        var generator = level.GetComponent<CPI_LevelGenerate>() ?? level.AddComponent<CPI_LevelGenerate>();
        generator.spawnLevel = true;
        generator.mapData.AddRange(entries);
        return entries.Count;
    }

    /// <summary>
    /// The picture on a quad of <paramref name="width"/> × <paramref name="height"/> centred at
    /// <paramref name="centre"/>, facing the probes: texture coordinate u = 0 at the level's +x edge
    /// (the camera's left), v = 0 at the bottom.
    /// </summary>
    private static void Surface(GameHost host, Texture2D picture, Vector3 centre, Quaternion facing, float width, float height)
    {
        var surface = host.CreateObject("Picture surface");
        surface.Transform.SetPositionAndRotation(centre, facing);
        float x = width * 0.5f, y = height * 0.5f;
        Vector3[] corners = [new(x, -y, 0f), new(-x, -y, 0f), new(-x, y, 0f), new(x, y, 0f)];
        Vector2[] uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        // Wound so that the front (the side a ray can hit) faces +z, where the probes stand.
        int[] triangles = [0, 2, 1, 0, 3, 2];
        surface.AddComponent<MeshCollider>().Mesh = new CollisionMesh(corners, triangles, uv);
        surface.AddComponent<MeshRenderer>().sharedMaterial = new Material("Picture") { mainTexture = picture };
    }
}
