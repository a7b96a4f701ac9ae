using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Tools;

/// <summary>Baking a picture into a level through the real probes.</summary>
public class PictureBakerTests
{
    // 4 × 3, row 0 at the bottom; the top-right pixel is transparent.
    private static Texture2D Picture()
    {
        var picture = new Texture2D(4, 3, "test");
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 3; y++)
                picture.SetPixel(x, y, Color.FromBytes((byte)(60 * x), (byte)(100 * y), 77));
        picture.SetPixel(3, 2, Color.Clear);
        return picture;
    }

    [Fact]
    public void Every_opaque_pixel_becomes_one_entry_on_the_grid_with_the_left_of_the_picture_on_the_cameras_left()
    {
        using var test = new TestHost();
        var level = test.Host.CreateTemplate("Level");
        level.Transform.Position = new Vector3(-1.2f, 0f, 0f);
        var placement = new PicturePlacement(new Vector3(0.1f, 1.5f, 0f));

        int recorded = PictureBaker.BakeInto(level, Picture(), placement);

        var generator = level.GetComponent<CPI_LevelGenerate>()!;
        Assert.True(generator.spawnLevel);
        Assert.Equal(11, recorded);
        Assert.Equal(11, generator.mapData.Count);
        const float pitch = 0.095f;
        foreach (var entry in generator.mapData)
        {
            // The camera looks down −z, so world +x is on its left: picture column 0 has the largest x.
            float column = (-1.2f + 0.1f + 2f * pitch - entry.position.X) / pitch - 0.5f;
            float row = (entry.position.Y - 1.5f + 1.5f * pitch) / pitch - 0.5f;
            Assert.Equal(MathF.Round(column), column, 3);
            Assert.Equal(MathF.Round(row), row, 3);
            Assert.InRange(entry.position.Z, -0.02f, 0.02f);
            Assert.Equal(Color.FromBytes((byte)(60 * (int)MathF.Round(column)), (byte)(100 * (int)MathF.Round(row)), 77), entry.color);
        }
    }

    [Fact]
    public void The_same_picture_placement_and_seed_give_the_same_entries_and_more_columns_resample_it()
    {
        using var test = new TestHost();
        var first = test.Host.CreateTemplate("A");
        var second = test.Host.CreateTemplate("B");
        var placement = new PicturePlacement(new Vector3(0f, 2f, 0f));

        PictureBaker.BakeInto(first, Picture(), placement);
        PictureBaker.BakeInto(second, Picture(), placement);
        Assert.Equal(first.GetComponent<CPI_LevelGenerate>()!.mapData, second.GetComponent<CPI_LevelGenerate>()!.mapData);

        // Twice the voxels across: 8 × 6 probes, of which the 2 × 2 over the transparent pixel see nothing.
        Assert.Equal(44, PictureBaker.BakeInto(test.Host.CreateTemplate("C"), Picture(), placement with { Columns = 8 }));
    }
}
