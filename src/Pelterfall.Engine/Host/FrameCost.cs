using System.Diagnostics;

namespace Pelterfall.Engine.Host;

/// <summary>What one frame of the host cost: its whole time and the physics steps' share, and the bytes it allocated on the frame's thread.</summary>
public readonly record struct FrameCost(long Ticks, long PhysicsTicks, long Bytes)
{
    public double Ms => ToMs(Ticks);

    public double PhysicsMs => ToMs(PhysicsTicks);

    /// <summary>The frame without its physics steps.</summary>
    public double GameMs => Ms - PhysicsMs;

    /// <summary>Milliseconds of a span measured in stopwatch ticks.</summary>
    public static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Stopwatch ticks of a span given in milliseconds.</summary>
    public static long FromMs(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);
}
