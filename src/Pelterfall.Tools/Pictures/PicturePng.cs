using StbImageWriteSharp;

namespace Pelterfall.Tools.Pictures;

/// <summary>The picture files under content/Pictures: one PNG per picture, the same bytes for the same drawing.</summary>
internal static class PicturePng
{
    public const string Folder = "Pictures";

    public static string PathOf(string contentDirectory, Picture picture) => Path.Combine(contentDirectory, Folder, picture.Name + ".png");

    public static byte[] Encode(Picture picture)
    {
        using var buffer = new MemoryStream();
        new ImageWriter().WritePng(picture.Render(), picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes every picture and removes picture files that no drawing makes any more; returns the count written.</summary>
    public static int WriteAll(string contentDirectory)
    {
        var folder = Path.Combine(contentDirectory, Folder);
        Directory.CreateDirectory(folder);
        var made = new HashSet<string>(StringComparer.Ordinal);
        foreach (var picture in PictureBook.All)
        {
            var path = PathOf(contentDirectory, picture);
            File.WriteAllBytes(path, Encode(picture));
            made.Add(Path.GetFullPath(path));
        }
        foreach (var stale in Directory.GetFiles(folder, "*.png"))
            if (!made.Contains(Path.GetFullPath(stale))) File.Delete(stale);
        return made.Count;
    }
}
