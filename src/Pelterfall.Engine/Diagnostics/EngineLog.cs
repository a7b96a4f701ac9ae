namespace Pelterfall.Engine.Diagnostics;

/// <summary>The diagnostic log: plain lines to standard output and to a log file in the data folder.</summary>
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

    public void OpenFile(string path)
    {
        file?.Dispose();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Line($"log file {path} could not be opened: {e.Message}");
        }
    }

    public void Line(string text)
    {
        lock (recent)
        {
            recent.Enqueue(text);
            while (recent.Count > KeptLines) recent.Dequeue();
        }
        if (EchoToConsole) Console.Out.WriteLine(text);
        file?.WriteLine(text);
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
        file?.Dispose();
        file = null;
    }
}
