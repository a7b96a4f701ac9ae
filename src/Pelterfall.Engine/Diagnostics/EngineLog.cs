namespace Pelterfall.Engine.Diagnostics;

/// <summary>
/// The diagnostic log: plain lines to standard output and to a log file in the data folder. Lines
/// may come from any thread. The previous run's file is kept beside the new one, so the log of a
/// crash survives the next start. The recent lines are kept as characters in a ring made once, so a
/// line given as characters (formatted in place) makes no garbage, in play or anywhere.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private const int KeptLines = 2000;
    // Under the runtime's large-object size: tests make thousands of hosts, each with its log.
    private const int KeptChars = 40_000;
    // Made with the log: the first line may well come in play, a throw's.
    private readonly char[] chars = new char[KeptChars];
    // Where each kept line's characters lie in the ring, oldest first from `oldest`.
    private readonly (int Start, int Length)[] lines = new (int, int)[KeptLines];
    private int oldest;
    private int kept;
    private int end;
    private readonly object gate = new();
    private StreamWriter? file;

    /// <summary>Write lines to standard output as well; tools that print JSON turn this off.</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Faults raised inside callbacks since the host started.</summary>
    public int FaultCount { get; private set; }

    /// <summary>The lines kept, oldest first, as they were when asked.</summary>
    public IReadOnlyCollection<string> RecentLines
    {
        get
        {
            lock (gate)
            {
                var copy = new List<string>(kept);
                for (int i = 0; i < kept; i++) copy.Add(new string(Kept(i)));
                return copy;
            }
        }
    }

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
            // Unbuffered below the writer, which flushes every line anyway: a buffered stream makes its buffer at the
            // first line, which may come in play.
            file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = true };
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

    public void Line(string text) => Line(text.AsSpan());

    public void Line(ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            Keep(text);
            file?.WriteLine(text);
        }
        if (EchoToConsole) Console.Out.WriteLine(text);
    }

    // A line that does not fit before the ring's end goes to its start; the oldest lines give way to it.
    private void Keep(ReadOnlySpan<char> text)
    {
        if (text.Length > chars.Length) text = text[..chars.Length];
        bool wraps = end + text.Length > chars.Length;
        int needed = wraps ? chars.Length - end + text.Length : text.Length;
        while (kept > 0 && (kept == KeptLines || Ahead(lines[oldest].Start) < needed))
        {
            oldest = (oldest + 1) % KeptLines;
            kept--;
        }
        int start = wraps ? 0 : end;
        text.CopyTo(chars.AsSpan(start));
        lines[(oldest + kept) % KeptLines] = (start, text.Length);
        kept++;
        end = start + text.Length;
    }

    // How far past the newest line's end a position lies, going round the ring.
    private int Ahead(int position) => position >= end ? position - end : position + chars.Length - end;

    private ReadOnlySpan<char> Kept(int i)
    {
        var (start, length) = lines[(oldest + i) % KeptLines];
        return chars.AsSpan(start, length);
    }

    public void Fault(string where, Exception e)
    {
        FaultCount++;
        Line($"fault in {where}: {e}");
    }

    public bool Contains(string text) => Count(text) > 0;

    public int Count(string text)
    {
        lock (gate)
        {
            int n = 0;
            for (int i = 0; i < kept; i++)
                if (Kept(i).SequenceEqual(text)) n++;
            return n;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
