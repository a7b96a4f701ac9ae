/*
 * Guards the path from a text description to a shipped level: LevelSourceReader parses the text,
 * LevelBuilder turns one parsed level into JSON, and LevelSet does so for the whole set. The first
 * two tests compare the finished set with the files in the content folder and with the intended
 * growth in size. The others feed short descriptions to the reader and builder, to pin down their
 * error messages and the rules on space between pieces.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Host;
using Pelterfall.Tools.Levels;

namespace Pelterfall.Tools.Tests;

/// <summary>The whole level set built once from its descriptions, as `levels build` does.</summary>
public sealed class BuiltLevelSet
{
    /// <summary>
    /// Building the set is the costly step, so xUnit makes this fixture once and shares it among
    /// the tests of the class, which only read it.
    /// </summary>
    internal IReadOnlyList<BuiltLevel> Levels { get; } = LevelSet.Build(ContentLocator.Find());
}

/// <summary>The shipped levels are what the descriptions build, and the set has the shape the game needs.</summary>
public class LevelSetTests(BuiltLevelSet set) : IClassFixture<BuiltLevelSet>
{
    /// <summary>
    /// Fixed here and not taken from the set, so a level lost from or added to the descriptions
    /// fails the test.
    /// </summary>
    private const int LevelCount = 51;

    [Fact]
    public void Every_shipped_level_file_is_byte_for_byte_what_levels_build_makes()
    {
        // Levels must be numbered from 0 to 50 without gaps and come in that order, because the
        // tests below pick them by position.
        Assert.Equal(Enumerable.Range(0, LevelCount), set.Levels.Select(l => l.Path));
        Assert.All(set.Levels, level =>
        {
            var shipped = LevelSet.PathOf(ContentLocator.Find(), level.Path);
            Assert.True(File.Exists(shipped), $"{shipped} is missing: run `levels build`");
            Assert.True(File.ReadAllText(shipped) == level.Json, $"{shipped} differs from its description: run `levels build`");
        });
    }

    [Fact]
    public void Early_levels_are_small_pictures_carry_the_set_from_level_10_and_the_last_third_is_heavy()
    {
        Assert.All(set.Levels.Take(7), l => Assert.True(l.Voxels == 0 && l.Boxes <= 10, $"level {l.Path} is no small first level"));
        var fromTen = set.Levels.Skip(10).ToList();
        // At least three quarters, in whole numbers: of the 41 levels from 10 to 50, 31 must carry
        // voxels, since 31 * 4 = 124 reaches 123 and 30 * 4 = 120 does not.
        Assert.True(fromTen.Count(l => l.Voxels > 0) * 4 >= fromTen.Count * 3, "most levels from level 10 carry a picture");
        // 51 / 3 is 17, so this skips 34 and keeps levels 34 to 50.
        var lastThird = set.Levels.Skip(LevelCount - LevelCount / 3).ToList();
        Assert.All(lastThird, l => Assert.InRange(l.Voxels, 1500, 4500));
        Assert.True(set.Levels.Max(l => l.Voxels) >= 4000);
    }

    [Theory]
    [InlineData("tower 0 3", "before the first level")]
    [InlineData("level 1\n  tower 0 3", "level 1 comes where level 0 belongs")]
    [InlineData("level 0\n  arch 0 3", "no structure is called 'arch'")]
    [InlineData("level 0\n  tower left 3", "'left' is not a number")]
    [InlineData("level 0\n  wall 0 3", "'wall' needs more values")]
    [InlineData("level 0\n  tower 0 2.5", "'2.5' is not a whole number")]
    [InlineData("level 0\n  tower 0 0", "'0' must be at least 1")]
    [InlineData("level 0\n  tower 0 3 heigth 5", "'tower' takes no option 'heigth'")]
    [InlineData("level 0\n  picture heart 0 1 depth", "'depth' needs a value")]
    [InlineData("level 0\n  picture heart 0 1 across 0", "'0' must be at least 1")]
    public void A_description_that_cannot_be_read_names_its_line_and_fault(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => LevelSourceReader.Read(text));

        Assert.Contains(message, e.Message);
        Assert.StartsWith("line ", e.Message);
    }

    /// <summary>
    /// Towers 0.1 apart collide while towers 0.5 apart do not. The third row lifts a tower to the
    /// height of the picture, so a picture's voxels count as occupied space too.
    /// </summary>
    [Theory]
    [InlineData("tower -1.2 3\n  tower -1.3 3", true)]
    [InlineData("tower -1.2 3\n  tower -0.7 3", false)]
    [InlineData("picture heart -1.2 0.6\n  tower -1.2 2 lift 1.5", true)]
    [InlineData("picture heart -1.2 0.6\n  tower 0.7 2", false)]
    public void Pieces_that_would_share_space_are_refused(string structures, bool refused)
    {
        using var scratch = new ScratchHost(1);
        ContentTypes.Register();
        var source = LevelSourceReader.Read("level 0\n  " + structures)[0];
        var builder = new LevelBuilder(scratch.Host);

        var e = Record.Exception(() => builder.Build(source));

        // Only a format error that speaks of overlap counts as a refusal.
        Assert.Equal(refused, e is FormatException { Message: var m } && m.Contains("overlap"));
        // Another kind of exception also yields false above, so the accepted cases must prove that
        // nothing was thrown.
        if (!refused) Assert.Null(e);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void A_pictures_layers_leave_the_play_plane_to_its_debris_and_the_two_beside_it_within_a_balls_reach(int depth, int reachable)
    {
        const float half = LevelBuilder.VoxelPitch * 0.5f, smallestBall = 0.1f, tolerance = 0.005f;
        using var scratch = new ScratchHost(1);
        ContentTypes.Register();
        var source = LevelSourceReader.Read($"level 0\n  picture heart -1.2 0.6 depth {depth}")[0];

        var built = new LevelBuilder(scratch.Host).Build(source);

        // An entry is colour (4), position (3) and rotation (4); a loose voxel drops to depth 0, half a pitch either side.
        var entries = JsonNode.Parse(built.Json)!["components"]!.AsArray()
            .Single(c => (string?)c!["type"] == "CPI_LevelGenerate")!["fields"]!["mapData"]!.AsArray()
            .Select(e => e!.AsArray().Select(v => (float)v!).ToArray()).ToList();
        // Gives each voxel's distance from the plane z = 0 to its nearest face.
        var nearFaces = entries.Select(e =>
        {
            var r = Matrix4x4.CreateFromQuaternion(new Quaternion(e[7], e[8], e[9], e[10]));
            // The third column holds the z part of each of the cube's turned axes; their absolute
            // sum times half a pitch is how far the cube extends in depth. Unturned, the sum is 1
            // and the reach is just half a pitch.
            float reach = half * (MathF.Abs(r.M13) + MathF.Abs(r.M23) + MathF.Abs(r.M33));
            return MathF.Abs(e[6]) - reach;
        }).ToList();
        Assert.All(nearFaces, near => Assert.True(near >= half - tolerance, $"a voxel reaches {near:0.000} from the play plane, into the debris"));
        // Entries divided by depth is the voxel count of one layer. With depth 3, two of the three
        // layers must come within the smallest ball's 0.1 and the third must not.
        Assert.Equal(entries.Count / depth * reachable, nearFaces.Count(near => near <= smallestBall));
    }

    [Fact]
    public void A_picture_that_is_not_in_the_content_is_named_with_its_line()
    {
        using var scratch = new ScratchHost(1);
        ContentTypes.Register();
        // The valid tower puts the faulty picture on the third line, so the error must carry the
        // line of the structure and not that of its level.
        var source = LevelSourceReader.Read("level 0\n  tower 0.5 2\n  picture no_such_picture -1.2 0.6")[0];

        var e = Assert.Throws<FormatException>(() => new LevelBuilder(scratch.Host).Build(source));

        Assert.Equal("line 3: there is no picture 'no_such_picture'", e.Message);
    }
}
