namespace Pelterfall.Tools.Pictures;

/// <summary>An opaque colour of the picture art, 8 bits a channel.</summary>
internal readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}

/// <summary>How a shape catches the light, which always comes from the upper left.</summary>
internal enum Light
{
    /// <summary>One tone, with a lit upper-left rim and a shaded lower-right rim.</summary>
    Bevel,
    /// <summary>Rounded like a ball or an egg inside the shape's bounds.</summary>
    Round,
    /// <summary>Lit at the top, shaded at the bottom.</summary>
    Vertical,
    /// <summary>Round across its width, like a post or a trunk.</summary>
    Column,
    /// <summary>One tone, no shading and no outline (eyes, small marks).</summary>
    Flat,
    /// <summary>One tone, outlined where it meets the background (skies, water).</summary>
    Backdrop,
}

/// <summary>
/// A small raster that pictures are drawn on with filled shapes. Each shape gives its pixels a base
/// colour and a light value; the tones are chosen from a few bands of each base colour when the
/// picture is finished, and every pixel next to the transparent background gets a dark outline.
/// Rows run downwards, as in the image file.
/// </summary>
internal sealed class PixelCanvas
{
    // Tone bands: light values at or above each threshold take the band's tone step.
    private static readonly (double Threshold, int Step)[] Bands = [(0.8, 2), (0.45, 1), (-0.1, 0), (-0.5, -1), (double.NegativeInfinity, -2)];
    private const int OutlineStep = -3;

    private readonly Rgb[] baseColour;
    private readonly double[] light;
    private readonly int[] shape;
    // Shape 0 is the background.
    private readonly List<Light> shapeLight = [Light.Flat];

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        baseColour = new Rgb[width * height];
        light = new double[width * height];
        shape = new int[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public bool IsSet(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && shape[y * Width + x] != 0;

    /// <summary>Paints the pixels whose centres lie inside, in one shape.</summary>
    public PixelCanvas Fill(Func<double, double, bool> inside, Rgb colour, Light how, (double X0, double Y0, double X1, double Y1) bounds)
    {
        int id = shapeLight.Count;
        shapeLight.Add(how);
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            double px = x + 0.5, py = y + 0.5;
            if (!inside(px, py)) continue;
            int i = y * Width + x;
            baseColour[i] = colour;
            shape[i] = id;
            light[i] = LightAt(how, px, py, bounds);
        }
        return this;
    }

    public PixelCanvas Ellipse(double cx, double cy, double rx, double ry, Rgb colour, Light how = Light.Round) =>
        Fill((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1.0, colour, how, (cx - rx, cy - ry, cx + rx, cy + ry));

    public PixelCanvas Circle(double cx, double cy, double r, Rgb colour, Light how = Light.Round) => Ellipse(cx, cy, r, r, colour, how);

    /// <summary>The pixels from (x0, y0) up to but not including (x1, y1).</summary>
    public PixelCanvas Rect(double x0, double y0, double x1, double y1, Rgb colour, Light how = Light.Bevel) =>
        Fill((x, y) => x >= x0 && x < x1 && y >= y0 && y < y1, colour, how, (x0, y0, x1, y1));

    public PixelCanvas RoundRect(double x0, double y0, double x1, double y1, double r, Rgb colour, Light how = Light.Bevel) =>
        Fill((x, y) =>
        {
            if (x < x0 || x >= x1 || y < y0 || y >= y1) return false;
            double dx = Math.Max(Math.Max(x0 + r - x, x - (x1 - r)), 0), dy = Math.Max(Math.Max(y0 + r - y, y - (y1 - r)), 0);
            return dx * dx + dy * dy <= r * r;
        }, colour, how, (x0, y0, x1, y1));

    /// <summary>A filled polygon (even-odd rule), points as x, y pairs.</summary>
    public PixelCanvas Polygon(Rgb colour, Light how, params double[] xy)
    {
        double x0 = double.MaxValue, y0 = double.MaxValue, x1 = double.MinValue, y1 = double.MinValue;
        for (int i = 0; i < xy.Length; i += 2)
        {
            x0 = Math.Min(x0, xy[i]); x1 = Math.Max(x1, xy[i]);
            y0 = Math.Min(y0, xy[i + 1]); y1 = Math.Max(y1, xy[i + 1]);
        }
        return Fill((x, y) =>
        {
            bool inside = false;
            for (int i = 0, j = xy.Length - 2; i < xy.Length; j = i, i += 2)
            {
                double xi = xy[i], yi = xy[i + 1], xj = xy[j], yj = xy[j + 1];
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }, colour, how, (x0, y0, x1, y1));
    }

    /// <summary>A stroke with round ends, <paramref name="width"/> pixels across.</summary>
    public PixelCanvas Line(double ax, double ay, double bx, double by, double width, Rgb colour, Light how = Light.Column)
    {
        double r = width / 2, lx = bx - ax, ly = by - ay, len2 = Math.Max(lx * lx + ly * ly, 1e-9);
        return Fill((x, y) =>
        {
            double t = Math.Clamp(((x - ax) * lx + (y - ay) * ly) / len2, 0, 1);
            return Sq(x - ax - t * lx) + Sq(y - ay - t * ly) <= r * r;
        }, colour, how, (Math.Min(ax, bx) - r, Math.Min(ay, by) - r, Math.Max(ax, bx) + r, Math.Max(ay, by) + r));
    }

    /// <summary>Single pixels from a grid of characters; a space leaves the pixel as it is.</summary>
    public PixelCanvas Pixels(int left, int top, IReadOnlyDictionary<char, Rgb> palette, params string[] rows)
    {
        for (int r = 0; r < rows.Length; r++)
        for (int c = 0; c < rows[r].Length; c++)
        {
            if (!palette.TryGetValue(rows[r][c], out var colour)) continue;
            int x = left + c, y = top + r;
            Fill((px, py) => (int)px == x && (int)py == y, colour, Light.Flat, (x, y, x + 1, y + 1));
        }
        return this;
    }

    /// <summary>Clears the pixels whose centres lie inside: holes and cut-outs.</summary>
    public PixelCanvas Erase(Func<double, double, bool> inside)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            if (inside(x + 0.5, y + 0.5)) shape[y * Width + x] = 0;
        return this;
    }

    /// <summary>The finished picture as 8-bit RGBA rows, top row first.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            int i = y * Width + x;
            if (shape[i] == 0) continue;
            var c = Tone(baseColour[i], StepAt(x, y));
            rgba[i * 4] = c.R;
            rgba[i * 4 + 1] = c.G;
            rgba[i * 4 + 2] = c.B;
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    private int StepAt(int x, int y)
    {
        int i = y * Width + x, id = shape[i];
        var how = shapeLight[id];
        // Small marks keep their colour; everything else is outlined against the background.
        if (how == Light.Flat) return 0;
        if (!IsSet(x - 1, y) || !IsSet(x + 1, y) || !IsSet(x, y - 1) || !IsSet(x, y + 1)) return OutlineStep;
        if (how == Light.Bevel)
        {
            if (Other(x + 1, y, id) || Other(x, y + 1, id)) return -1;
            if (Other(x - 1, y, id) || Other(x, y - 1, id)) return 1;
            return 0;
        }
        int step = 0;
        foreach (var (threshold, s) in Bands)
            if (light[i] >= threshold) { step = s; break; }
        // A shape drawn over another casts a one-pixel shadow on it, below and to the right.
        if (Other(x - 1, y - 1, id) && shape[(y - 1) * Width + x - 1] > id && step > -2) step--;
        return step;
    }

    private bool Other(int x, int y, int id) => IsSet(x, y) && shape[y * Width + x] != id;

    private static double LightAt(Light how, double x, double y, (double X0, double Y0, double X1, double Y1) b)
    {
        double u = (x - (b.X0 + b.X1) / 2) / Math.Max((b.X1 - b.X0) / 2, 0.5);
        double v = (y - (b.Y0 + b.Y1) / 2) / Math.Max((b.Y1 - b.Y0) / 2, 0.5);
        switch (how)
        {
            case Light.Round:
            {
                // The light comes from the upper left and a little towards the viewer.
                double d = Math.Min(u * u + v * v, 1), nz = Math.Sqrt(1 - d);
                return -0.45 * u - 0.55 * v + 0.70 * nz - 0.2;
            }
            case Light.Vertical: return -v * 0.9;
            case Light.Column:
            {
                double nz = Math.Sqrt(1 - Math.Min(u * u, 1));
                return -0.7 * u + 0.6 * nz - 0.25;
            }
            default: return 0;
        }
    }

    /// <summary>
    /// A tone of a base colour: lighter steps warm towards pale yellow, darker steps cool towards
    /// deep blue, as painters shade.
    /// </summary>
    private static Rgb Tone(Rgb c, int step)
    {
        if (step == 0) return c;
        (double r, double g, double b) target = step > 0 ? (255, 250, 220) : (20, 16, 48);
        double t = step switch { 2 => 0.45, 1 => 0.22, -1 => 0.22, -2 => 0.42, _ => 0.62 };
        return new Rgb(Mix(c.R, target.r, t), Mix(c.G, target.g, t), Mix(c.B, target.b, t));
    }

    private static byte Mix(byte a, double b, double t) => (byte)Math.Round(a + (b - a) * t, MidpointRounding.ToEven);

    private static double Sq(double v) => v * v;
}
