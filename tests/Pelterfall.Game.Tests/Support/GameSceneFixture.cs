using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Game.Tests.Support;

/// <summary>
/// The real game, booted headless in a fresh data folder over a small content folder of marker
/// levels ("Levels/Level N" holds one object named "Level N"), with scene loads counted.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    private readonly TestHost test;
    private readonly string contentDirectory;

    public GameHost Host => test.Host;

    public string DataDirectory => test.DataDirectory;

    /// <summary>How many times the game scene came into play.</summary>
    public int GameSceneLoads { get; private set; }

    public GameSceneFixture(params int[] levels) : this(null, testingKeys: false, beforeBoot: null, levels) { }

    public GameSceneFixture(bool testingKeys, params int[] levels) : this(null, testingKeys, beforeBoot: null, levels) { }

    /// <summary>As above; <paramref name="beforeBoot"/> sets the host up (services, settings) before the boot scene is built.</summary>
    public GameSceneFixture(Action<GameHost>? beforeBoot, params int[] levels) : this(null, testingKeys: false, beforeBoot, levels) { }

    /// <summary>The game over <paramref name="dataDirectory"/>, removed afterwards.</summary>
    public GameSceneFixture(string dataDirectory, params int[] levels) : this(dataDirectory, testingKeys: false, beforeBoot: null, levels) { }

    private GameSceneFixture(string? dataDirectory, bool testingKeys, Action<GameHost>? beforeBoot, int[] levels)
    {
        contentDirectory = Path.Combine(Path.GetTempPath(), "pelterfall-content-" + Guid.NewGuid().ToString("N"));
        var levelDir = Path.Combine(contentDirectory, "Levels");
        Directory.CreateDirectory(levelDir);
        foreach (var n in levels.Length == 0 ? new[] { 0, 1 } : levels)
            File.WriteAllText(Path.Combine(levelDir, $"Level {n}.json"), $"{{ \"name\": \"Level {n}\" }}");
        test = new TestHost(dataDirectory, contentDirectory, testingKeys);
        Host.Scenes.SceneActivated += s => { if (s.BuildIndex == GameBoot.GameSceneIndex) GameSceneLoads++; };
        beforeBoot?.Invoke(Host);
        GameBoot.Configure(Host);
    }

    /// <summary>Replaces the level file "Levels/Level <paramref name="n"/>" before the game scene loads it.</summary>
    public void WriteLevel(int n, string json) => File.WriteAllText(Path.Combine(contentDirectory, "Levels", $"Level {n}.json"), json);

    /// <summary>
    /// Loads the game scene at once and runs its first frame, as for a player who has finished
    /// <paramref name="finishedLevels"/> levels: none plays at once, any more sees the menu.
    /// </summary>
    public void StartGameScene(int finishedLevels = 0)
    {
        Host.Scenes.LoadNow(GameBoot.GameSceneIndex);
        Find<UpgradeCalculate>().hasPlayedTimes = finishedLevels;
        Host.Frame();
    }

    /// <summary>Loses the level with no delay before the reload and runs frames until the next game scene has loaded.</summary>
    public void LoseAndReload()
    {
        var gm = Find<GameManager>();
        gm.nextLevelLoadDelay = 0f;
        gm.LostGame();
        int loads = GameSceneLoads;
        long limit = Host.Time.FrameCount + 300;
        while (GameSceneLoads == loads)
        {
            Assert.True(Host.Time.FrameCount < limit, "the level never reloaded");
            Host.Frame();
        }
    }

    public T Find<T>() where T : class => Host.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in play");

    /// <summary>The level structure spawned in the current game scene.</summary>
    public string? SpawnedLevelName => Find<GameManager>().levelParent?.Name;

    public void Dispose()
    {
        test.Dispose();
        try { Directory.Delete(contentDirectory, recursive: true); }
        catch (IOException) { }
    }
}
