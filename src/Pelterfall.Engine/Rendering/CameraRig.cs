using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// A virtual camera: after all updates it places its camera <see cref="cameraDistance"/> behind the
/// followed target along the rig's forward axis, turned as the rig is, with the rig's field of
/// view, plus the sum of the camera shakes under way.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>The camera moved; none means the host's main camera.</summary>
    public Camera? camera;

    /// <summary>
    /// The object placed, with the camera riding on it; none places the camera itself. A mount lets
    /// moves of the camera's own local position (a shake) show on top of the rig's placement.
    /// </summary>
    public Transform? mount;

    /// <summary>What the camera frames; none means the rig's own position.</summary>
    public Transform? follow;

    public float cameraDistance = 10f;

    /// <summary>The vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public bool reactsToImpulses = true;

    /// <summary>The shake offset applied in the last placement.</summary>
    public Vector3 ShakeOffset { get; private set; }

    protected internal override void OnLateUpdate() => Apply();

    /// <summary>Places the camera now.</summary>
    public void Apply()
    {
        var target = camera ?? Camera.Main(Host);
        if (target == null) return;
        var rotation = Transform.Rotation;
        var anchor = follow != null ? follow.Position : Transform.Position;
        ShakeOffset = reactsToImpulses ? Host.Rendering.ImpulseOffsetAt(Host.Time.TimeExact) : Vector3.Zero;
        (mount ?? target.Transform).SetPositionAndRotation(anchor - Vector3.Transform(Vector3.UnitZ, rotation) * cameraDistance + ShakeOffset, rotation);
        target.fieldOfView = fieldOfView;
    }
}
