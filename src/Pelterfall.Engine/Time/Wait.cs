namespace Pelterfall.Engine.Time;

/// <summary>What a timed sequence waits for between two of its steps.</summary>
public readonly struct Wait
{
    /// <summary>Scaled seconds to wait; negative means "the next frame".</summary>
    public readonly float Seconds;

    private Wait(float seconds) => Seconds = seconds;

    public static Wait For(float seconds) => new(MathF.Max(0f, seconds));

    public static Wait NextFrame => new(-1f);

    public bool IsNextFrame => Seconds < 0f;
}
