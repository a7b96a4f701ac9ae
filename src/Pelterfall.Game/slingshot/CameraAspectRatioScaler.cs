using System.Numerics;
using Pelterfall.Engine.Scene;

/// <summary>Moves its object along its own axes by how far the screen's shape differs from the design screen.</summary>
public class CameraAspectRatioScaler : Component
{
    public Vector2 ReferenceResolution;
    public Vector3 ZoomFactor = Vector3.One;
    public Vector3 OriginPosition;
    public bool testing;
    public Transform? storePos;

    protected override void OnStart()
    {
        OriginPosition = Transform.Position;
        if (!Apply()) return;
        storePos?.Position = Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        if (testing) Apply();
    }

    /// <summary>False, and nothing moved, when the design screen has a side of zero.</summary>
    private bool Apply()
    {
        if (ReferenceResolution.Y == 0f || ReferenceResolution.X == 0f) return false;
        float w = Math.Max(1, Host.Screen.Width);
        float h = Math.Max(1, Host.Screen.Height);
        float k = 1f - ReferenceResolution.X / ReferenceResolution.Y / (w / h);
        Transform.Position = OriginPosition + Transform.Forward * k * ZoomFactor.Z + Transform.Right * k * ZoomFactor.X +
                             Transform.Up * k * ZoomFactor.Y;
        return true;
    }
}
