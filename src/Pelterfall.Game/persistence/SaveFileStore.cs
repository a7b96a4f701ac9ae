using System.Globalization;
using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Time;

/// <summary>
/// Reads and writes the one save file so that a failure never costs the last good save: writes go to
/// a temporary file that then replaces the old one, and an unreadable file is kept aside, not overwritten.
/// </summary>
internal sealed class SaveFileStore(string path, EngineLog log, Clock clock)
{
    /// <summary>Opens the temporary file for writing; tests replace it to make a write fail midway.</summary>
    internal Func<string, Stream> OpenForWriting = target => new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>The saved root map; an empty map when there is no file or it cannot be read.</summary>
    public Dictionary<string, object> Load()
    {
        if (!File.Exists(path)) return new Dictionary<string, object>();

        string problem;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var root = SaveFileFormat.Read(file, out problem);
            if (root != null) return root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        SetAside(problem);
        return new Dictionary<string, object>();
    }

    /// <summary>Replaces the file with <paramref name="root"/>; false, logged, with the old file kept, when that fails.</summary>
    public bool Save(Dictionary<string, object> root)
    {
        byte[] bytes = SaveFileFormat.Encode(root);
        string temporary = path + ".tmp";
        try
        {
            using (var stream = OpenForWriting(temporary))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"save failed, the previous save is kept: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    // The next save would overwrite it; keep it for whoever wants to look at what went wrong.
    void SetAside(string problem)
    {
        problem = problem.ReplaceLineEndings(" ");
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string folder = Path.GetDirectoryName(path) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(path) + ".unreadable-" + stamp;
        string extension = Path.GetExtension(path);
        string aside = Path.Combine(folder, stem + extension);
        for (int n = 2; File.Exists(aside); n++)
            aside = Path.Combine(folder, $"{stem}-{n}{extension}");
        try
        {
            File.Move(path, aside);
            log.Line($"save file unreadable ({problem}); moved aside as {Path.GetFileName(aside)}, starting from an empty save");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"save file unreadable ({problem}) and could not be moved aside ({e.Message}); starting from an empty save");
        }
    }

    // Best effort: a leftover temporary file is simply overwritten by the next save.
    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
