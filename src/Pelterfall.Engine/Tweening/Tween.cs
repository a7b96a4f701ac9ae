namespace Pelterfall.Engine.Tweening;

/// <summary>
/// A handle to one running tween, configured fluently right after it is made. Once the tween has
/// ended or been killed the handle goes quiet: <see cref="IsActive"/> is false and every call is
/// ignored, even after the engine has reused the tween for another one. The default handle is
/// never active, so a field can hold "no tween" without null checks.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? state;
    private readonly int id;

    internal Tween(TweenState state)
    {
        this.state = state;
        id = state.Id;
    }

    private TweenState? Live => state != null && state.Id == id && state.Active ? state : null;

    /// <summary>True from the moment it is made (delay included) until it completes or is killed.</summary>
    public bool IsActive => Live != null;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>How many times to play (-1: endless) and how each loop follows the last.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.LoopType = loopType;
        }
        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s && !s.HasStarted) s.DelayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Called once when the last loop ends or the tween is completed; replaces an earlier callback.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } s) s.Completed = action;
        return this;
    }

    /// <summary>Runs on real time, untouched by the time scale.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>The object that <see cref="TweenEngine.Kill(object, bool)"/> finds this tween by.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } s) s.Target = target;
        return this;
    }

    /// <summary>Stops where it is, without its completion callback.</summary>
    public void Kill()
    {
        if (Live is { } s) s.Engine.Finish(s, complete: false);
    }

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete()
    {
        if (Live is { } s) s.Engine.Finish(s, complete: true);
    }

    public bool Equals(Tween other) => ReferenceEquals(state, other.state) && id == other.id;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(state, id);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
