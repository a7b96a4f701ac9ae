using System.Numerics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tweening;

/// <summary>Tweens started straight from the thing they move: <c>transform.MoveTo(end, 0.3f).SetEase(...)</c>.</summary>
public static class TweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false)
    {
        var s = EngineOf(transform).StartOn(TweenKind.Move, transform, duration);
        s.To = end;
        s.Snapping = snapping;
        return new Tween(s);
    }

    /// <summary>Moves along the world x axis only.</summary>
    public static Tween MoveXTo(this Transform transform, float end, float duration, bool snapping = false) =>
        MoveAxisTo(transform, 0, end, duration, snapping);

    public static Tween MoveYTo(this Transform transform, float end, float duration, bool snapping = false) =>
        MoveAxisTo(transform, 1, end, duration, snapping);

    public static Tween MoveZTo(this Transform transform, float end, float duration, bool snapping = false) =>
        MoveAxisTo(transform, 2, end, duration, snapping);

    /// <summary>Tweens the local scale.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration)
    {
        var s = EngineOf(transform).StartOn(TweenKind.Scale, transform, duration);
        s.To = end;
        return new Tween(s);
    }

    public static Tween ScaleTo(this Transform transform, float end, float duration) =>
        ScaleTo(transform, new Vector3(end), duration);

    /// <summary>Turns by Euler angles in degrees about the object's own axes, relative to where it starts.</summary>
    public static Tween LocalRotateBy(this Transform transform, Vector3 degrees, float duration)
    {
        var s = EngineOf(transform).StartOn(TweenKind.LocalRotate, transform, duration);
        s.To = degrees;
        return new Tween(s);
    }

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> units per axis through
    /// <paramref name="vibrato"/> swings, each off its line by up to <paramref name="randomness"/> degrees;
    /// it ends back where it started.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var engine = EngineOf(transform);
        var s = engine.StartOn(TweenKind.ShakePosition, transform, duration);
        s.Shake = new ShakePattern(engine.NextShakeSeed(), strength, vibrato, randomness, fadeOut);
        s.Snapping = snapping;
        return new Tween(s);
    }

    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis; it ends at the start rotation.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var engine = EngineOf(transform);
        var s = engine.StartOn(TweenKind.ShakeRotation, transform, duration);
        s.Shake = new ShakePattern(engine.NextShakeSeed(), strength, vibrato, randomness, fadeOut);
        return new Tween(s);
    }

    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Fades a widget that has an alpha.</summary>
    public static Tween FadeTo<T>(this T widget, float end, float duration) where T : Component, IAlphaTarget =>
        widget.Host.Tweens.Fade(widget, end, duration);

    /// <summary>Ends every tween started on this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => EngineOf(transform).Kill(transform, complete);

    /// <summary>Ends every tween whose target is this component (fades of a widget, for one).</summary>
    public static int KillTweens(this Component component, bool complete = false) => component.Host.Tweens.Kill(component, complete);

    private static Tween MoveAxisTo(Transform transform, int axis, float end, float duration, bool snapping)
    {
        var s = EngineOf(transform).StartOn(TweenKind.MoveAxis, transform, duration);
        s.Axis = axis;
        s.To.X = end;
        s.Snapping = snapping;
        return new Tween(s);
    }

    private static TweenEngine EngineOf(Transform transform) => transform.GameObject.Host.Tweens;
}
