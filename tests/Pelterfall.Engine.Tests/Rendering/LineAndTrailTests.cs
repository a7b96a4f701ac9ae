/*
 * Checks the point lists behind lines and trails. A line's points are set by hand, and its tests
 * read them back at once without running a frame. A trail lays its own points as its object moves,
 * so its test moves the object, runs frames and counts what has been laid or has faded.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

public class LineAndTrailTests
{
    [Fact]
    public void A_lines_points_resize_keeping_the_first_ones()
    {
        using var t = new TestHost();
        var line = t.Host.CreateObject("band").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(1, 0, 0));
        line.SetPosition(1, new Vector3(2, 0, 0));
        line.positionCount = 3;
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.positionCount = 1;
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(0));
        // Valid indices end at the present count, so index 1 is refused now although it held a
        // point before the shrink.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
    }

    [Fact]
    public void Local_points_follow_the_object_and_widths_run_along_the_line()
    {
        using var t = new TestHost();
        var line = t.Host.CreateObject("band").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX]);
        line.Transform.Position = new Vector3(0, 5, 0);
        // World space is the default: moving the object up by 5 leaves the point where it was set.
        Assert.Equal(2 * Vector3.UnitX, line.GetWorldPosition(2));
        line.useWorldSpace = false;
        Assert.Equal(new Vector3(2, 5, 0), line.GetWorldPosition(2));

        line.startWidth = 0.2f;
        line.endWidth = 0.6f;
        // The middle of three points is halfway along, so its width is 0.2 + 0.5 × 0.4 = 0.4.
        // Rounding lets the sequences be compared exactly.
        Assert.Equal([0.2f, 0.4f, 0.6f], Enumerable.Range(0, 3).Select(i => MathF.Round(line.WidthAt(i), 5)));
    }

    [Fact]
    public void A_trail_lays_points_while_moving_and_they_fade()
    {
        using var t = new TestHost();
        var trail = t.Host.CreateObject("ball").AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.05f, 0, 0);
            t.Host.Frame();
        }
        // 0.05 a frame with points at least 0.1 apart: every other frame lays one.
        Assert.Equal(5, trail.Points.Length);
        // Points run from oldest to newest, so the first has used up more of its life than the
        // last.
        Assert.True(trail.AgeFraction(trail.Points[0].Time) > trail.AgeFraction(trail.Points[^1].Time));

        trail.emitting = false;
        // A point lives 0.25 s, so once emitting stops this wait outlasts even the newest one.
        t.Host.RunSeconds(0.25f);
        Assert.Equal(0, trail.Points.Length);

        trail.emitting = true;
        // The object stands still: one point is laid on starting again, and the next frames add
        // none because the minimum distance is not reached.
        t.Host.RunFrames(3);
        Assert.Equal(1, trail.Points.Length);
        trail.Clear();
        Assert.Equal(0, trail.Points.Length);
    }
}
