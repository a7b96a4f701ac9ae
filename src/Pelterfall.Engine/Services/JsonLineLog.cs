using System.Globalization;
using System.Text.Json;
using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Storage;

namespace Pelterfall.Engine.Services;

/// <summary>
/// A file of one JSON object per line, appended and flushed line by line. Before a line would take
/// the file past <see cref="MaxBytes"/> the file is rolled over to one ".1" file beside it, so the
/// pair never holds more than twice that. A failed write is logged once until writing works again.
/// Only a regular file is appended to: a link, folder or pipe at the path is set aside first.
/// </summary>
public sealed class JsonLineLog
{
    private readonly AtomicFile file;
    private readonly EngineLog log;

    public JsonLineLog(AtomicFile file, EngineLog log)
    {
        this.file = file;
        this.log = log;
        json = new Utf8JsonWriter(buffer);
    }

    public const long MaxBytes = 1024 * 1024;

    /// <summary>Added to the file's name to name the file it rolls over to.</summary>
    public const string RolledSuffix = ".1";
    private bool failing;
    // The line is written into this buffer, kept from one line to the next: a line in play (a level's start, loss or
    // win) then makes no buffers of its own.
    private readonly MemoryStream buffer = new(512);
    private readonly Utf8JsonWriter json;

    public string Path => file.Path;

    /// <summary>The file the log rolls over to.</summary>
    public string RolledPath => Path + RolledSuffix;

    /// <summary>Appends one object: the time first, then what <paramref name="fields"/> writes.</summary>
    public void Append(DateTime time, Action<Utf8JsonWriter> fields)
    {
        lock (buffer)
        {
            var line = Line(time, fields);
            Write(line);
        }
    }

    private void Write(ReadOnlySpan<byte> line)
    {
        try
        {
            var info = new FileInfo(Path);
            if (info.LinkTarget != null || Directory.Exists(Path)) SetAside();
            // A pipe or socket looks like an empty file, and opening one could wait for ever; an empty file holds nothing.
            else if (info.Exists && info.Length == 0) File.Delete(Path);
            else if (info.Exists && info.Length + line.Length > MaxBytes) File.Move(Path, RolledPath, overwrite: true);
            // Unbuffered: the line goes down in one write, and a buffered stream makes its buffer for each line.
            using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0))
            {
                stream.Write(line);
                stream.Flush();
            }
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) log.Line($"{Path} could not be written: {e.Message}");
            failing = true;
        }
    }

    private void SetAside()
    {
        if (file.SetAside(out string problem) is string aside) log.Line($"{Path} was not a regular file; set aside as {aside}");
        else throw new IOException($"it is not a regular file and could not be set aside ({problem})");
    }

    // The time as the logs write it: local, to the millisecond, culture-free.
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fff";

    private ReadOnlySpan<byte> Line(DateTime time, Action<Utf8JsonWriter> fields)
    {
        buffer.SetLength(0);
        json.Reset(buffer);
        Span<char> text = stackalloc char[TimeFormat.Length];
        time.TryFormat(text, out int written, TimeFormat, CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time", text[..written]);
        fields(json);
        json.WriteEndObject();
        json.Flush();
        buffer.WriteByte((byte)'\n');
        return buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
    }
}
