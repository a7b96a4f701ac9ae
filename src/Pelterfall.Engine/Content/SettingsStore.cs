using System.Text.Json;
using Pelterfall.Engine.Diagnostics;

namespace Pelterfall.Engine.Content;

/// <summary>
/// Integers and texts by key, kept in a JSON file in the data folder. Every change is written at
/// once, through a temporary file beside it, so a crash leaves either the old or the new file.
/// A file that cannot be read is set aside under a timestamped name and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly string path;
    private readonly EngineLog log;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool unsaved;

    public SettingsStore(string path, EngineLog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; the default when it is missing or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>The text under <paramref name="key"/>; the default when it is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        values[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        values[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        Changed();
    }

    /// <summary>Writes the file if a change has not reached it yet (an earlier write failed).</summary>
    public void Save()
    {
        if (!unsaved) return;
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, Serialize());
            File.Move(temp, path, overwrite: true);
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"settings could not be written to {path}: {e.Message}");
        }
    }

    private void Changed()
    {
        unsaved = true;
        Save();
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                if (values[key] is int i) json.WriteNumber(key, i);
                else json.WriteString(key, (string)values[key]);
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the file does not hold a JSON object");
            foreach (var entry in document.RootElement.EnumerateObject())
                values[entry.Name] = ReadValue(entry);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    private static object ReadValue(JsonProperty entry) => entry.Value.ValueKind switch
    {
        JsonValueKind.Number when entry.Value.TryGetInt32(out var i) => i,
        JsonValueKind.String => entry.Value.GetString()!,
        _ => throw new InvalidDataException($"'{entry.Name}' holds {entry.Value.GetRawText()}, neither an integer nor a text"),
    };

    private void SetAside(string reason)
    {
        var dir = Path.GetDirectoryName(path) ?? ".";
        var stem = $"{Path.GetFileNameWithoutExtension(path)}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
        var aside = Path.Combine(dir, stem + Path.GetExtension(path));
        for (int n = 2; File.Exists(aside); n++) aside = Path.Combine(dir, $"{stem}-{n}{Path.GetExtension(path)}");
        try
        {
            File.Move(path, aside);
            log.Line($"settings file {path} could not be read ({reason}); set aside as {Path.GetFileName(aside)}, starting with no settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"settings file {path} could not be read ({reason}) nor set aside ({e.Message}); starting with no settings");
        }
    }
}
