using System.Numerics;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// One camera shake: an offset along a direction that wobbles at a frequency and swells in, holds
/// and dies away, all in scaled time.
/// </summary>
internal readonly struct CameraImpulse(Vector3 velocity, double start, float attack, float sustain, float decay, float frequency)
{
    // Three incommensurate wobbles so no two axes move in step.
    private static readonly Vector3 PhaseA = new(0.0f, 2.1f, 4.2f);
    private static readonly Vector3 PhaseB = new(1.3f, 3.7f, 5.9f);

    public double End => start + attack + sustain + decay;

    public bool IsOverAt(double time) => time >= End;

    public Vector3 OffsetAt(double time)
    {
        float t = (float)(time - start);
        float envelope = Envelope(t);
        if (envelope <= 0f) return Vector3.Zero;
        float w = 2f * MathF.PI * frequency * t;
        var wobble = new Vector3(
            0.7f * MathF.Sin(w + PhaseA.X) + 0.3f * MathF.Sin(2.37f * w + PhaseB.X),
            0.7f * MathF.Sin(w + PhaseA.Y) + 0.3f * MathF.Sin(2.37f * w + PhaseB.Y),
            0.7f * MathF.Sin(w + PhaseA.Z) + 0.3f * MathF.Sin(2.37f * w + PhaseB.Z));
        // The direction's own axis carries the full wobble, the others a third of it.
        float strength = velocity.Length();
        var axis = strength > 0f ? velocity / strength : Vector3.Zero;
        float along = Vector3.Dot(wobble, axis);
        var across = wobble - along * axis;
        return (axis * along + across / 3f) * strength * envelope;
    }

    private float Envelope(float t)
    {
        if (t < 0f) return 0f;
        if (t < attack) return Smooth(t / attack);
        t -= attack;
        if (t <= sustain) return 1f;
        t -= sustain;
        return t < decay ? Smooth(1f - t / decay) : 0f;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
