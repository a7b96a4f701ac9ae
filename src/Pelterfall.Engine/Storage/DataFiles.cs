using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Storage;

/// <summary>
/// The files the game keeps in its data folder, one <see cref="AtomicFile"/> per name, so that every
/// writer of a file shares its queue of background writes.
/// </summary>
public sealed class DataFiles
{
    private readonly string folder;
    private readonly EngineLog log;
    private readonly Clock clock;
    private readonly Dictionary<string, AtomicFile> files = new(StringComparer.Ordinal);
    private readonly WriteQueue queue = new();

    internal DataFiles(string folder, EngineLog log, Clock clock)
    {
        this.folder = folder;
        this.log = log;
        this.clock = clock;
    }

    /// <summary>
    /// Opens each temporary file for writing. A new file is always created (never one that is there,
    /// so never through a link); tests replace this to make writes fail.
    /// </summary>
    public Func<string, Stream> OpenTemporary { get; set; } = DefaultOpenTemporary;

    public static Stream DefaultOpenTemporary(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>The file <paramref name="name"/> in the data folder; a plain file name, no folders.</summary>
    public AtomicFile Get(string name)
    {
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
        lock (files)
        {
            if (!files.TryGetValue(name, out var file))
                files.Add(name, file = new AtomicFile(Path.Combine(folder, name), log, clock, path => OpenTemporary(path), queue));
            return file;
        }
    }

    /// <summary>Waits for every background write; whether the last one succeeded.</summary>
    public bool WaitForWrites() => queue.Wait();
}

/// <summary>Runs jobs one at a time, in the order they were added, off the calling thread.</summary>
internal sealed class WriteQueue
{
    private readonly object gate = new();
    private Task<bool> last = Task.FromResult(true);

    public void Add(Func<bool> job)
    {
        lock (gate)
            last = last.ContinueWith(_ => job(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public bool Wait()
    {
        Task<bool> task;
        lock (gate) task = last;
        return task.GetAwaiter().GetResult();
    }
}
