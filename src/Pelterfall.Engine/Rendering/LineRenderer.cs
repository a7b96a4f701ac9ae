using System.Numerics;

namespace Pelterfall.Engine.Rendering;

/// <summary>What a line's widths are measured in.</summary>
public enum LineWidthUnit
{
    /// <summary>World units: the line thins with distance like any object.</summary>
    World,

    /// <summary>Screen pixels: the same thickness at any distance.</summary>
    Pixels,
}

/// <summary>A polyline through a list of points, its width running from the first point to the last.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = [];

    public float startWidth = 0.1f;

    public float endWidth = 0.1f;

    public LineWidthUnit widthUnit = LineWidthUnit.World;

    public Color color = Color.White;

    /// <summary>On: the points are world positions; off: they move with the object's transform.</summary>
    public bool useWorldSpace = true;

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != points.Length) Array.Resize(ref points, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => points[CheckIndex(index)] = position;

    public Vector3 GetPosition(int index) => points[CheckIndex(index)];

    /// <summary>Replaces every point; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // The aiming line is set every frame with the same count: keep its array.
        if (positions.Length != points.Length) points = new Vector3[positions.Length];
        positions.CopyTo(points);
    }

    /// <summary>A point in world space, whichever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = points[CheckIndex(index)];
        return useWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The width at a point, interpolated along the point order.</summary>
    public float WidthAt(int index) =>
        points.Length < 2 ? startWidth : startWidth + (endWidth - startWidth) * index / (points.Length - 1);

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)points.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} does not exist; the line has {points.Length}.");
        return index;
    }

    private protected override void Join(RenderWorld world) => world.Lines.Add(this);

    private protected override void Leave(RenderWorld world) => world.Lines.Remove(this);
}
