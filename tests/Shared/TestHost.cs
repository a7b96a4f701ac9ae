using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Testing;

/// <summary>A headless host in a fresh temporary data folder, removed afterwards.</summary>
public sealed class TestHost : IDisposable
{
    public GameHost Host { get; }

    public string DataDirectory { get; }

    public TestHost(string? dataDirectory = null, string? contentDirectory = null, bool testingKeys = false, int seed = 1, bool rethrow = true)
    {
        DataDirectory = dataDirectory ?? NewDataDirectory();
        Host = new GameHost(new GameHostOptions
        {
            DataDirectory = DataDirectory,
            ContentDirectory = contentDirectory,
            Seed = seed,
            RethrowCallbackFaults = rethrow,
            EchoLog = false,
            TestingKeys = testingKeys,
        });
    }

    public static string NewDataDirectory() =>
        Path.Combine(Path.GetTempPath(), "pelterfall-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Adds a scene composed by <paramref name="compose"/> to the build list and loads it at once.</summary>
    public Scene Load(Action<Scene> compose)
    {
        int index = Host.Scenes.AddToBuild(new SceneDefinition("Test scene " + Host.Scenes.BuildList.Count, compose));
        return Host.Scenes.LoadNow(index);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
