using System.Diagnostics;

namespace Pelterfall.Engine.Host;

/// <summary>What one frame of the host cost: its whole time and the physics steps' share, and the bytes it allocated on the frame's thread.</summary>
public readonly record struct FrameCost(long Ticks, long PhysicsTicks, long Bytes)
{
    public double Ms => Ticks * 1000.0 / Stopwatch.Frequency;

    public double PhysicsMs => PhysicsTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The frame without its physics steps.</summary>
    public double GameMs => Ms - PhysicsMs;
}
