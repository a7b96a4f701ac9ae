/*
 * Checks a camera's conversions between world points, screen points and rays, and that its view
 * matrix gives the same picture. Screen points have their origin at the bottom left, x and y in
 * pixels and the depth in front of the camera as Z. MakeCamera sets the host's screen size and the
 * camera's pose for each test, and Near compares the vectors. The shared Poses feed both the round
 * trip and the matrix comparison, so both are held to the same views.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Compares by the length of the difference, since the conversions go through float
    /// trigonometry and seldom land on the exact value.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The screen size belongs to the host, not the camera, and the camera takes its aspect from
    /// it. The default is upright, 1080 / 1920 = 0.5625, and the angles are in degrees.
    /// </summary>
    private static Camera MakeCamera(TestHost t, Vector3 position, Vector3 euler, float fov = 60f, int width = 1080, int height = 1920)
    {
        t.Host.Screen.Width = width;
        t.Host.Screen.Height = height;
        var camera = t.Host.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.fieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// Each row is a camera position, its angles and a world point, which must lie in front of that
    /// camera because the round trip asserts a positive depth. In the second row the camera at z =
    /// 8 faces −z, so a point at z = 0 has depth 8. The third turns about three axes at once.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 1, -10), Vector3.Zero, new Vector3(0.7f, 2.5f, 0.3f) },
        { new Vector3(0, 2, 8), new Vector3(0, 180, 0), new Vector3(-1.2f, 0.4f, 0f) },
        { new Vector3(3, -1, 2), new Vector3(20, 35, 10), new Vector3(5f, 1f, 9f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_and_world_points_round_trip(Vector3 position, Vector3 euler, Vector3 world)
    {
        using var t = new TestHost();
        var camera = MakeCamera(t, position, euler);
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f);
        Near(world, camera.ScreenToWorldPoint(screen));

        // The ray through that screen point passes through the world point.
        var ray = camera.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        var toPoint = world - ray.Origin;
        // The direction has length 1, so going the distance from origin to point along the ray
        // reaches the point only if the ray really aims at it.
        Near(world, ray.GetPoint(toPoint.Length()));
    }

    [Fact]
    public void The_screen_spans_the_vertical_field_of_view_from_the_bottom_left()
    {
        using var t = new TestHost();
        // Looking down +z from the origin with a 90° vertical view: at depth 10 the top edge is y = 10.
        var camera = MakeCamera(t, Vector3.Zero, Vector3.Zero, fov: 90f, width: 1080, height: 1920);
        Near(new Vector3(540, 960, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(540, 1920, 10), camera.WorldToScreenPoint(new Vector3(0, 10, 10)));
        // At depth 10 the view is 10 high on each side of the centre and 10 × 1080 / 1920 = 5.625
        // wide, so (−5.625, −10) is the bottom left corner.
        Near(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(-10 * 1080f / 1920f, -10, 10)));
        Near(new Vector3(0, 10, 10), camera.ScreenToWorldPoint(new Vector3(540, 1920, 10)));

        // The aspect follows the host's screen as the window changes.
        t.Host.Screen.Width = 1920;
        t.Host.Screen.Height = 1080;
        Assert.Equal(16f / 9f, camera.aspect, 5);
        Near(new Vector3(1920, 540, 10), camera.WorldToScreenPoint(new Vector3(10 * 16f / 9f, 0, 10)));
    }

    [Fact]
    public void A_ray_starts_on_the_near_plane()
    {
        using var t = new TestHost();
        var camera = MakeCamera(t, new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        // The ray goes through the middle of the 1080 by 1920 screen, so it must equal the
        // camera's forward, which a turn of 90° about y takes from +z to +x.
        var ray = camera.ScreenPointToRay(new Vector2(540, 960));
        Near(Vector3.UnitX, ray.Direction);
        Near(new Vector3(1 + camera.nearClipPlane, 2, 3), ray.Origin);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_drawing_matrix_agrees_with_the_screen_conversion(Vector3 position, Vector3 euler, Vector3 world)
    {
        using var t = new TestHost();
        var camera = MakeCamera(t, position, euler);
        var eye = Vector3.Transform(world, camera.worldToCameraMatrix);
        // Graphics libraries look down −z: the depth in front of the camera is −z.
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(screen.Z, -eye.Z, 3);
        // Degrees times π / 360 is half the view angle in radians; for 60° the tangent of 30° is
        // about 0.577. In the first pose the point has depth 10.3 and lies 1.5 above the axis, so
        // ndcY is 1.5 / (10.3 × 0.577) ≈ 0.252 and the screen height is 1.252 × 960 ≈ 1202.
        float half = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float ndcX = eye.X / (-eye.Z * half * camera.aspect);
        float ndcY = eye.Y / (-eye.Z * half);
        // Maps −1 to 1 onto 0 to the screen's width. One decimal place is enough here, since float
        // rounding grows with values of hundreds of pixels.
        Assert.Equal(screen.X, (ndcX + 1f) * 0.5f * 1080f, 1);
        Assert.Equal(screen.Y, (ndcY + 1f) * 0.5f * 1920f, 1);
    }
}
