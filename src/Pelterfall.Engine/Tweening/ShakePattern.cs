using System.Numerics;

namespace Pelterfall.Engine.Tweening;

/// <summary>
/// The offsets of a shake as a pure function of its seed and progress, so a shake needs no
/// stored waypoints and rewinds for free. It starts and ends at zero offset; in between it swings
/// back and forth through <c>vibrato</c> points, each turned off the swing axis by up to
/// <c>randomness</c> degrees, and with fade-out each point is weaker than the one before.
/// </summary>
internal readonly struct ShakePattern(uint seed, Vector3 strength, int vibrato, float randomness, bool fadeOut)
{
    private int Points => Math.Max(1, vibrato);

    public Vector3 OffsetAt(float progress)
    {
        if (progress <= 0f || progress >= 1f) return Vector3.Zero;
        int segments = Points + 1;
        float x = progress * segments;
        int k = Math.Min((int)x, segments - 1);
        float f = x - k;
        return Point(k) * (1f - f) + Point(k + 1) * f;
    }

    private Vector3 Point(int index)
    {
        int points = Points;
        if (index <= 0 || index > points) return Vector3.Zero;
        var axis = UnitVector(Unit(0), Unit(1));
        var swing = (index & 1) == 1 ? axis : -axis;
        var direction = Deviate(swing, randomness * Unit(2 * index) * (MathF.PI / 180f), 2f * MathF.PI * Unit(2 * index + 1));
        float fade = fadeOut ? 1f - (index - 1) / (float)points : 1f;
        return direction * strength * fade;
    }

    private static Vector3 UnitVector(float u, float v)
    {
        float z = 2f * u - 1f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = 2f * MathF.PI * v;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>Turns a unit vector by <paramref name="angle"/> radians towards a side chosen by <paramref name="side"/>.</summary>
    private static Vector3 Deviate(Vector3 direction, float angle, float side)
    {
        var helper = MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(direction, helper));
        var w = Vector3.Cross(direction, u);
        var axis = u * MathF.Cos(side) + w * MathF.Sin(side);
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(axis, angle));
    }

    /// <summary>A well-mixed number in [0, 1) for draw <paramref name="n"/> of this shake.</summary>
    private float Unit(int n)
    {
        uint h = seed + (uint)n * 0x9E3779B9u;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }
}
