/*
 * Renames the entities of a level's id groups in memory, then saves the level file once and prints
 * the counts as JSON. The groups are either the one on a named object or those found under the
 * root, inactive objects included. Saving comes after the whole loop, so a refusal by any group
 * leaves the file unwritten.
 */
using System.CommandLine;
using System.Text.Json;

namespace Pelterfall.Tools.Commands;

/// <summary>Gives the saveable objects listed by a level's id groups fresh identifiers and writes the level back.</summary>
public sealed class AssignIdsCommand : IToolCommand
{
    public Command Build(ToolConsole console)
    {
        var level = ToolOptions.LevelFile();
        var target = new Option<string>("--object") { Description = "only the group on this object (name or path); default: every group of the level", HelpName = "NAME" };
        var command = new Command("assign-ids", """Gives every saveable object listed by the level's id groups a new unique identifier (states saved under the old ones no longer match). Prints {"level","groups","entities"}.""")
        {
            level, target,
        };
        command.SetAction(parsed =>
        {
            using var file = LevelFile.Open(parsed.GetRequiredValue(level));
            // A named object without a group is an error of its own, so the empty check below only
            // matters when the whole level was searched.
            var groups = parsed.GetValue(target) is { } name
                ? file.Find(name).GetComponent<GroupAssisgnRandomName>() is { } one ? [one] : throw new ToolUsageException($"'{name}' carries no id group.")
                : file.Root.GetComponentsInChildren<GroupAssisgnRandomName>(includeInactive: true);
            if (groups.Count == 0) throw new ToolUsageException($"{file.Path} has no id group.");
            try
            {
                foreach (var group in groups) group.assignRandomNames();
            }
            catch (InvalidOperationException e)
            {
                // Groups renamed before the refusal are in memory only: the file is not written.
                throw new ToolUsageException(e.Message);
            }
            file.Save();
            // The entity count adds up array lengths per group, so an entity listed by two groups
            // counts twice.
            console.Out.WriteLine(JsonSerializer.Serialize(new { level = file.Path, groups = groups.Count, entities = groups.Sum(g => g.saveableEntities.Length) }));
            return 0;
        });
        return command;
    }
}
