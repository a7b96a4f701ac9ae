using System.Numerics;
using Pelterfall.Desktop.Rendering;
using RColor = Raylib_cs.Color;

namespace Pelterfall.Desktop.Tests;

public class LayerAtlasTests
{
    /// <summary>A colour that names the picture and the texel it was written to.</summary>
    private static RColor Mark(int picture, int x, int y) => new((byte)(picture + 1), (byte)x, (byte)y, (byte)255);

    /// <summary>What nearest sampling reads at a texture coordinate of the finished atlas.</summary>
    private static RColor Sample(LayerAtlas atlas, Vector2 uv) =>
        atlas.Get((int)MathF.Floor(uv.X * LayerAtlas.Width), (int)MathF.Floor(uv.Y * atlas.Height));

    private static List<(int X, int Y, int W, int H)> Paint(LayerAtlas atlas, (int W, int H)[] sizes)
    {
        var placed = new List<(int, int, int, int)>();
        for (int p = 0; p < sizes.Length; p++)
        {
            var (w, h) = sizes[p];
            var (x, y) = atlas.Place(w, h);
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) atlas.Set(x + i, y + j, Mark(p, i, j));
            atlas.RepeatEdges(x, y, w, h);
            placed.Add((x, y, w, h));
        }
        return placed;
    }

    public static TheoryData<(int W, int H)[]> Layouts => new()
    {
        // A chunk's worst case: 16 pictures of 16 x 16 and 64 of 16 x 8 or 8 x 16, over many shelves and past the first buffer.
        Enumerable.Repeat((16, 16), 16).Concat(Enumerable.Repeat((16, 8), 32)).Concat(Enumerable.Repeat((8, 16), 32)).ToArray(),
        // Ragged sizes, one as wide as a picture may be, and single cells.
        new[] { (1, 1), (126, 2), (3, 7), (1, 1), (16, 1), (1, 16), (5, 5), (126, 1), (2, 3) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_picture_reads_back_its_own_texels_at_its_cells_and_its_own_edge_just_outside(
        (int W, int H)[] sizes)
    {
        var atlas = new LayerAtlas();
        atlas.Begin();
        var placed = Paint(atlas, sizes);

        for (int p = 0; p < placed.Count; p++)
        {
            var (x, y, w, h) = placed[p];
            Assert.True(x >= 1 && y >= 1 && x + w < LayerAtlas.Width && y + h < atlas.Height, $"picture {p} and its border lie inside");
            var first = atlas.Uv(new Vector2(x, y));
            var past = atlas.Uv(new Vector2(x + w, y + h));
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    // The middle of cell (i, j) of the quad that spans the picture.
                    var uv = first + (past - first) * new Vector2((i + 0.5f) / w, (j + 0.5f) / h);
                    Assert.Equal(Mark(p, i, j), Sample(atlas, uv));
                }
            // One texel beyond each side and corner reads the nearest edge texel, as a clamped texture would.
            for (int j = -1; j <= h; j++)
                for (int i = -1; i <= w; i++)
                    Assert.Equal(Mark(p, Math.Clamp(i, 0, w - 1), Math.Clamp(j, 0, h - 1)), atlas.Get(x + i, y + j));
        }
        Assert.Equal(new RColor(255, 255, 255, 255), Sample(atlas, atlas.Uv(atlas.PlainTexel)));
    }

    [Fact]
    public void A_new_build_starts_clear_but_for_the_white_texel()
    {
        var atlas = new LayerAtlas();
        atlas.Begin();
        Paint(atlas, Enumerable.Repeat((16, 16), 40).ToArray());
        int rowsBefore = atlas.Height;

        atlas.Begin();
        // A small chunk after a big one: nothing of the old pictures may show as ghost voxels.
        var (x, y, w, h) = Paint(atlas, new[] { (2, 2) })[0];
        Assert.True(atlas.Height < rowsBefore);
        for (int row = 0; row < rowsBefore; row++)
            for (int column = 0; column < LayerAtlas.Width; column++)
            {
                bool white = column <= 2 && row <= 2;
                bool picture = column >= x - 1 && column <= x + w && row >= y - 1 && row <= y + h;
                if (!white && !picture) Assert.Equal(0, atlas.Get(column, row).A);
            }
        Assert.Equal(new RColor(255, 255, 255, 255), Sample(atlas, atlas.Uv(atlas.PlainTexel)));
    }

    [Fact]
    public void A_picture_wider_than_the_atlas_is_refused()
    {
        var atlas = new LayerAtlas();
        atlas.Begin();
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.Place(LayerAtlas.Width - 1, 1));
    }
}
