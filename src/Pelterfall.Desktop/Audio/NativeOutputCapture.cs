using System.Runtime.InteropServices;

namespace Pelterfall.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's standard output and error pointed at a scratch file, and
/// hands back what was written there: without a sound card the sound libraries print dozens of
/// lines straight to the terminal, which the player has no use for.
/// </summary>
internal static partial class NativeOutputCapture
{
    private static readonly int[] Streams = [1, 2];

    public static string Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            call();
            return "";
        }
        string scratch = Path.GetTempFileName();
        var saved = new int[Streams.Length];
        Array.Fill(saved, -1);
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            using (var file = new FileStream(scratch, FileMode.Truncate, FileAccess.Write))
            {
                int target = (int)file.SafeFileHandle.DangerousGetHandle();
                for (int i = 0; i < Streams.Length; i++)
                {
                    saved[i] = Dup(Streams[i]);
                    if (saved[i] >= 0) Dup2(target, Streams[i]);
                }
                try
                {
                    call();
                }
                finally
                {
                    FlushAll(0);
                    for (int i = 0; i < Streams.Length; i++)
                        if (saved[i] >= 0) Dup2(saved[i], Streams[i]);
                }
            }
            return File.ReadAllText(scratch);
        }
        finally
        {
            foreach (int fd in saved)
                if (fd >= 0) Close(fd);
            File.Delete(scratch);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    // fflush(NULL) flushes every C stream, so nothing buffered lands on the terminal later.
    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int FlushAll(nint stream);
}
