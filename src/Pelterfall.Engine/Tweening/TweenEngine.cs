using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tweening;

/// <summary>
/// Every running tween of one host, advanced once a frame after the timed sequences. Tween states
/// are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly GameHost host;
    private readonly List<TweenState> running = new();
    private readonly Stack<TweenState> spare = new();
    private int lastId;

    internal TweenEngine(GameHost host) => this.host = host;

    /// <summary>Tweens made and not yet completed or killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var s in running)
                if (s.Active) n++;
            return n;
        }
    }

    /// <summary>Tweens any float through a getter and a setter; the start value is read when it starts.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        var s = Start(TweenKind.Float, target, duration);
        s.Getter = getter;
        s.Setter = setter;
        s.To.X = end;
        return new Tween(s);
    }

    /// <summary>Feeds a float running from <paramref name="from"/> to <paramref name="to"/> into a setter.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, object? target = null)
    {
        var s = Start(TweenKind.Value, target, duration);
        s.Setter = setter;
        s.From.X = from;
        s.To.X = to;
        return new Tween(s);
    }

    /// <summary>Fades an image, a label or any other alpha target.</summary>
    public Tween Fade(IAlphaTarget target, float end, float duration)
    {
        var s = Start(TweenKind.Alpha, target, duration);
        s.AlphaTarget = target;
        s.To.X = end;
        return new Tween(s);
    }

    /// <summary>Ends every tween of <paramref name="target"/>, completing them if asked; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Index loop: completion callbacks may start new tweens.
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (!s.Active || !ReferenceEquals(s.Target, target)) continue;
            Finish(s, complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var s in running)
            if (s.Active && ReferenceEquals(s.Target, target)) return true;
        return false;
    }

    /// <summary>Stops every tween where it is, without completion callbacks.</summary>
    public void KillAll()
    {
        foreach (var s in running)
            if (s.Active) Finish(s, complete: false);
    }

    /// <summary>
    /// Jumps every running tween to its end value and runs its completion callback. Tweens that
    /// those callbacks start are left running.
    /// </summary>
    public void CompleteAll()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.Active) Finish(s, complete: true);
        }
    }

    /// <summary>Makes tween states ahead, so that <paramref name="count"/> tweens can run at once without making any.</summary>
    public void Reserve(int count)
    {
        running.EnsureCapacity(count);
        spare.EnsureCapacity(count);
        for (int made = running.Count + spare.Count; made < count; made++) spare.Push(new TweenState(this));
    }

    internal TweenState Start(TweenKind kind, object? target, float duration)
    {
        var s = spare.Count > 0 ? spare.Pop() : new TweenState(this);
        s.Begin(++lastId, kind, target, duration);
        running.Add(s);
        return s;
    }

    internal TweenState StartOn(TweenKind kind, Transform target, float duration)
    {
        var s = Start(kind, target, duration);
        s.Transform = target;
        return s;
    }

    internal uint NextShakeSeed() => (uint)host.Random.Range(int.MinValue, int.MaxValue);

    internal void Finish(TweenState s, bool complete)
    {
        if (!s.Active) return;
        if (!complete || s.TargetIsGone)
        {
            s.Active = false;
            return;
        }
        try { s.JumpToEnd(); }
        catch (Exception e) { Report(s, e); }
        s.Active = false;
        var completed = s.Completed;
        s.Completed = null;
        if (completed == null) return;
        try { completed(); }
        catch (Exception e) { Report(s, e); }
    }

    /// <summary>Step 6 of the frame: moves every tween on by its clock; ended ones are parked for reuse.</summary>
    internal void Advance(float scaledDt, float unscaledDt)
    {
        // Tweens started by completion callbacks wait for the next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.Active) continue;
            if (s.TargetIsGone)
            {
                s.Active = false;
                continue;
            }
            bool ended;
            try { ended = s.Step(s.Unscaled ? unscaledDt : scaledDt); }
            catch (Exception e)
            {
                s.Active = false;
                Report(s, e);
                continue;
            }
            if (ended) Finish(s, complete: true);
        }
        Compact();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Active) running[kept++] = s;
            else
            {
                s.Clear();
                spare.Push(s);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private void Report(TweenState s, Exception e)
    {
        host.Log.Fault($"tween of {s.Target?.ToString() ?? "no target"}", e);
        if (host.Options.RethrowCallbackFaults) throw new CallbackFaultException($"tween of {s.Target}: {e.Message}", e);
    }
}
