/// <summary>
/// Marks the per-voxel component a mesh voxelizer leaves on each cube it makes, so that
/// <see cref="VoxelKest.DestroyVoxelScript"/> can recognise and strip it.
/// </summary>
public interface IVoxelizerCube
{
}
