/*
 * Compares the PNG files in the content folder with the drawings in PictureBook.All in both
 * directions: each drawing must encode to its file byte for byte, and each file must have a
 * drawing. The other tests render the drawings in memory and read no file. After a drawing
 * changes, `pictures build` has to run before the byte comparison passes.
 */
using Pelterfall.Engine.Content;
using Pelterfall.Tools.Pictures;

namespace Pelterfall.Tools.Tests;

/// <summary>The shipped pictures are exactly what their drawings make, and fit the levels that sample them.</summary>
public class PictureTests
{
    public static TheoryData<string> Names => new(PictureBook.All.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void The_shipped_file_is_what_the_drawing_makes(string name)
    {
        var picture = PictureBook.Get(name);
        var shipped = PicturePng.PathOf(ContentLocator.Find(), picture);

        Assert.True(File.Exists(shipped), $"{shipped} is missing: run `pictures build`");
        Assert.True(PicturePng.Encode(picture).AsSpan().SequenceEqual(File.ReadAllBytes(shipped)), $"{shipped} differs from its drawing: run `pictures build`");
    }

    [Fact]
    public void Every_picture_file_has_a_drawing()
    {
        // Names keep their extension, so a stray file of another type in the folder fails too.
        var drawn = PictureBook.All.Select(p => p.Name + ".png").ToHashSet();
        var files = Directory.GetFiles(Path.Combine(ContentLocator.Find(), PicturePng.Folder)).Select(f => Path.GetFileName(f));

        Assert.All(files, f => Assert.Contains(f, drawn));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_picture_is_24_to_64_pixels_and_drawing_it_twice_gives_the_same_bytes(string name)
    {
        var picture = PictureBook.Get(name);

        // The longer side needs at least 24 pixels, the shorter only 16: 24x16 passes, 20x20
        // fails.
        Assert.InRange(Math.Max(picture.Width, picture.Height), 24, 64);
        Assert.InRange(Math.Min(picture.Width, picture.Height), 16, 64);
        Assert.Equal(picture.Render(), picture.Render());
    }

    [Fact]
    public void The_set_has_two_dozen_distinct_pictures_most_on_a_transparent_background()
    {
        var renders = PictureBook.All.Select(p => p.Render()).ToList();

        Assert.True(PictureBook.All.Select(p => p.Name).Distinct().Count() >= 24);
        // Arrays compare by reference, so Distinct needs the bytes as text to find equal renders.
        Assert.Equal(renders.Count, renders.Select(Convert.ToBase64String).Distinct().Count());
        // Alpha is either 0 or 255: a sampled picture has no half-seen voxels.
        Assert.All(renders, r => Assert.All(Enumerable.Range(0, r.Length / 4), i => Assert.True(r[i * 4 + 3] is 0 or 255)));
        // At least three quarters need a clear pixel: of 24 pictures, 18 pass (72 >= 72) and 17
        // fail (68 < 72).
        Assert.True(renders.Count(r => Enumerable.Range(0, r.Length / 4).Any(i => r[i * 4 + 3] == 0)) * 4 >= renders.Count * 3);
    }
}
