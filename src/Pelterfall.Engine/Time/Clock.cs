namespace Pelterfall.Engine.Time;

/// <summary>The local date and time; tests set it by hand.</summary>
public sealed class Clock
{
    private DateTime? fixedNow;
    private TimeSpan offset;

    public DateTime Now => fixedNow ?? DateTime.Now + offset;

    public void Set(DateTime now) => fixedNow = now;

    public void Advance(TimeSpan by)
    {
        if (fixedNow is DateTime f) fixedNow = f + by;
        else offset += by;
    }

    public void UseSystemClock()
    {
        fixedNow = null;
        offset = TimeSpan.Zero;
    }
}
