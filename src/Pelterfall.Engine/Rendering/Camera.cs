using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis, with its object's up as up. Screen
/// points are pixels from the bottom left of the host's screen; their z is the depth in world
/// units in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public Color backgroundColor = new(0.53f, 0.75f, 0.92f);

    /// <summary>The camera the game is seen through, if any is live.</summary>
    public static Camera? Main(GameHost host) => host.Rendering.MainCamera;

    public int pixelWidth => Math.Max(1, Host.Screen.Width);

    public int pixelHeight => Math.Max(1, Host.Screen.Height);

    /// <summary>Width over height of the screen.</summary>
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>From world space to the camera's own, with its forward as −z, as graphics libraries expect.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) *
        Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation)) *
        Matrix4x4.CreateScale(1f, 1f, -1f);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float half = TanHalfFieldOfView;
        // A point on the camera's own plane has no projection; it goes to the centre line.
        float depth = MathF.Abs(view.Z) < 1e-12f ? 1e-12f : view.Z;
        float ndcX = view.X / (depth * half * aspect);
        float ndcY = view.Y / (depth * half);
        return new Vector3((ndcX + 1f) * 0.5f * pixelWidth, (ndcY + 1f) * 0.5f * pixelHeight, view.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + Vector3.Transform(ViewDirection(screen.X, screen.Y) * screen.Z, Transform.Rotation);

    /// <summary>The ray from the near plane through a screen point (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var direction = Vector3.Transform(ViewDirection(screen.X, screen.Y), Transform.Rotation);
        var origin = Transform.Position + direction * nearClipPlane;
        return new Ray(origin, Vector3.Normalize(direction));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    protected internal override void OnActivated() => Host.Rendering.Add(this);

    protected internal override void OnDeactivated() => Host.Rendering.Remove(this);

    private float TanHalfFieldOfView => MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);

    /// <summary>The camera-space vector through a screen point with a depth of 1.</summary>
    private Vector3 ViewDirection(float x, float y)
    {
        float half = TanHalfFieldOfView;
        float ndcX = 2f * x / pixelWidth - 1f;
        float ndcY = 2f * y / pixelHeight - 1f;
        return new Vector3(ndcX * half * aspect, ndcY * half, 1f);
    }
}
