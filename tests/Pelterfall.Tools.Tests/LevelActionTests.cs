/*
 * Runs the level-editing verbs against a real file made by LevelFileFixture, then reads the file
 * back to see what was written. Successful edits are checked on objects loaded into a new
 * ScratchHost, so nothing left in memory by the command can satisfy them. Refusals are checked by
 * comparing the file's bytes before and after.
 */
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Tools.Tests;

/// <summary>prepare, bake and assign-ids on a level file: the change lands in the file, and a refusal leaves it byte for byte.</summary>
public class LevelActionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one edits its own temporary
    /// folder.
    /// </summary>
    private readonly LevelFileFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads the file anew on each call. The object belongs to the given host, so the caller keeps
    /// that host alive while using it.
    /// </summary>
    private GameObject Heart(ScratchHost scratch) => fixture.Read(scratch).Transform.Find("Heart")!.GameObject;

    [Fact]
    public void Prepare_applies_the_action_to_the_object_and_its_active_cubes_and_writes_the_level_back()
    {
        var (code, output, error) = ToolRun.Run(["prepare", "addVoxelScripts", "--level", fixture.Level, "--object", "Heart"]);

        Assert.True(code == 0, error);
        // Heart itself and its two active cubes; the inactive third cube is not counted.
        Assert.Contains("\"objects\":3", output);
        using var scratch = new ScratchHost(1);
        var heart = Heart(scratch);
        foreach (var obj in new[] { heart, heart.Transform.GetChild(0).GameObject, heart.Transform.GetChild(1).GameObject })
        {
            Assert.True(obj.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(obj.GetComponent<Rigidbody>()!.FreezePositionZ);
            Assert.NotNull(obj.GetComponent<DestructableVoxel>());
            Assert.NotNull(obj.GetComponent<BoxCollider>());
            Assert.Equal(Layers.Pieces, obj.Layer);
            Assert.Null(obj.GetComponent<VoxelKest>());
        }
        // The inactive cube must come through with nothing beyond the renderer that the fixture
        // gave it.
        Assert.DoesNotContain(heart.Transform.GetChild(2).GameObject.Components, c => c is not Pelterfall.Engine.Rendering.MeshRenderer);
    }

    /// <summary>
    /// A method and not a property, because the arguments need the paths of a fixture that exists
    /// only once the test instance does. For the same reason the rows are looped over in one test
    /// instead of feeding a theory.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals(string level, string picture) => new()
    {
        { "unknown action", ["prepare", "frob", "--level", level, "--object", "Heart"], "'frob' not recognized" },
        { "no such object", ["prepare", "offsetPos", "--level", level, "--object", "Lung"], "no object" },
        { "a body is there already", ["prepare", "addPieceStuff", "--level", level, "--object", "Heart"], "already has a rigid body" },
        { "missing level file", ["prepare", "offsetPos", "--level", level + ".missing", "--object", "Heart"], "no level file" },
        { "no object given", ["prepare", "offsetPos", "--level", level], "--object" },
        { "no picture there", ["bake", "--level", level, "--picture", picture + ".missing", "--centre", "0,1,0"], "no picture" },
        { "not a picture", ["bake", "--level", level, "--picture", level, "--centre", "0,1,0"], "cannot be read" },
        { "a bad centre", ["bake", "--level", level, "--picture", picture, "--centre", "0,1"], "X,Y,Z" },
        { "a bad pitch", ["bake", "--level", level, "--picture", picture, "--centre", "0,1,0", "--voxel", "-1"], "positive number" },
        { "no group on the object", ["assign-ids", "--level", level, "--object", "Heart"], "carries no id group" },
    };

    [Fact]
    public void Bad_arguments_give_a_clear_message_exit_two_and_leave_the_file_as_it_was()
    {
        // The body that the third case trips over.
        Assert.Equal(0, ToolRun.Run(["prepare", "addVoxelScripts", "--level", fixture.Level, "--object", "Heart"]).Code);
        // Taken after the preparation above, so the comparison covers the edited level and not the
        // fixture's first version.
        byte[] before = File.ReadAllBytes(fixture.Level);
        foreach (var row in Refusals(fixture.Level, fixture.Picture))
        {
            // A theory row is an untyped object array, so the casts must follow the column order
            // of Refusals.
            var (why, args, message) = ((string)row[0], (string[])row[1], (string)row[2]);
            var (code, output, error) = ToolRun.Run(args);
            Assert.True(code == ToolsCommandLine.BadUsage, $"{why}: exit {code}, {error}");
            Assert.True(error.Contains(message), $"{why}: {error}");
            Assert.Equal("", output);
            // Checked after each case, so that the label names the one that touched the file.
            Assert.True(before.AsSpan().SequenceEqual(File.ReadAllBytes(fixture.Level)), $"{why}: the level file changed");
        }
    }

    [Fact]
    public void A_level_file_with_parts_the_tools_would_drop_is_left_alone()
    {
        // A valid level except for a component type the reader does not know; writing it back
        // would lose that component.
        File.WriteAllText(fixture.Level, """{ "name": "Level 9", "children": [ { "name": "Heart", "components": [ { "type": "SomethingNew" } ] } ] }""");
        byte[] before = File.ReadAllBytes(fixture.Level);

        var (code, _, error) = ToolRun.Run(["prepare", "assignVoxelCube", "--level", fixture.Level, "--object", "Heart"]);

        Assert.Equal(ToolsCommandLine.BadUsage, code);
        Assert.Contains("unknown component type 'SomethingNew'", error);
        Assert.Equal(before, File.ReadAllBytes(fixture.Level));
    }

    [Fact]
    public void Bake_records_every_opaque_pixel_in_the_levels_generator()
    {
        var (code, output, error) = ToolRun.Run(["bake", "--level", fixture.Level, "--picture", fixture.Picture, "--centre", "0,2,0"]);

        Assert.True(code == 0, error);
        // The fixture's picture has 3 × 2 pixels and its last one is transparent, which leaves 5.
        Assert.Contains("\"recorded\":5", output);
        using var scratch = new ScratchHost(1);
        var generator = fixture.Read(scratch).GetComponent<CPI_LevelGenerate>()!;
        Assert.True(generator.spawnLevel);
        Assert.Equal(5, generator.mapData.Count);
        // The picture is centred on height 2, so its two rows lie just above and just below that.
        Assert.All(generator.mapData, e => Assert.InRange(e.position.Y, 1.9f, 2.1f));
    }

    [Fact]
    public void Assign_ids_gives_every_listed_entity_a_new_identifier_in_the_file()
    {
        // Opens a scratch host for each reading and returns plain strings, which stay usable after
        // the host is disposed.
        string[] Ids()
        {
            using var scratch = new ScratchHost(1);
            return fixture.Read(scratch).GetComponentsInChildren<SaveableEntity>(includeInactive: true).Select(e => e.ID).ToArray();
        }
        var before = Ids();

        Assert.Equal(0, ToolRun.Run(["assign-ids", "--level", fixture.Level]).Code);
        var first = Ids();
        // The first run names no object, this one names the group's object; both must reach the
        // same two entities.
        Assert.Equal(0, ToolRun.Run(["assign-ids", "--level", fixture.Level, "--object", "Ids"]).Code);
        var second = Ids();

        Assert.Equal(new[] { "", "" }, before);
        // Two entities over two runs give four identifiers, so four distinct ones mean the second
        // run replaced both and repeated none.
        Assert.Equal(4, first.Concat(second).Distinct().Count());
        Assert.DoesNotContain("", second);
    }
}
