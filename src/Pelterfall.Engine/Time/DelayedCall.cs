using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Time;

/// <summary>
/// A timed sequence of one wait and then a call, made once and started as often as wanted. An iterator's sequence
/// is made anew at every start; this one makes nothing, so a delay in play costs no garbage. Otherwise it is a timed
/// sequence like any other: owned by its component's object, resumed in the sequences' order, ended when that
/// object goes inactive or is destroyed.
/// </summary>
public sealed class DelayedCall
{
    internal readonly Component Owner;
    internal readonly Action Action;

    /// <summary>Its run among the host's sequences, made with it and used again at every start.</summary>
    internal Sequence Run;

    public DelayedCall(Component owner, Action action)
    {
        Owner = owner;
        Action = action;
        Run = new Sequence(this);
    }

    public bool IsRunning => Run.IsRunning;

    /// <summary>Calls after <paramref name="seconds"/> of scaled time; a run still waiting is started over.</summary>
    public void Start(float seconds) => Owner.Host.StartDelayedCall(this, seconds);

    public void Stop() => Run.Stop();
}
