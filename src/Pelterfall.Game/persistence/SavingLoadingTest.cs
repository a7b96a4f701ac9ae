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

    public string SavePath => Host.DataDirectory + "/" + SaveFileName;

    internal SaveFileStore Store => store ??= new SaveFileStore(Host.Files.Get(SaveFileName), Host.Log);

    public const string SaveFileName = "save.txt";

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
        SaveData();
        bool saved = WaitForSaves();
        string seconds = Host.Time.Time.ToString(CultureInfo.InvariantCulture);
        Host.Log.Line("Application ending after " + seconds + (saved ? " seconds...DATA SAVED" : " seconds...DATA NOT SAVED"));
    }

    /// <summary>
    /// Writes the found entities over the saved entries; entities not in the scene keep theirs. The
    /// state is taken now and written in the background, after any earlier save; "data saved" is
    /// logged once it is on the disk, and a failed write keeps the previous file.
    /// </summary>
    public void SaveData()
    {
        var state = Store.Current();
        CaptureState(state);
        var log = Host.Log;
        Store.SaveInBackground(state, ok => { if (ok) log.Line("data saved"); });
    }

    /// <summary>Waits until every save asked for is written; false when the last one failed.</summary>
    public bool WaitForSaves() => Store.WaitForWrites();

    /// <summary>Authoring: restores the scene's entities from the file.</summary>
    public void LoadData() => RestoreState(LoadFile());

    /// <summary>The file's root map: entity id → component class name → record; empty without a usable file.</summary>
    public Dictionary<string, object> LoadFile() => Store.Load();

    /// <summary>Writes <paramref name="state"/> as the whole file; false when that failed (the previous one stays).</summary>
    public bool SaveFile(Dictionary<string, object> state)
    {
        Store.SaveInBackground(state);
        return WaitForSaves();
    }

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
