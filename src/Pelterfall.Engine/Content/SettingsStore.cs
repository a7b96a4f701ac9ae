using Pelterfall.Engine.Diagnostics;

namespace Pelterfall.Engine.Content;

/// <summary>Integers and texts by key, kept in a JSON file in the data folder.</summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly string path;
    private readonly EngineLog log;

    public SettingsStore(string path, EngineLog log)
    {
        this.path = path;
        this.log = log;
    }
}
