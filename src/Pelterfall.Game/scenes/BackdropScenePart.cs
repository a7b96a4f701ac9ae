/*
 * Builds the scenery once from stretched cubes and spheres under a single root object. `Build`
 * makes one material per kind of scenery and passes each shape to `Piece`, which parents, places
 * and scales it and gives it a renderer. No collider is added and no reference is kept, so the
 * scene alone holds the result.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>Scenery behind the play plane: a meadow, rolling hills and a few clouds. Nothing here collides.</summary>
internal static class BackdropScenePart
{
    private static readonly Color Meadow = new(0.55f, 0.78f, 0.42f);
    private static readonly Color NearHill = new(0.45f, 0.71f, 0.39f);
    private static readonly Color FarHill = new(0.56f, 0.74f, 0.6f);
    private static readonly Color Cloud = new(1f, 1f, 1f);

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Backdrop");
        var meadow = Material("Meadow", Meadow);
        var nearHill = Material("Near hill", NearHill);
        var farHill = Material("Far hill", FarHill);
        var cloud = Material("Cloud", Cloud);

        // The slab is 0.4 thick around -3.2, so its top lies at -3; the hills are centred at or
        // just below that height, which hides their lower halves and leaves domes.
        Piece(root, "Meadow", Mesh.Cube, meadow, new Vector3(0f, -3.2f, -14f), new Vector3(80f, 0.4f, 40f));
        // Far hills first, so the nearer ones overlap them.
        Piece(root, "Far hill", Mesh.Sphere, farHill, new Vector3(-9f, -3f, -30f), new Vector3(22f, 9f, 10f));
        Piece(root, "Far hill", Mesh.Sphere, farHill, new Vector3(10f, -3f, -32f), new Vector3(26f, 11f, 10f));
        Piece(root, "Near hill", Mesh.Sphere, nearHill, new Vector3(-4f, -3.2f, -20f), new Vector3(16f, 5.5f, 8f));
        Piece(root, "Near hill", Mesh.Sphere, nearHill, new Vector3(7f, -3.2f, -22f), new Vector3(18f, 6.5f, 8f));

        // Each entry is one cloud: a body with a smaller puff on either side. Offsets and scales
        // are multiplied by the same size, so the shape holds at any size: at 2, the first puff
        // sits 1.8 to the side and 0.4 down.
        foreach (var (centre, size) in new[]
                 {
                     (new Vector3(6.5f, 14f, -14f), 1.6f), (new Vector3(-6f, 17f, -16f), 2f), (new Vector3(-3.5f, 9.5f, -12f), 1.1f),
                 })
        {
            Piece(root, "Cloud", Mesh.Sphere, cloud, centre, new Vector3(2.2f, 1f, 1f) * size);
            Piece(root, "Cloud", Mesh.Sphere, cloud, centre + new Vector3(-0.9f, -0.2f, 0.2f) * size, new Vector3(1.4f, 0.8f, 1f) * size);
            Piece(root, "Cloud", Mesh.Sphere, cloud, centre + new Vector3(0.9f, -0.25f, 0.2f) * size, new Vector3(1.3f, 0.7f, 1f) * size);
        }
    }

    private static Material Material(string name, Color color) => new(name) { color = color };

    private static void Piece(GameObject root, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = root.Host.CreateObject(name, root.Transform);
        // `Build` leaves the root unmoved and unscaled, so the numbers passed in serve as world
        // positions and sizes.
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        // Pieces of a kind share one material, so recolouring it changes them all.
        renderer.sharedMaterial = material;
    }
}
