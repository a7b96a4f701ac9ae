namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// How finely a sphere is drawn for its size on screen: the coarsest mesh whose outline keeps within half a pixel
/// of a true circle, and the full sphere for large ones. Coins fill the screen in hundreds, and a small one
/// drawn with the full sphere's 720 triangles costs as much as a large one.
/// </summary>
internal static class SphereDetail
{
    public const float MaxOutlineErrorPixels = 0.5f;

    /// <summary>Segments around and rings from pole to pole, coarsest first; the last is the full sphere.</summary>
    public static readonly (int Segments, int Rings)[] Levels = [(8, 6), (12, 8), (16, 12), (24, 16)];

    public static int Full => Levels.Length - 1;

    /// <summary>
    /// How far the level's outline falls inside the circle of a sphere <paramref name="radiusPixels"/> across on
    /// screen: seen from any side the outline is a polygon of at least as many corners as the finer of its two
    /// directions has steps round.
    /// </summary>
    public static float OutlineErrorPixels(int level, float radiusPixels)
    {
        var (segments, rings) = Levels[level];
        int corners = Math.Min(segments, 2 * rings);
        return radiusPixels * (1f - MathF.Cos(MathF.PI / corners));
    }

    public static int LevelFor(float radiusPixels)
    {
        for (int level = 0; level < Full; level++)
            if (OutlineErrorPixels(level, radiusPixels) <= MaxOutlineErrorPixels) return level;
        return Full;
    }
}
