namespace Pelterfall.Engine.Diagnostics;

/// <summary>
/// The diagnostic log: plain lines to standard output and to a log file in the data folder. Lines
/// may come from any thread. The previous run's file is kept beside the new one, so the log of a
/// crash survives the next start.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private const int KeptLines = 2000;
    private readonly Queue<string> recent = new();
    private StreamWriter? file;

    /// <summary>Write lines to standard output as well; tools that print JSON turn this off.</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Faults raised inside callbacks since the host started.</summary>
    public int FaultCount { get; private set; }

    public IReadOnlyCollection<string> RecentLines => recent;

    /// <summary>"log.txt" → "log.previous.txt".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    public void OpenFile(string path)
    {
        file?.Dispose();
        file = null;
        string? rollProblem = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            rollProblem = KeepPrevious(path);
            // A new file every time: never one that is there, so never through a link or into a pipe.
            file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Line($"log file {path} could not be opened: {e.Message}");
        }
        if (rollProblem != null) Line($"the previous log {path} could not be kept: {rollProblem}");
    }

    // Renames whatever is at the path (file, link, pipe or folder) to the previous copy's name.
    private static string? KeepPrevious(string path)
    {
        string previous = PreviousPath(path);
        try
        {
            if (!Present(path)) return null;
            if (Present(previous))
            {
                if (IsFolder(previous)) Directory.Delete(previous, recursive: true);
                else File.Delete(previous);
            }
            if (IsFolder(path)) Directory.Move(path, previous);
            else File.Move(path, previous);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static bool IsFolder(string path) => Directory.Exists(path) && !IsLink(path);

    private static bool Present(string path) => IsLink(path) || File.Exists(path) || Directory.Exists(path);

    public void Line(string text)
    {
        lock (recent)
        {
            recent.Enqueue(text);
            while (recent.Count > KeptLines) recent.Dequeue();
            file?.WriteLine(text);
        }
        if (EchoToConsole) Console.Out.WriteLine(text);
    }

    public void Fault(string where, Exception e)
    {
        FaultCount++;
        Line($"fault in {where}: {e}");
    }

    public bool Contains(string text)
    {
        lock (recent) return recent.Contains(text);
    }

    public int Count(string text)
    {
        lock (recent) return recent.Count(l => l == text);
    }

    public void Dispose()
    {
        lock (recent)
        {
            file?.Dispose();
            file = null;
        }
    }
}
