using Pelterfall.Engine.Host;

/// <summary>At most so many of something per frame of a host; the count starts again each frame.</summary>
internal sealed class FrameBudget(int perFrame)
{
    // Weak: a budget kept in a static field must not keep an ended game alive.
    private readonly WeakReference<GameHost?> host = new(null);
    private long frame = -1;
    private int used;

    public bool Take(GameHost onHost)
    {
        long now = onHost.Time.FrameCount;
        if (!host.TryGetTarget(out var last) || last != onHost || now != frame)
        {
            host.SetTarget(onHost);
            frame = now;
            used = 0;
        }
        if (used >= perFrame) return false;
        used++;
        return true;
    }
}
