using Pelterfall.Engine.Host;

/// <summary>
/// A headless host for design-time work in a data folder of its own that goes with it, so no tool
/// ever touches the player's data folder.
/// </summary>
public sealed class ScratchHost : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "pelterfall-scratch-" + Guid.NewGuid().ToString("N"));

    public GameHost Host { get; }

    public ScratchHost(int seed, string? contentDirectory = null) =>
        Host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, ContentDirectory = contentDirectory, Seed = seed, EchoLog = false });

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
