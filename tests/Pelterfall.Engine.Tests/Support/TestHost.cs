/*
 * Builds a GameHost on its own data folder with a fixed seed and a quiet log, and deletes the
 * folder on disposal, including one passed in by the caller.
 */
using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Tests.Support;

/// <summary>A headless host in a fresh temporary data folder, removed afterwards.</summary>
public sealed class TestHost : IDisposable
{
    public GameHost Host { get; }

    public string DataDirectory { get; }

    public TestHost(int seed = 1, bool rethrow = true, string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "pelterfall-test-" + Guid.NewGuid().ToString("N"));
        Host = new GameHost(new GameHostOptions
        {
            DataDirectory = DataDirectory,
            Seed = seed,
            RethrowCallbackFaults = rethrow,
            EchoLog = false,
        });
    }

    public void Dispose()
    {
        // The host goes first so that it has finished with its files; an IOException from the
        // delete is ignored so that leftovers don't fail a test.
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
