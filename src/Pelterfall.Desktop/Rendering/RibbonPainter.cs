using System.Numerics;
using Pelterfall.Engine.Rendering;
using Raylib_cs;
using Color = Pelterfall.Engine.Rendering.Color;

namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// Draws lines and trails as flat strips turned towards the camera, so any width works, in world
/// units or in pixels (converted at each point's depth). Strips are unlit and may be see-through.
/// </summary>
internal sealed class RibbonPainter
{
    // Room for the longest strip the game draws, a trail of its most points: the first trail in play grew it.
    private readonly List<(Vector3 Point, float Width, Color Color)> strip = new(1024);
    private ScreenScale screen;

    public int LastSegments { get; private set; }

    public void Draw(RenderWorld world, Camera camera, int screenHeight)
    {
        screen = ScreenScale.Of(camera, screenHeight);
        LastSegments = 0;

        BeginStrips();
        for (int i = 0; i < world.Lines.Count; i++) DrawLine(world.Lines[i]);
        for (int i = 0; i < world.Trails.Count; i++) DrawTrail(world.Trails[i]);
        EndStrips();
    }

    /// <summary>One straight strip from <paramref name="from"/> to <paramref name="to"/>, seen from <paramref name="eye"/>, drawn as lines are.</summary>
    public void DrawSegment(Vector3 from, Vector3 to, float width, Color color, Vector3 eye)
    {
        // Only the eye matters to a strip whose width is in world units.
        screen = new ScreenScale(eye, Vector3.Zero, 0f);
        BeginStrips();
        strip.Clear();
        strip.Add((from, width, color));
        strip.Add((to, width, color));
        DrawStrip();
        EndStrips();
    }

    private static void BeginStrips()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    private static void EndStrips()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLine(LineRenderer line)
    {
        strip.Clear();
        bool pixels = line.widthUnit == LineWidthUnit.Pixels;
        for (int i = 0; i < line.positionCount; i++)
        {
            var p = line.GetWorldPosition(i);
            float width = line.WidthAt(i);
            strip.Add((p, pixels ? width * screen.WorldPerPixel(p) : width, line.color));
        }
        DrawStrip();
    }

    private void DrawTrail(TrailRenderer trail)
    {
        strip.Clear();
        foreach (var point in trail.Points) AddTrailPoint(trail, point.Position, trail.AgeFraction(point.Time));
        var head = trail.Transform.Position;
        if (strip.Count > 0 && strip[^1].Point != head) AddTrailPoint(trail, head, 0f);
        DrawStrip();
    }

    private void AddTrailPoint(TrailRenderer trail, Vector3 p, float age)
    {
        float width = trail.startWidth + (trail.endWidth - trail.startWidth) * age;
        strip.Add((p, width, Color.Lerp(trail.startColor, trail.endColor, age)));
    }

    private void DrawStrip()
    {
        if (strip.Count < 2) return;
        Vector3 previousLeft = default, previousRight = default;
        Color previousColor = default;
        for (int i = 0; i < strip.Count; i++)
        {
            var (p, width, color) = strip[i];
            var along = strip[Math.Min(i + 1, strip.Count - 1)].Point - strip[Math.Max(i - 1, 0)].Point;
            var side = Vector3.Cross(along, screen.Eye - p);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (width * 0.5f) : Vector3.Zero;
            var left = p - side;
            var right = p + side;
            if (i > 0)
            {
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(DrawMode.Triangles);
                Vertex(previousLeft, previousColor);
                Vertex(left, color);
                Vertex(right, color);
                Vertex(previousLeft, previousColor);
                Vertex(right, color);
                Vertex(previousRight, previousColor);
                Rlgl.End();
                LastSegments++;
            }
            (previousLeft, previousRight, previousColor) = (left, right, color);
        }
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
