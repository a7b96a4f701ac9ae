using System.Numerics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// One frame's renderers sorted by the way they are drawn: resting voxels left to the voxel batcher, plain
/// cubes and particles as instanced cubes, plain solid spheres (coins) as instanced spheres as fine as their size
/// on screen needs, and every other
/// mesh — textured, see-through spheres, quads, custom — one by one, solid ones apart from see-through ones.
/// </summary>
internal sealed class DrawLists
{
    public InstanceList Cubes { get; } = new();

    /// <summary>Solid plain spheres by level of <see cref="SphereDetail"/>.</summary>
    public InstanceList[] Spheres { get; } = SphereDetail.Levels.Select(_ => new InstanceList()).ToArray();

    public int SphereCount
    {
        get
        {
            int count = 0;
            foreach (var list in Spheres) count += list.Count;
            return count;
        }
    }

    public List<MeshRenderer> OpaqueMeshes { get; } = new();

    /// <summary>See-through meshes with their squared distance from the eye.</summary>
    public List<(MeshRenderer Renderer, float Depth)> TransparentMeshes { get; } = new();

    /// <summary>Voxels in the frame: those at rest in chunks and those moving.</summary>
    public int VoxelCount { get; private set; }

    public void Gather(RenderWorld world, in ScreenScale screen, VoxelBatcher voxels)
    {
        Cubes.Clear();
        foreach (var list in Spheres) list.Clear();
        OpaqueMeshes.Clear();
        TransparentMeshes.Clear();
        int voxelCount = 0;
        for (int i = 0; i < world.Meshes.Count; i++)
        {
            var r = world.Meshes[i];
            var mesh = r.mesh;
            if (mesh == null) continue;
            if (r.isVoxel) voxelCount++;
            var color = r.DrawColor;
            bool plain = r.sharedMaterial?.mainTexture == null;
            if (plain && mesh.Shape == MeshShape.Cube)
            {
                if (r.isVoxel && voxels.Draws(r)) continue;
                var t = r.Transform;
                Cubes.Add(t.Position, t.Rotation, t.LossyScale, color);
            }
            // See-through spheres stay with the meshes, drawn farthest first.
            else if (plain && mesh.Shape == MeshShape.Sphere && color.A >= 1f)
            {
                var t = r.Transform;
                var position = t.Position;
                var scale = t.LossyScale;
                float worldPerPixel = screen.WorldPerPixel(position);
                float radiusPixels = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) / worldPerPixel;
                int level = worldPerPixel > 0f ? SphereDetail.LevelFor(radiusPixels) : SphereDetail.Full;
                Spheres[level].Add(position, t.Rotation, scale, color);
            }
            else if (color.A >= 1f) OpaqueMeshes.Add(r);
            else TransparentMeshes.Add((r, Vector3.DistanceSquared(r.Transform.Position, screen.Eye)));
        }
        VoxelCount = voxelCount;

        for (int i = 0; i < world.Particles.Count; i++)
        {
            var burst = world.Particles[i];
            foreach (var p in burst.Particles)
                Cubes.Add(p.Position, Quaternion.Identity, new Vector3(burst.size * p.Remaining), burst.color);
        }
    }
}
