using Pelterfall.Engine.Scene;

/// <summary>Design time: gives a group of saveable objects fresh unique identifiers in one step.</summary>
public class GroupAssisgnRandomName : Component
{
    public SaveableEntity[] saveableEntities = [];

    /// <summary>A new identifier for every listed entity; states saved under the old ones no longer match.</summary>
    public void assignRandomNames()
    {
        // Every slot must be set: refuse before renaming any, so a group is never half renamed.
        int empty = Array.FindIndex(saveableEntities, e => e == null || !e.IsAlive);
        if (empty >= 0)
            throw new InvalidOperationException($"assignRandomNames: entry {empty} of '{GameObject.Name}' names no saveable object; no identifier was changed.");
        for (int i = 0; i < saveableEntities.Length; i++) saveableEntities[i].GenerateID();
    }
}
