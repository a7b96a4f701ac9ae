using Pelterfall.Engine.Content;
using Pelterfall.Engine.Scene;

/// <summary>
/// Marks an object whose saveable components go into the save file, under a fixed identifier that
/// the scene's author gives it.
/// </summary>
public class SaveableEntity : Component
{
    // Internal so that the scene's composition can set it; kept in level files that carry entities.
    [SerializeField] internal string id = "";

    public string ID => id;

    /// <summary>The records of this object's saveable components, by component class name.</summary>
    public object CaptureState()
    {
        var state = new Dictionary<string, object>();
        foreach (var saveable in SaveableComponents())
            state[saveable.GetType().Name] = saveable.CaptureState();
        return state;
    }

    /// <summary>Hands each saveable component its record; one without a record keeps its values.</summary>
    public void RestoreState(object state)
    {
        var records = (Dictionary<string, object>)state;
        foreach (var saveable in SaveableComponents())
            if (records.TryGetValue(saveable.GetType().Name, out var record))
                saveable.RestoreState(record);
    }

    /// <summary>Authoring: gives the entity a new identifier.</summary>
    public void GenerateID() => id = Guid.NewGuid().ToString();

    List<ISaveable> SaveableComponents()
    {
        var saveables = new List<ISaveable>();
        GameObject.GetComponents(saveables);
        return saveables;
    }
}
