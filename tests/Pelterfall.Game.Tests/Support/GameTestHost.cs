using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Game.Tests.Support;

/// <summary>A headless host in a fresh temporary data folder, removed afterwards.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameHost Host { get; }

    public string DataDirectory { get; }

    public GameTestHost(string? dataDirectory = null, string? contentDirectory = null, bool testingKeys = false)
    {
        DataDirectory = dataDirectory ?? NewDataDirectory();
        Host = new GameHost(new GameHostOptions
        {
            DataDirectory = DataDirectory,
            ContentDirectory = contentDirectory,
            Seed = 1,
            RethrowCallbackFaults = true,
            EchoLog = false,
            TestingKeys = testingKeys,
        });
    }

    public static string NewDataDirectory() =>
        Path.Combine(Path.GetTempPath(), "pelterfall-game-test-" + Guid.NewGuid().ToString("N"));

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
        catch (DirectoryNotFoundException) { }
    }
}
