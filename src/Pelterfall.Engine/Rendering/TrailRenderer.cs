using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelterfall.Engine.Rendering;

/// <summary>One recorded point of a trail and the scaled time it was laid down.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

/// <summary>
/// A ribbon left behind a moving object: points are laid down after each frame's updates while
/// emitting, and each fades out <see cref="time"/> seconds after it was laid.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private List<TrailPoint> points = new();

    /// <summary>Seconds of scaled time a point lives.</summary>
    public float time = 0.5f;

    public float startWidth = 0.1f;

    public float endWidth;

    /// <summary>The colour at the object; it runs to <see cref="endColor"/> at the oldest end.</summary>
    public Color startColor = Color.White;

    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Off: no new points are laid down; the old ones still fade.</summary>
    public bool emitting = true;

    /// <summary>A new point is laid only this far from the last one.</summary>
    public float minVertexDistance = 0.05f;

    /// <summary>The living points, oldest first (the object's own position is not among them).</summary>
    public ReadOnlySpan<TrailPoint> Points => CollectionsMarshal.AsSpan(points);

    /// <summary>Removes every point, for example when a pooled object is placed somewhere new.</summary>
    public void Clear() => points.Clear();

    /// <summary>How far along its life a point laid at <paramref name="laid"/> is, from 0 (new) to 1 (gone).</summary>
    public float AgeFraction(double laid) => time <= 0f ? 1f : Math.Clamp((float)((Host.Time.TimeExact - laid) / time), 0f, 1f);

    protected internal override void OnLateUpdate()
    {
        double now = Host.Time.TimeExact;
        int expired = 0;
        while (expired < points.Count && now - points[expired].Time >= time) expired++;
        if (expired > 0) points.RemoveRange(0, expired);

        if (!emitting) return;
        var here = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, here) >= minVertexDistance * minVertexDistance)
            points.Add(new TrailPoint(here, now));
    }

    private protected override void Join(RenderWorld world) => world.Trails.Add(this);

    private protected override void Leave(RenderWorld world) => world.Trails.Remove(this);

    // A copy made ahead (a pooled ball) has room for a whole trail, so its first flight does not grow the list in play:
    // a point a frame at most, at 60 frames a second, each living for the trail's time.
    private protected override void AfterCopy() => points = new List<TrailPoint>(Math.Clamp((int)MathF.Ceiling(time * 60f) + 1, 4, 1024));
}
