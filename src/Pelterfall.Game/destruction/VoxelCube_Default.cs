using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>Writes a set of texture coordinates into a voxel's mesh, shared by every voxel that draws it.</summary>
public class VoxelCube_Default : Component
{
    // The renderer holds the mesh it draws.
    public MeshRenderer meshFilter = null!;

    public void assignData(Vector2[] data)
    {
        var mesh = meshFilter.mesh;
        // A built-in shape is shared by every renderer in the game, and coordinates must match the vertices.
        if (mesh == null || mesh.IsReadOnly || data.Length != mesh.vertexCount)
        {
            Host.Log.Line($"{GameObject.Name}: {data.Length} texture coordinates not written; the mesh " +
                (mesh == null ? "is missing" : mesh.IsReadOnly ? $"{mesh.name} is built in" : $"has {mesh.vertexCount} vertices"));
            return;
        }
        mesh.uv = data;
    }
}
