using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Serialization;
using Pelterfall.Engine.Storage;

/// <summary>
/// Reads and writes the one save file so that a failure never costs the last good save: writes go
/// through the data folder's atomic replace, in the background, and an unreadable file is kept
/// aside, not overwritten. The last map read or written stays in memory, so a save never has to
/// read the file again.
/// </summary>
internal sealed class SaveFileStore(AtomicFile file, EngineLog log)
{
    Dictionary<string, object>? current;
    // Saves are encoded on the main thread, one after another, with room made as the scene is built: a save of a
    // few kilobytes in play makes only the bytes it hands to the worker (the heaviest level's end paid 26 KB more).
    readonly NrbfMapWriter.Encoder encoder = new(roomBytes: 32 * 1024, roomObjects: 512);

    // Once a process, at the first load: a save of every kind of record is written and read back on a worker thread,
    // so the writer and the reader are compiled long before a level's end saves and the next scene reads the file,
    // which else pay 3 to 12 ms for it in those frames.
    static int codecWarmedUp;

    public string Path => file.Path;

    /// <summary>The saved root map; an empty map when there is no file or it cannot be read.</summary>
    public Dictionary<string, object> Load()
    {
        current = ReadFile();
        if (Interlocked.Exchange(ref codecWarmedUp, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => WarmUpCodec(), null);
        return Copy(current);
    }

    /// <summary>The map of the last load or save, without reading the file again.</summary>
    public Dictionary<string, object> Current() => Copy(current ??= ReadFile());

    /// <summary>
    /// Encodes <paramref name="root"/> now and replaces the file with it in the background;
    /// <paramref name="done"/> hears whether that worked (the old file is kept when it did not).
    /// </summary>
    public void SaveInBackground(Dictionary<string, object> root, Action<bool>? done = null)
    {
        byte[] bytes = encoder.ToBytes(root);
        current = Copy(root);
        file.WriteInBackground(bytes, (ok, problem) =>
        {
            if (!ok) log.Line($"save failed, the previous save is kept: {problem}");
            done?.Invoke(ok);
        });
    }

    static void WarmUpCodec()
    {
        try
        {
            var entity = new Dictionary<string, object>
            {
                [nameof(UpgradeCalculate)] = new UpgradeCalculate.SaveData(),
                [nameof(Ball_Skins)] = new Ball_Skins.SaveData(),
                [nameof(SkinButton)] = new SkinButton.SaveData(),
            };
            SaveFileFormat.Read(SaveFileFormat.Encode(new Dictionary<string, object> { [Guid.Empty.ToString()] = entity }), out _);
        }
        catch (Exception)
        {
            // Only a cost: the first save and the next scene's read compile them instead.
        }
    }

    /// <summary>Waits for the queued writes; whether the last one reached the disk.</summary>
    public bool WaitForWrites() => file.WaitForWrites();

    Dictionary<string, object> ReadFile()
    {
        Dictionary<string, object>? root = null;
        string? Decode(byte[] bytes)
        {
            root = SaveFileFormat.Read(bytes, out string problem);
            return root != null ? null : problem;
        }
        // The next save would overwrite an unreadable file; it is kept for whoever wants to look at what went wrong.
        return file.ReadOrSetAside(SaveFileFormat.MaxBytes, Decode, "save file", "starting from an empty save") ? root ?? [] : [];
    }

    // Entity maps are replaced whole by a save, never changed in place, so a shallow copy is enough.
    // Filled by inserts, as a map read from the file is: the copying constructor would take over
    // the source's table size, which the file records.
    static Dictionary<string, object> Copy(Dictionary<string, object> root)
    {
        var copy = new Dictionary<string, object>();
        foreach (var (key, value) in root) copy.Add(key, value);
        return copy;
    }
}
