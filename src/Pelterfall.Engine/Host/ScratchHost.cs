namespace Pelterfall.Engine.Host;

/// <summary>
/// A headless host in a data folder of its own that goes with it, for design-time work and throwaway
/// runs, so nothing of it ever touches the player's data folder.
/// </summary>
public sealed class ScratchHost : IDisposable
{
    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "pelterfall-scratch-" + Guid.NewGuid().ToString("N"));

    public GameHost Host { get; }

    public ScratchHost(int seed, string? contentDirectory = null) =>
        Host = new GameHost(new GameHostOptions { DataDirectory = DataDirectory, ContentDirectory = contentDirectory, Seed = seed, EchoLog = false });

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
