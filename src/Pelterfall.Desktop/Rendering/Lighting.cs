using System.Numerics;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// The one soft light over the scene: a direction it comes from and an ambient floor. Merged voxel
/// meshes bake it per face on the CPU; the shaders apply the same formula per pixel.
/// </summary>
internal static class Lighting
{
    /// <summary>Towards the light: above, in front (the camera's side, +z) and a little to screen right.</summary>
    public static readonly Vector3 TowardsLight = Vector3.Normalize(new Vector3(-0.35f, 0.75f, 0.55f));

    public const float Ambient = 0.55f;

    public const float Diffuse = 0.5f;

    public static float Shade(Vector3 normal) => Ambient + Diffuse * MathF.Max(Vector3.Dot(normal, TowardsLight), 0f);
}
