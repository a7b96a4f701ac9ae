using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Time;

/// <summary>
/// A running timed sequence, owned by a component's object: an iterator of waits, or the run of a
/// <see cref="DelayedCall"/> (its one wait, then its call), used again once it has ended.
/// </summary>
public sealed class Sequence
{
    internal readonly Component Owner;
    private readonly IEnumerator<Wait>? steps;
    internal readonly DelayedCall? Call;
    private float callDelay;
    private bool waited;
    internal double ResumeAt;
    internal long YieldFrame;
    internal bool WaitsForFrame;

    /// <summary>A delayed call's run in the host's list: from its start until it is taken out, the frame it ended at the latest.</summary>
    internal bool Listed;

    public bool IsRunning { get; private set; } = true;

    internal Sequence(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    /// <summary>A delayed call's run, not started.</summary>
    internal Sequence(DelayedCall call)
    {
        Owner = call.Owner;
        Call = call;
        IsRunning = false;
    }

    internal void BeginCall(float seconds)
    {
        callDelay = seconds;
        waited = false;
        IsRunning = true;
        Listed = true;
    }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.GameObject.RunningSequences--;
        steps?.Dispose();
    }

    /// <summary>Runs the next step; false once the sequence has ended.</summary>
    internal bool Advance(GameTime time)
    {
        if (!IsRunning) return false;
        Wait wait;
        if (Call != null)
        {
            if (waited)
            {
                // Ended before the call, so the call may start its delayed call again.
                Stop();
                Call.Action();
                return false;
            }
            waited = true;
            wait = Wait.For(callDelay);
        }
        else
        {
            if (!steps!.MoveNext())
            {
                Stop();
                return false;
            }
            wait = steps.Current;
        }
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

    public void StartCall(DelayedCall call, float seconds, GameTime time)
    {
        // Started again before its last run left the list (in the frame that run ended, or while it waited): a new
        // run goes behind the others, as a new sequence would, and serves the call from then on.
        if (call.Run.Listed) call.Run = new Sequence(call);
        var run = call.Run;
        run.BeginCall(seconds);
        sequences.Add(run);
        run.Advance(time);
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
        TakeBackEnded();
        timers.RemoveAll(static t => !t.IsRunning || !t.Owner.IsAlive);
    }

    private void TakeBackEnded()
    {
        int kept = 0;
        for (int i = 0; i < sequences.Count; i++)
        {
            var s = sequences[i];
            if (s.IsRunning) sequences[kept++] = s;
            else s.Listed = false;
        }
        sequences.RemoveRange(kept, sequences.Count - kept);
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
