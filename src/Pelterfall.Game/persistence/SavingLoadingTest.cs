using System.Globalization;
using Pelterfall.Engine.Scene;

/// <summary>
/// Keeps the player's progress in the save file: restores every saveable entity when the scene is
/// created, and saves when a level ends, the app goes to the background and the app quits.
/// </summary>
public class SavingLoadingTest : Component
{
    public static SavingLoadingTest? Instance;

    SaveFileStore? store;

    public string SavePath => Host.DataDirectory + "/save.txt";

    internal SaveFileStore Store => store ??= new SaveFileStore(SavePath, Host.Log, Host.Clock);

    protected override void OnCreated()
    {
        SingleInstance.Claim(ref Instance, this);
        RestoreState(LoadFile());
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected override void OnAppQuit()
    {
        bool saved = SaveData();
        string seconds = Host.Time.Time.ToString(CultureInfo.InvariantCulture);
        Host.Log.Line("Application ending after " + seconds + (saved ? " seconds...DATA SAVED" : " seconds...DATA NOT SAVED"));
    }

    /// <summary>
    /// Writes the found entities over the file's entries; entities not in the scene keep theirs.
    /// False when the file could not be written (the previous one stays).
    /// </summary>
    public bool SaveData()
    {
        var state = LoadFile();
        CaptureState(state);
        if (!SaveFile(state)) return false;
        Host.Log.Line("data saved");
        return true;
    }

    /// <summary>Authoring: restores the scene's entities from the file.</summary>
    public void LoadData() => RestoreState(LoadFile());

    /// <summary>The file's root map: entity id → component class name → record; empty without a usable file.</summary>
    public Dictionary<string, object> LoadFile() => Store.Load();

    public bool SaveFile(Dictionary<string, object> state) => Store.Save(state);

    public void CaptureState(Dictionary<string, object> state)
    {
        foreach (var entity in ActiveEntities())
            state[entity.ID] = entity.CaptureState();
    }

    public void RestoreState(Dictionary<string, object> state)
    {
        foreach (var entity in ActiveEntities())
            if (state.TryGetValue(entity.ID, out var entry))
                entity.RestoreState(entry);
    }

    /// <summary>The entities on active objects of the loaded scenes, in hierarchy order.</summary>
    List<SaveableEntity> ActiveEntities() => Host.FindObjectsOfType<SaveableEntity>();
}
