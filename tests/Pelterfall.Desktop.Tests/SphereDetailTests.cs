using Pelterfall.Desktop.Rendering;

namespace Pelterfall.Desktop.Tests;

public class SphereDetailTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(6f)]
    [InlineData(7f)]
    [InlineData(14f)]
    [InlineData(15f)]
    [InlineData(25f)]
    [InlineData(27f)]
    [InlineData(400f)]
    public void The_level_is_the_coarsest_whose_outline_stays_within_half_a_pixel(float radiusPixels)
    {
        int level = SphereDetail.LevelFor(radiusPixels);
        if (level < SphereDetail.Full) Assert.InRange(SphereDetail.OutlineErrorPixels(level, radiusPixels), 0f, SphereDetail.MaxOutlineErrorPixels);
        if (level > 0) Assert.True(SphereDetail.OutlineErrorPixels(level - 1, radiusPixels) > SphereDetail.MaxOutlineErrorPixels);
        Assert.Equal(SphereDetail.Levels[^1], (24, 16));
    }

    [Fact]
    public void The_outline_error_is_that_of_the_polygon_its_coarser_direction_makes()
    {
        // 12 segments around: a 12-cornered outline, whose edges fall r (1 - cos 15°) inside the circle.
        Assert.Equal(10f * (1f - MathF.Cos(MathF.PI / 12f)), SphereDetail.OutlineErrorPixels((12, 6), 10f), 4);
        // 12 around but 4 rings from pole to pole: 12 corners seen from a pole, 8 from the side; the worse counts.
        Assert.Equal(10f * (1f - MathF.Cos(MathF.PI / 8f)), SphereDetail.OutlineErrorPixels((12, 4), 10f), 4);
        Assert.Equal(10f * (1f - MathF.Cos(MathF.PI / 8f)), SphereDetail.OutlineErrorPixels((8, 16), 10f), 4);
    }
}
