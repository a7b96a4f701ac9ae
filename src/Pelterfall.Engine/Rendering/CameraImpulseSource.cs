using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Rendering;

/// <summary>Emits camera shakes that every <see cref="CameraRig"/> reacting to impulses adds to its camera.</summary>
public sealed class CameraImpulseSource : Component
{
    /// <summary>Scales the strength of each impulse emitted.</summary>
    public float amplitudeGain = 1f;

    /// <summary>Scales how fast the shake wobbles.</summary>
    public float frequencyGain = 1f;

    /// <summary>Wobbles per second at a frequency gain of 1.</summary>
    public float frequency = 12f;

    /// <summary>Seconds the shake takes to swell in, to hold, and to die away.</summary>
    public float attackTime;

    public float sustainTime = 0.2f;

    public float decayTime = 0.5f;

    /// <summary>Direction and size, in world units, of an impulse of force 1.</summary>
    public Vector3 defaultVelocity = new(0f, -0.25f, 0f);

    public void GenerateImpulse() => GenerateImpulse(defaultVelocity);

    public void GenerateImpulse(float force) => GenerateImpulse(defaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) =>
        Host.Rendering.AddImpulse(new CameraImpulse(
            velocity * amplitudeGain, Host.Time.TimeExact,
            Math.Max(0f, attackTime), Math.Max(0f, sustainTime), Math.Max(0f, decayTime), frequency * frequencyGain));
}
