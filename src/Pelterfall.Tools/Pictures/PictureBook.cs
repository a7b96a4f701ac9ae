/*
 * Joins the five groups of pictures into one list, built once and shared by later reads.
 */
namespace Pelterfall.Tools.Pictures;

/// <summary>Every picture the game ships, by name.</summary>
internal static class PictureBook
{
    public static IReadOnlyList<Picture> All { get; } =
        [.. Animals.All, .. Objects.All, .. Faces.All, .. Landscapes.All, .. Letters.All];

    /// <summary>
    /// The match is case-sensitive, and the first of two equal names wins.
    /// </summary>
    public static Picture Get(string name) =>
        All.FirstOrDefault(p => p.Name == name) ?? throw new ArgumentException($"there is no picture named '{name}'", nameof(name));
}
