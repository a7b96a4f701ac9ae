/*
 * Runs a named VoxelKest action on one object of a level file and saves the result. The parsed
 * action opens the level through LevelFile, finds the object, applies the delegate looked up in a
 * static table, then saves and prints a JSON summary. An exception at any step before the save
 * leaves the level file as it was.
 */
using System.CommandLine;
using System.Text.Json;

namespace Pelterfall.Tools.Commands;

/// <summary>Runs one voxel preparation action on an object of a level file and writes the level back.</summary>
public sealed class PrepareCommand : IToolCommand
{
    /// <summary>
    /// Keys come from nameof, so renaming a VoxelKest method also changes the word users type. The
    /// help text and the accepted values are both read from this table, and matching is
    /// case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Action<VoxelKest>> Actions = new(StringComparer.Ordinal)
    {
        [nameof(VoxelKest.offsetPos)] = k => k.offsetPos(),
        [nameof(VoxelKest.addVoxelScripts)] = k => k.addVoxelScripts(),
        [nameof(VoxelKest.addPieceStuff)] = k => k.addPieceStuff(),
        [nameof(VoxelKest.DestroyVoxelScript)] = k => k.DestroyVoxelScript(),
        [nameof(VoxelKest.assignVoxelCube)] = k => k.assignVoxelCube(),
    };

    public Command Build(ToolConsole console)
    {
        var action = new Argument<string>("ACTION") { Description = $"one of {string.Join(", ", Actions.Keys)}" };
        action.AcceptOnlyFromAmong([.. Actions.Keys]);
        var level = ToolOptions.LevelFile();
        var target = new Option<string>("--object") { Description = "the voxel object: its name, or its path of names from the level's root", HelpName = "NAME", Required = true };
        var seed = ToolOptions.Seed();
        var command = new Command("prepare", """Prepares a voxel object of a level: the action works on the object and its active descendants (the object's own offsetAmount, else 0.3). Prints {"level","action","object","objects"}.""")
        {
            action, level, target, seed,
        };
        command.SetAction(parsed =>
        {
            string name = parsed.GetRequiredValue(action);
            using var file = LevelFile.Open(parsed.GetRequiredValue(level), parsed.GetValue(seed));
            var obj = file.Find(parsed.GetRequiredValue(target));
            // An object prepared without a kest of its own gets one for this action only.
            var kest = obj.GetComponent<VoxelKest>();
            bool borrowed = kest == null;
            kest ??= obj.AddComponent<VoxelKest>();
            try
            {
                // The lookup cannot miss, because the parser has already refused words that are
                // not keys of the table.
                Actions[name](kest);
            }
            catch (InvalidOperationException e)
            {
                throw new ToolUsageException(e.Message);
            }
            // Counted after the action and before a borrowed kest is destroyed, since the kest
            // itself supplies the targets.
            int objects = kest.Targets().Count;
            // Must come before Save, or the borrowed kest would still be on the object when the
            // level is written.
            if (borrowed) file.Host.DestroyImmediate(kest);
            file.Save();
            console.Out.WriteLine(JsonSerializer.Serialize(new { level = file.Path, action = name, @object = obj.Name, objects }));
            return 0;
        });
        return command;
    }
}
