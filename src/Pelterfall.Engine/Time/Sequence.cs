using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Time;

/// <summary>A running timed sequence: an iterator of waits, owned by a component's object.</summary>
public sealed class Sequence
{
    internal readonly Component Owner;
    private readonly IEnumerator<Wait> steps;
    internal double ResumeAt;
    internal long YieldFrame;
    internal bool WaitsForFrame;

    public bool IsRunning { get; private set; } = true;

    internal Sequence(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.GameObject.RunningSequences--;
        steps.Dispose();
    }

    /// <summary>Runs the next step; false once the sequence has ended.</summary>
    internal bool Advance(GameTime time)
    {
        if (!IsRunning) return false;
        if (!steps.MoveNext())
        {
            Stop();
            return false;
        }
        var wait = steps.Current;
        YieldFrame = time.FrameCount;
        WaitsForFrame = wait.IsNextFrame;
        ResumeAt = time.TimeExact + (WaitsForFrame ? 0 : wait.Seconds);
        return true;
    }

    internal bool IsDue(GameTime time) =>
        time.FrameCount > YieldFrame && (WaitsForFrame || time.TimeExact >= ResumeAt - 1e-9);
}

/// <summary>Calls an action first after a delay, then at an interval, in scaled time.</summary>
public sealed class RepeatingTimer
{
    internal readonly Component Owner;
    private readonly Action action;
    private readonly double interval;
    private double nextAt;

    public bool IsRunning { get; private set; } = true;

    internal RepeatingTimer(Component owner, Action action, double firstAt, float interval)
    {
        Owner = owner;
        this.action = action;
        nextAt = firstAt;
        this.interval = interval;
    }

    public void Stop() => IsRunning = false;

    internal void Tick(GameTime time)
    {
        // One call per frame at most, as a frame-driven timer does.
        if (!IsRunning || time.TimeExact < nextAt - 1e-9) return;
        if (interval > 0) nextAt += interval * Math.Max(1, Math.Floor((time.TimeExact - nextAt) / interval) + 1);
        else IsRunning = false;
        action();
    }
}

/// <summary>Runs every timed sequence and repeating timer of one host, between frames.</summary>
internal sealed class SequenceRunner
{
    private readonly List<Sequence> sequences = new();
    private readonly List<RepeatingTimer> timers = new();

    public int Count => sequences.Count;

    public Sequence Start(Component owner, IEnumerator<Wait> steps, GameTime time)
    {
        var sequence = new Sequence(owner, steps);
        sequences.Add(sequence);
        // The first step runs at once, up to its first wait.
        sequence.Advance(time);
        return sequence;
    }

    public RepeatingTimer StartTimer(Component owner, Action action, float delay, float interval, GameTime time)
    {
        var timer = new RepeatingTimer(owner, action, time.TimeExact + delay, interval);
        timers.Add(timer);
        return timer;
    }

    public void Resume(GameTime time)
    {
        // Sequences started while resuming are appended; they never run twice in one frame.
        for (int i = 0; i < sequences.Count; i++)
        {
            var s = sequences[i];
            if (s.IsRunning && s.IsDue(time)) s.Advance(time);
        }
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.IsRunning && t.Owner.IsAlive) t.Tick(time);
        }
        sequences.RemoveAll(static s => !s.IsRunning);
        timers.RemoveAll(static t => !t.IsRunning || !t.Owner.IsAlive);
    }

    public void StopOwnedBy(GameObject obj)
    {
        foreach (var s in sequences)
            if (s.IsRunning && s.Owner.GameObject == obj) s.Stop();
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (var s in sequences)
            if (s.IsRunning && s.Owner == owner) s.Stop();
        foreach (var t in timers)
            if (t.Owner == owner) t.Stop();
    }
}
