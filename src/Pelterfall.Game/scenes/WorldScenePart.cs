using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;

/// <summary>
/// The camera and its rig: the rig frames the play plane from in front (z &gt; 0), keeps 90° across
/// on any screen, pulls back with the slingshot's pull and shakes on a ball's first hit.
/// </summary>
internal static class WorldScenePart
{
    /// <summary>How far the camera may pull back for the longest, strongest pull.</summary>
    public const float MaxCameraDistance = 6.5f;

    /// <summary>Camera distance per unit of pull × power; the starting slingshot barely zooms, a long one does.</summary>
    public const float ZoomPerPull = 0.45f;

    public const float ShakeDuration = 0.12f;

    /// <summary>A window wider than the design screen moves the camera back this far per unit of shape difference.</summary>
    public const float WideScreenPullBack = -1.5f;

    public static void Build(GameSceneContext ctx)
    {
        // The rig places the mount; the camera rides it, so a shake of the camera itself shows.
        var mount = ctx.Scene.CreateObject("Camera mount");
        var cameraObject = ctx.Scene.CreateObject("Main Camera", mount.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        ctx.MainCamera = camera;

        var rigObject = ctx.Scene.CreateObject("Camera rig");
        rigObject.Transform.Position = PlaySpace.ViewCentre;
        // Looking down −z: the rig's forward points from the camera into the play plane.
        rigObject.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var rig = rigObject.AddComponent<CameraRig>();
        rig.camera = camera;
        rig.mount = mount.Transform;
        rig.cameraDistance = PlaySpace.CameraDistance;
        ctx.CameraRig = rig;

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
        ctx.AfterBuild(() => zoom.slingshot = ctx.Slingshot);
    }
}
