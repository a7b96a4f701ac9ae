using Pelterfall.Engine.Scene;

/// <summary>Marks one cube of a prepared voxel object.</summary>
public class VoxelCube : Component
{
}
