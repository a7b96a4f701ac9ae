using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>Keeps an object under the pointer at a fixed depth in front of the camera.</summary>
public class ObjectToMousePos : Component
{
    public Transform cursorT = null!;
    public float offsetZ = 10f;
    public Camera cam = null!;

    protected override void OnStart() => cam = Camera.Main(Host)!;

    protected override void OnUpdate() =>
        cursorT.Position = cam.ScreenToWorldPoint(new Vector3(Host.Input.PointerPosition, offsetZ));
}
