namespace Pelterfall.Engine.Time;

/// <summary>The clock of one host: frame duration, scaled and unscaled time, the fixed step.</summary>
public sealed class GameTime
{
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>The physics step length in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started, as the game reads it.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Scaled seconds since start in double precision; timers compare against this.</summary>
    public double TimeExact { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeExact;

    public double UnscaledTimeExact { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The frame rate the desktop host aims for; -1 means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float realDt)
    {
        if (!(realDt >= 0f)) realDt = 0f;
        UnscaledDeltaTime = MathF.Min(realDt, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        TimeExact += DeltaTime;
        UnscaledTimeExact += UnscaledDeltaTime;
        FrameCount++;
    }
}
