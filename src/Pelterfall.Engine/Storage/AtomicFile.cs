using System.Globalization;
using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Storage;

/// <summary>What <see cref="AtomicFile.Read"/> found.</summary>
public enum StoredFileKind
{
    /// <summary>Nothing at the path: a first start.</summary>
    Missing,
    /// <summary>A regular file, read whole.</summary>
    Read,
    /// <summary>Something that must not be read: a link, a folder, an empty or special file, a file too large, a read error.</summary>
    Unusable,
}

/// <summary>The outcome of a read: the bytes, or why there are none.</summary>
public readonly record struct StoredFileRead(StoredFileKind Kind, byte[] Bytes, string Problem)
{
    public static StoredFileRead Missing => new(StoredFileKind.Missing, [], "");
}

/// <summary>
/// One file in the data folder that is replaced whole and never left half written: a write goes to
/// a temporary file beside it, is flushed to the disk and then renamed over the old file, so a crash
/// leaves either the old or the new bytes. Nothing is ever read or written through a link, and a
/// read never opens anything but a regular file with content, so a pipe or a device cannot block it.
/// </summary>
/// <remarks>
/// Background writes of all the data folder's files run one after another in the order they were
/// asked for, so a file written first is on the disk before a file written after it.
/// <see cref="WaitForWrites"/> waits for the last one. A read sees the newest bytes: those of the last
/// background write of the file still on its way, else what is on the disk once the writes have ended.
/// </remarks>
public sealed class AtomicFile
{
    private readonly EngineLog log;
    private readonly Clock clock;
    private readonly Func<string, Stream> openTemporary;
    private readonly WriteQueue queue;
    private readonly object gate = new();

    // The bytes of the newest background write of this file that has not finished yet.
    private byte[]? onItsWay;

    internal AtomicFile(string path, EngineLog log, Clock clock, Func<string, Stream> openTemporary, WriteQueue queue)
    {
        Path = path;
        this.log = log;
        this.clock = clock;
        this.openTemporary = openTemporary;
        this.queue = queue;
    }

    public string Path { get; }

    public string TemporaryPath => Path + ".tmp";

    /// <summary>The whole file when it is a regular, non-empty file of at most <paramref name="maxBytes"/>.</summary>
    public StoredFileRead Read(int maxBytes)
    {
        // Bytes still on their way to the disk are what the file is about to hold: no need to wait for the flush.
        byte[]? newest;
        lock (gate) newest = onItsWay;
        if (newest != null)
            return newest.Length <= maxBytes ? new(StoredFileKind.Read, newest, "") : new(StoredFileKind.Unusable, [], $"it is larger than {maxBytes} bytes");
        WaitForWrites();
        string? problem = Unreadable(Path);
        if (problem == "") return StoredFileRead.Missing;
        if (problem != null) return new(StoredFileKind.Unusable, [], problem);
        try
        {
            using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (!file.CanSeek) return new(StoredFileKind.Unusable, [], "it is not a regular file");
            var bytes = new byte[Math.Min(file.Length, (long)maxBytes + 1)];
            int total = 0;
            for (int n; total < bytes.Length && (n = file.Read(bytes, total, bytes.Length - total)) > 0;) total += n;
            if (total > maxBytes) return new(StoredFileKind.Unusable, [], $"it is larger than {maxBytes} bytes");
            return new(StoredFileKind.Read, total == bytes.Length ? bytes : bytes[..total], "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(StoredFileKind.Unusable, [], e.Message);
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/> now; false with <paramref name="problem"/> when
    /// that fails, and then the old file is untouched. Waits for background writes asked for earlier.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> bytes, out string problem)
    {
        WaitForWrites();
        return WriteNow(bytes, out problem);
    }

    /// <summary>
    /// Queues a replacement of the file by <paramref name="bytes"/> (which must not change afterwards)
    /// on a background thread, after every write queued before it. <paramref name="done"/> hears the
    /// outcome on that thread.
    /// </summary>
    public void WriteInBackground(byte[] bytes, Action<bool, string>? done = null)
    {
        lock (gate) onItsWay = bytes;
        queue.Add(() =>
        {
            bool ok = WriteNow(bytes, out string problem);
            lock (gate)
                if (ReferenceEquals(onItsWay, bytes)) onItsWay = null;
            done?.Invoke(ok, problem);
            return ok;
        });
    }

    /// <summary>Waits until every queued write of the data folder has finished; whether the last one succeeded.</summary>
    public bool WaitForWrites() => queue.Wait();

    /// <summary>
    /// Renames what is at the path (file, link, folder, pipe) to "name.unreadable-yyyyMMdd-HHmmss.ext",
    /// with -2, -3 … when that name is taken; the new file name, or null with the reason it failed.
    /// </summary>
    public string? SetAside(out string problem) => SetAside(Path, out problem);

    /// <summary>
    /// Hands the file's bytes to <paramref name="parse"/>, which answers null when they make sense and else why not. A file
    /// that cannot be read or parsed is set aside, so the next write does not destroy it, with one line naming it as
    /// <paramref name="what"/> and saying what the game does without it (<paramref name="then"/>); then false.
    /// </summary>
    public bool ReadOrSetAside(int maxBytes, Func<byte[], string?> parse, string what, string then)
    {
        var read = Read(maxBytes);
        if (read.Kind == StoredFileKind.Missing) return true;
        string? problem = read.Kind == StoredFileKind.Unusable ? read.Problem : parse(read.Bytes);
        if (problem == null) return true;
        // What is set aside is the file the writes on their way leave behind.
        WaitForWrites();
        string unreadable = $"{what} could not be read ({problem.ReplaceLineEndings(" ")})";
        if (SetAside(out string asideProblem) is string aside) log.Line($"{unreadable}; set aside as {aside}, {then}");
        else log.Line($"{unreadable} nor set aside ({asideProblem}); {then}");
        return false;
    }

    private string? SetAside(string path, out string problem)
    {
        string stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string folder = System.IO.Path.GetDirectoryName(path) ?? ".";
        string name = System.IO.Path.GetFileName(path);
        string extension = System.IO.Path.GetExtension(name);
        string stem = name[..^extension.Length] + ".unreadable-" + stamp;
        string aside = System.IO.Path.Combine(folder, stem + extension);
        for (int n = 2; Exists(aside); n++)
            aside = System.IO.Path.Combine(folder, $"{stem}-{n}{extension}");
        try
        {
            if (IsFolder(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            problem = "";
            return System.IO.Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private bool WriteNow(ReadOnlySpan<byte> bytes, out string problem)
    {
        string temporary = TemporaryPath;
        try
        {
            ClearTemporary(temporary);
            if (IsFolder(Path))
            {
                // A rename cannot replace a folder.
                if (SetAside(Path, out string asideProblem) is not string asideName)
                    throw new IOException($"{Path} is a folder and could not be set aside ({asideProblem})");
                log.Line($"{Path} was a folder; set aside as {asideName}");
            }
            using (var stream = openTemporary(temporary))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            // A rename replaces a link or pipe at the path itself; it never writes through it.
            File.Move(temporary, Path, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            TryDelete(temporary);
            return false;
        }
    }

    // Whatever sits at the temporary path is a leftover: a file, a link (never followed) or a folder.
    private void ClearTemporary(string temporary)
    {
        if (IsFolder(temporary) && !IsLink(temporary))
        {
            if (SetAside(temporary, out string problem) is string aside)
                log.Line($"{temporary} was a folder; set aside as {aside}");
            else
                throw new IOException($"{temporary} is a folder and could not be set aside ({problem})");
        }
        else if (Exists(temporary))
        {
            File.Delete(temporary);
        }
    }

    /// <summary>"" when nothing is there, null when it is a regular file worth opening, else why not.</summary>
    private static string? Unreadable(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "it is a symbolic link";
        if (Directory.Exists(path)) return "it is a folder";
        if (!info.Exists) return "";
        // A pipe or socket has no length; opening one for reading could wait for ever. An empty
        // file holds nothing to read either.
        if (info.Length == 0) return "it is empty or not a regular file";
        return null;
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static bool IsFolder(string path) => Directory.Exists(path) && !IsLink(path);

    private static bool Exists(string path) => IsLink(path) || File.Exists(path) || Directory.Exists(path);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path) || IsLink(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write clears it.
        }
    }
}
