/*
 * Fires camera impulses for callers such as Ball, which reach it through the static Instance
 * claimed at creation.
 */
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>Shakes the camera once per request, through the impulse source beside it.</summary>
public class CamShake : Component
{
    public static CamShake? Instance;

    public float duration;
    public CameraImpulseSource ShakeImpulseSource = null!;

    protected override void OnCreated() => SingleInstance.Claim(ref Instance, this);

    /// <summary>
    /// shakeCam writes to this source, so it must not run before this lookup unless the field is
    /// already set.
    /// </summary>
    protected override void OnStart() => ShakeImpulseSource = GetComponent<CameraImpulseSource>()!;

    public void shakeCam(float amplitudeGain)
    {
        ShakeImpulseSource.amplitudeGain = amplitudeGain;
        ShakeImpulseSource.sustainTime = duration;
        ShakeImpulseSource.GenerateImpulse();
    }
}
