using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>Keeps a fixed horizontal field of view on any screen shape by setting the rig's vertical one.</summary>
public class CameraAutoSize : Component
{
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;

    public bool isTesting;
    public float horizontalFoV = 90f;
    public CameraRig vcam = null!;

    protected override void OnStart()
    {
        vcam = GetComponent<CameraRig>()!;
        resizeCam();
    }

    protected override void OnUpdate()
    {
        if (isTesting) resizeCam();
    }

    public void resizeCam()
    {
        float w = Math.Max(1, Host.Screen.Width);
        float h = Math.Max(1, Host.Screen.Height);
        vcam.fieldOfView = 2f * MathF.Atan(MathF.Tan(horizontalFoV * 0.5f * DegToRad) * h / w) * RadToDeg;
    }
}
