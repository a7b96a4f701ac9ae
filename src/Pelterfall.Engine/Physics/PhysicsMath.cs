using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// Conversions between our world and the physics engine's: System.Numerics and Jitter2's math types, and the
/// engine's larger units (<see cref="WorldScale"/>).
/// </summary>
internal static class PhysicsMath
{
    /// <summary>
    /// The engine's units per unit of ours. It fattens every box in its broad phase by 0.1 of its units on each side,
    /// which against voxels 0.095 across made each one a candidate pair of every piece within three cells; twice as
    /// large, the margin is about half a voxel and the candidates are about half as many. Not larger: the engine's
    /// contact tolerances are fixed in its units too (0.01 of penetration allowed, contacts broken at 0.02), and at
    /// four times a crush of a thousand voxels pushed some through the ground.
    /// Lengths, positions, velocities, accelerations, forces and impulses scale by it; directions, normals, turns
    /// and rates of turn do not.
    /// </summary>
    public const float WorldScale = 2f;

    /// <summary>A position, length, velocity, acceleration, force or impulse in the engine's units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X * WorldScale, v.Y * WorldScale, v.Z * WorldScale);

    /// <summary>A position, length, velocity, acceleration, force or impulse in our units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X / WorldScale, v.Y / WorldScale, v.Z / WorldScale);

    /// <summary>A direction, normal or angular velocity, the same in both worlds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJUnscaled(this Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>A direction, normal or angular velocity, the same in both worlds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToVUnscaled(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static bool IsIdentity(Quaternion q, float eps = 1e-6f) =>
        MathF.Abs(q.X) < eps && MathF.Abs(q.Y) < eps && MathF.Abs(q.Z) < eps;

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static bool Near(Vector3 a, Vector3 b, float eps = 1e-6f) =>
        MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps;

    public static bool Near(Quaternion a, Quaternion b, float eps = 1e-6f) =>
        MathF.Abs(Quaternion.Dot(a, b)) >= 1f - eps;

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }
}
