using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tweening;

/// <summary>
/// One tween's settings and progress. The engine reuses these, so a <see cref="Tween"/> handle
/// checks <see cref="Id"/> before it touches one.
/// </summary>
internal sealed class TweenState
{
    public readonly TweenEngine Engine;
    public int Id;
    public bool Active;

    public TweenKind Kind;
    public object? Target;
    public Transform? Transform;
    public IAlphaTarget? AlphaTarget;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Action? Completed;

    public float Duration;
    public float DelayLeft;
    public Ease Ease;
    public int Loops;
    public LoopType LoopType;
    public bool Unscaled;
    public bool Snapping;

    // Start and end (or change, for relative kinds); single values use X.
    public Vector3 From;
    public Vector3 To;
    public Quaternion StartRotation;
    public int Axis;
    public ShakePattern Shake;

    private bool started;
    private double loopTime;
    private int completedLoops;

    public TweenState(TweenEngine engine) => Engine = engine;

    public void Begin(int id, TweenKind kind, object? target, float duration)
    {
        Id = id;
        Active = true;
        Kind = kind;
        Target = target;
        Duration = MathF.Max(0f, duration);
        DelayLeft = 0f;
        Ease = kind is TweenKind.ShakePosition or TweenKind.ShakeRotation ? Ease.Linear : Easing.Default;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Snapping = started = false;
        loopTime = 0;
        completedLoops = 0;
    }

    /// <summary>Drops every reference so a parked state keeps nothing alive.</summary>
    public void Clear()
    {
        Active = false;
        Target = null;
        Transform = null;
        AlphaTarget = null;
        Getter = null;
        Setter = null;
        Completed = null;
    }

    public bool HasStarted => started;

    /// <summary>A tween stops silently once the object it drives is gone.</summary>
    public bool TargetIsGone => Target switch
    {
        Transform t => !t.GameObject.IsAlive,
        Component c => !c.IsAlive,
        GameObject g => !g.IsAlive,
        _ => false,
    };

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds; true once its last loop has ended (the end value is then the caller's to apply).</summary>
    public bool Step(float dt)
    {
        if (!started)
        {
            if (DelayLeft > 0f)
            {
                DelayLeft -= dt;
                if (DelayLeft > 0f) return false;
                dt = -DelayLeft;
            }
            Startup();
        }
        if (Duration <= 0f) return true;
        loopTime += dt;
        while (loopTime >= Duration)
        {
            if (Loops > 0 && completedLoops + 1 >= Loops) return true;
            loopTime -= Duration;
            completedLoops++;
        }
        Apply(completedLoops, (float)(loopTime / Duration));
        return false;
    }

    /// <summary>The end of the last loop; an endless tween ends its current loop.</summary>
    public void JumpToEnd()
    {
        if (!started) Startup();
        if (Loops > 0) completedLoops = Loops - 1;
        Apply(completedLoops, 1f);
    }

    // Start values are read when the delay is over, so a delayed tween starts from where its target is then.
    private void Startup()
    {
        started = true;
        switch (Kind)
        {
            case TweenKind.Move: From = Transform!.Position; break;
            case TweenKind.MoveAxis: From = Transform!.Position; break;
            case TweenKind.Scale: From = Transform!.LocalScale; break;
            case TweenKind.LocalRotate:
            case TweenKind.ShakeRotation: StartRotation = Transform!.LocalRotation; break;
            case TweenKind.ShakePosition: From = Transform!.LocalPosition; break;
            case TweenKind.Alpha: From.X = AlphaTarget!.Alpha; break;
            case TweenKind.Float: From.X = Getter!(); break;
            case TweenKind.Value: break;
        }
    }

    private void Apply(int loop, float progress)
    {
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float eased = Easing.Evaluate(Ease, backward ? 1f - progress : progress);
        float k = LoopType == LoopType.Incremental ? loop + eased : eased;
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = Snap(Mix(From, To, k));
                break;
            case TweenKind.MoveAxis:
                Transform!.Position = Snap(WithAxis(Transform.Position, Axis, Mix(Component(From, Axis), To.X, k)));
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Mix(From, To, k);
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalRotation = StartRotation * EulerMath.FromEuler(To * k);
                break;
            case TweenKind.ShakePosition:
                Transform!.LocalPosition = Snap(From + Shake.OffsetAt(eased));
                break;
            case TweenKind.ShakeRotation:
                var offset = Shake.OffsetAt(eased);
                Transform!.LocalRotation = offset == Vector3.Zero ? StartRotation : StartRotation * EulerMath.FromEuler(offset);
                break;
            case TweenKind.Alpha:
                AlphaTarget!.Alpha = Mix(From.X, To.X, k);
                break;
            case TweenKind.Float:
            case TweenKind.Value:
                Setter!(Mix(From.X, To.X, k));
                break;
        }
    }

    // Written as a blend so that k = 1 lands exactly on the end value.
    private static float Mix(float a, float b, float k) => a * (1f - k) + b * k;

    private static Vector3 Mix(Vector3 a, Vector3 b, float k) => a * (1f - k) + b * k;

    private Vector3 Snap(Vector3 v) => Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
