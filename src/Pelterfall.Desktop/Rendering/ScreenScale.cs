using System.Numerics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Desktop.Rendering;

/// <summary>How large the world looks from the camera: world units per screen pixel at a point's depth.</summary>
internal readonly record struct ScreenScale(Vector3 Eye, Vector3 Forward, float WorldPerPixelAtUnitDepth)
{
    public static ScreenScale Of(Camera camera, int screenHeight) =>
        new(camera.Transform.Position, camera.Transform.Forward,
            2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f) / Math.Max(1, screenHeight));

    /// <summary>World units one pixel spans at <paramref name="p"/>'s depth; 0 at or behind the eye.</summary>
    public float WorldPerPixel(Vector3 p) => MathF.Max(Vector3.Dot(p - Eye, Forward), 0f) * WorldPerPixelAtUnitDepth;
}
