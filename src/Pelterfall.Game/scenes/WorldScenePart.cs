using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// The camera and its rig, and the two screen canvases: the rig frames the play plane from in front
/// (z &gt; 0), keeps 90° across on any screen, pulls back with the slingshot's pull and shakes on a ball's
/// first hit; the HUD carries the game's screens, the overlay the fade and the loading panel above them.
/// </summary>
internal static class WorldScenePart
{
    /// <summary>What the other parts draw on and look through; the slingshot part hands the zoom its slingshot.</summary>
    public sealed record World(Camera Camera, CameraRig Rig, CamZoomWithSlingshot Zoom, Canvas Hud, Canvas Overlay);

    /// <summary>How far the camera may pull back for the longest, strongest pull.</summary>
    public const float MaxCameraDistance = 6.5f;

    /// <summary>Camera distance per unit of pull × power; the starting slingshot barely zooms, a long one does.</summary>
    public const float ZoomPerPull = 0.45f;

    public const float ShakeDuration = 0.12f;

    /// <summary>A window wider than the design screen moves the camera back this far per unit of shape difference.</summary>
    public const float WideScreenPullBack = -1.5f;

    public static World Build(Scene scene)
    {
        // The rig places the mount; the camera rides it, so a shake of the camera itself shows.
        var mount = scene.CreateObject("Camera mount");
        var cameraObject = scene.CreateObject("Main Camera", mount.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f);

        var rigObject = scene.CreateObject("Camera rig");
        rigObject.Transform.Position = PlaySpace.ViewCentre;
        // Looking down −z: the rig's forward points from the camera into the play plane.
        rigObject.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var rig = rigObject.AddComponent<CameraRig>();
        rig.camera = camera;
        rig.mount = mount.Transform;
        rig.cameraDistance = PlaySpace.CameraDistance;

        rigObject.AddComponent<CameraAutoSize>();

        var scaler = rigObject.AddComponent<CameraAspectRatioScaler>();
        scaler.ReferenceResolution = Canvas.ReferenceResolution;
        scaler.ZoomFactor = new Vector3(0f, 0f, WideScreenPullBack);

        var impulses = rigObject.AddComponent<CameraImpulseSource>();
        impulses.defaultVelocity = new Vector3(0.12f, -0.2f, 0f);
        impulses.decayTime = 0.35f;
        rigObject.AddComponent<CamShake>().duration = ShakeDuration;

        var zoom = rigObject.AddComponent<CamZoomWithSlingshot>();
        zoom.cam = rig;
        zoom.coef = ZoomPerPull;
        zoom.minCamDistance = PlaySpace.CameraDistance;
        zoom.maxCamDistance = MaxCameraDistance;
        zoom.tempDistance = PlaySpace.CameraDistance;

        var hud = UiFactory.Canvas(scene, "Hud", sortingOrder: 0);
        var overlay = UiFactory.Canvas(scene, "Overlay", sortingOrder: 10);
        return new World(camera, rig, zoom, hud, overlay);
    }
}
