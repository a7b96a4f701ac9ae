/*
 * Adds a picture's voxels to a level file. The options become a PicturePlacement, the level is
 * opened and the PNG loaded, PictureBaker appends the sampled entries to the generator on the
 * level's root, and the file is saved. An unreadable picture stops the command before anything is
 * baked or saved.
 */
using System.CommandLine;
using System.Text.Json;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Tools.Commands;

/// <summary>Samples a picture through the probes into a level file's generator.</summary>
public sealed class BakeCommand : IToolCommand
{
    public Command Build(ToolConsole console)
    {
        var level = ToolOptions.LevelFile();
        var picture = ToolOptions.PathOption("--picture", "PNG", "the picture, a PNG file (transparent pixels make no voxel)", "a file");
        picture.Required = true;
        var centre = ToolOptions.Point("--centre", "the picture's centre in the level root's coordinates");
        centre.Required = true;
        var columns = ToolOptions.WholeNumber("--columns", "N", "voxels across (default: one per pixel); rows follow the picture's shape", minimum: 1);
        var voxel = ToolOptions.PositiveNumber("--voxel", "SIZE", "the voxel pitch");
        voxel.DefaultValueFactory = _ => CPI_LevelGenerate.DefaultVoxelScale;
        var seed = ToolOptions.Seed();
        var command = new Command("bake", """Bakes a picture into a level: probes sample it through the game's own path and the level's generator records them. Prints {"level","picture","recorded","voxels"}.""")
        {
            level, picture, centre, columns, voxel, seed,
        };
        command.SetAction(parsed =>
        {
            // An absent --columns has no parse result and must become null, meaning one voxel per
            // pixel; its plain value would be 0, which GridFor refuses. With --columns 8 a picture
            // of 32 × 16 pixels gets 8 × 4 voxels.
            var placement = new PicturePlacement(parsed.GetValue(centre), parsed.GetResult(columns) == null ? null : parsed.GetValue(columns), parsed.GetValue(voxel));
            var png = parsed.GetRequiredValue(picture);
            using var file = LevelFile.Open(parsed.GetRequiredValue(level), parsed.GetValue(seed));
            var texture = ReadPicture(png);
            int recorded = PictureBaker.BakeInto(file.Root, texture, placement, parsed.GetValue(seed));
            file.Save();
            // Baking appends, so the two counts can differ: a level that held 100 entries and
            // records 20 prints recorded 20 and voxels 120. The generator is there by now, since
            // BakeInto adds a missing one.
            console.Out.WriteLine(JsonSerializer.Serialize(new
            {
                level = file.Path,
                picture = png,
                recorded,
                voxels = file.Root.GetComponent<CPI_LevelGenerate>()!.mapData.Count,
            }));
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Turns a missing file or invalid PNG data into a usage error that names the problem.
    /// </summary>
    private static Texture2D ReadPicture(string path)
    {
        if (!File.Exists(path)) throw new ToolUsageException($"there is no picture at {path}.");
        try
        {
            return Texture2D.LoadPng(path);
        }
        catch (InvalidDataException e)
        {
            throw new ToolUsageException($"the picture cannot be read: {e.Message}");
        }
    }
}
