using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Bench;

/// <summary>The real game on a headless host in a fresh data folder, set to start at one level.</summary>
internal sealed class HeadlessGame : IDisposable
{
    private const float LoadSeconds = 30f;
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "pelterfall-bench-" + Guid.NewGuid().ToString("N"));

    public GameHost Host { get; }

    public HeadlessGame(int levelPath, PhysicsThreads threads, int seed = 1)
    {
        Host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, EchoLog = false, Seed = seed });
        Host.Physics.Threads = threads;
        GameManager.ChooseLevel(Host, levelPath);
        GameBoot.Configure(Host);
    }

    /// <summary>Runs frames until the game scene has spawned its level.</summary>
    public void WaitForLevel()
    {
        if (!Host.RunUntil(() => GameManager.Instance?.levelParent != null, LoadSeconds))
            throw new TimeoutException("the game scene did not spawn its level");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
