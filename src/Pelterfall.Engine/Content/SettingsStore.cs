using System.Globalization;
using System.Text;
using System.Text.Json;
using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Storage;

namespace Pelterfall.Engine.Content;

/// <summary>
/// Integers and texts by key, kept in a JSON file in the data folder. Every change is written at
/// once, in the background, through the data folder's atomic replace, so a crash leaves either the
/// old or the new file. A file that cannot be read is set aside and the store starts empty; a value
/// that is neither an integer nor a text is dropped with one log line and the others are kept.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A few keys with short texts; anything near this size is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly AtomicFile file;
    private readonly EngineLog log;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object writeState = new();
    private bool unsaved;
    private int batchDepth;
    private bool batchChanged;

    public SettingsStore(AtomicFile file, EngineLog log)
    {
        this.file = file;
        this.log = log;
        Load();
    }

    public string Path => file.Path;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; the default when it is missing or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>
    /// The integer under <paramref name="key"/> when it lies in [<paramref name="min"/>, <paramref name="max"/>];
    /// the fallback when the key is missing, and also, with one log line, when it holds a text or a
    /// number out of that range.
    /// </summary>
    public int GetIntWithin(string key, int min, int max, int fallback)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (v is int i && i >= min && i <= max) return i;
        string held = v is string s ? $"\"{Shorten(s)}\"" : ((int)v).ToString(CultureInfo.InvariantCulture);
        log.Line($"setting {key} holds {held}, not a value from {min} to {max}; using {fallback}");
        return fallback;
    }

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

    /// <summary>Writes the file again if the last write did not reach it.</summary>
    public void Save()
    {
        lock (writeState)
            if (!unsaved) return;
        Changed();
    }

    /// <summary>Holds the writes back until the result is disposed, then writes every change at once.</summary>
    public IDisposable BeginChanges()
    {
        batchDepth++;
        return new Batch(this);
    }

    private sealed class Batch(SettingsStore store) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            if (--store.batchDepth == 0 && store.batchChanged)
            {
                store.batchChanged = false;
                store.Changed();
            }
        }
    }

    private void Changed()
    {
        if (batchDepth > 0)
        {
            batchChanged = true;
            return;
        }
        lock (writeState) unsaved = true;
        file.WriteInBackground(Serialize(), (ok, problem) =>
        {
            lock (writeState) unsaved = !ok;
            if (!ok) log.Line($"settings could not be written to {file.Path}: {problem}");
        });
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
        if (!file.ReadOrSetAside(MaxFileBytes, Parse, $"settings file {file.Path}", "starting with no settings")) values.Clear();
    }

    /// <summary>Fills the values from the file's bytes; null when that worked, else why the file is unreadable.</summary>
    private string? Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> text = bytes;
        // Editors add a byte-order mark; it says nothing about the settings.
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        try
        {
            // The JSON reader lets broken UTF-8 through until a value is read as a text.
            StrictUtf8.GetCharCount(text);
            using var document = JsonDocument.Parse(text.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return "the file does not hold a JSON object";
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (ReadValue(entry.Value) is object value) values[entry.Name] = value;
                else
                {
                    values.Remove(entry.Name);
                    log.Line($"setting '{entry.Name}' holds {Shorten(entry.Value.GetRawText())}, neither an integer nor a text; it is dropped");
                }
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            return e.Message;
        }
    }

    private static object? ReadValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number when value.TryGetInt32(out var i) => i,
        JsonValueKind.String => value.GetString()!,
        _ => null,
    };

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
