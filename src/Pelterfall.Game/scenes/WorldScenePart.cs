using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>The camera and its rig.</summary>
internal static class WorldScenePart
{
    public static void Build(GameSceneContext ctx)
    {
        var cameraObject = ctx.Scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        camera.fieldOfView = 100f;
        ctx.MainCamera = camera;

        var rigObject = ctx.Scene.CreateObject("Camera rig");
        rigObject.Transform.Position = PlaySpace.ViewCentre;
        rigObject.Transform.EulerAngles = new System.Numerics.Vector3(0f, 180f, 0f);
        var rig = rigObject.AddComponent<CameraRig>();
        rig.camera = camera;
        rig.cameraDistance = PlaySpace.CameraDistance;
        rig.fieldOfView = 100f;
        ctx.CameraRig = rig;
    }
}
