namespace Pelterfall.Desktop.Rendering;

/// <summary>
/// How finely a sphere is drawn for its size on screen: the coarsest mesh whose outline keeps within half a pixel
/// of a true circle, and the full sphere for large ones. Coins fill the screen in hundreds, and a small one
/// drawn with the full sphere's 720 triangles costs as much as a large one.
/// </summary>
internal static class SphereDetail
{
    public const float MaxOutlineErrorPixels = 0.5f;

    /// <summary>
    /// Segments around and rings from pole to pole, coarsest first; the last is the full sphere. The coarser ones
    /// step as far round as from pole to pole, so no triangles go on a finer direction the outline cannot use.
    /// </summary>
    public static readonly (int Segments, int Rings)[] Levels = [(8, 4), (12, 6), (16, 8), (24, 16)];

    public static int Full => Levels.Length - 1;

    public static float OutlineErrorPixels(int level, float radiusPixels) => OutlineErrorPixels(Levels[level], radiusPixels);

    /// <summary>
    /// How far a sphere mesh's outline falls inside the circle of a sphere <paramref name="radiusPixels"/> in radius
    /// on screen: seen from any side the outline is a polygon of at least as many corners as the coarser of its two
    /// directions has steps round (segments around, twice the rings from pole to pole).
    /// </summary>
    public static float OutlineErrorPixels((int Segments, int Rings) mesh, float radiusPixels)
    {
        int corners = Math.Min(mesh.Segments, 2 * mesh.Rings);
        return radiusPixels * (1f - MathF.Cos(MathF.PI / corners));
    }

    public static int LevelFor(float radiusPixels)
    {
        for (int level = 0; level < Full; level++)
            if (OutlineErrorPixels(level, radiusPixels) <= MaxOutlineErrorPixels) return level;
        return Full;
    }
}
