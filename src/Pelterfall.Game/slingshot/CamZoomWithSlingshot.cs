using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>Pulls the camera back while the slingshot is stretched, within fixed limits; holds it while the ball flies.</summary>
public class CamZoomWithSlingshot : Component
{
    public CameraRig cam = null!;
    public Slingshot slingshot = null!;
    public CameraRig framingFollower = null!;
    public float coef;
    public float minCamDistance;
    public float maxCamDistance;
    public float tempDistance;

    // The rig is its own framing follower.
    protected override void OnStart() => framingFollower = cam;

    protected override void OnUpdate()
    {
        float d = slingshot.slingshotState switch
        {
            SlingshotState.Idle => minCamDistance,
            SlingshotState.Pulling => coef * slingshot.forCamDistance(),
            _ => tempDistance,
        };
        if (d < minCamDistance) d = minCamDistance;
        else if (d > maxCamDistance) d = maxCamDistance;
        tempDistance = d;
        framingFollower.cameraDistance = d;
    }
}
