/*
 * Enters engine and game component classes in the `ComponentRegistry`, which is how level files
 * may hold them. A new kind of component for level files needs its own line in `Register`, which
 * must run before such a file is read.
 */
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;

/// <summary>The component types that level files may hold.</summary>
public static class ContentTypes
{
    public static void Register()
    {
        ComponentRegistry.Register<BoxCollider>();
        ComponentRegistry.Register<SphereCollider>();
        ComponentRegistry.Register<MeshCollider>();
        ComponentRegistry.Register<Rigidbody>();
        ComponentRegistry.Register<MeshRenderer>();
        ComponentRegistry.Register<Destructable>();
        ComponentRegistry.Register<DestructableVoxel>();
        ComponentRegistry.Register<VoxelCube>();
        ComponentRegistry.Register<PieceTint>();
        ComponentRegistry.Register<CPI_LevelGenerate>();
        ComponentRegistry.Register<TextureColor>();
        ComponentRegistry.Register<MapGenerator>();
        ComponentRegistry.Register<VoxelKest>();
        // Its serialized `id` is the key its records have in the save file.
        ComponentRegistry.Register<SaveableEntity>();
        ComponentRegistry.Register<GroupAssisgnRandomName>();
    }
}
