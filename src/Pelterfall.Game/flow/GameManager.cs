using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;
using Pelterfall.Engine.Tweening;
using Pelterfall.Engine.UI;

/// <summary>Decides which level is played, spawns it, fades it in, and ends it by reloading the scene.</summary>
public class GameManager : Component
{
    private const string LevelResourcePrefix = "Levels/Level ";
    public const string CurrentLevelKey = "currentLevel";
    public const string LevelPathNumberKey = "levelPathNumber";
    public const float FadeDuration = 0.3f;

    /// <summary>Frames the curtain stays down, once the level is whole, for the window to finish drawing it.</summary>
    public const int MaxFramesWaitingForDrawing = 40;

    /// <summary>Pooled objects taken back per frame while the next level loads; the load waits for the last of them.</summary>
    public const int ReturnsPerFrame = 600;

    private static GameManager? instance;

    public static GameManager? Instance => instance != null && instance.IsAlive ? instance : null;

    /// <summary>The last level path the game ships.</summary>
    public const int LastLevelPath = 50;

    public int maxLevelNumber = LastLevelPath;
    public bool isTestingSpawnLevel;
    public bool spawnLevel;
    public int LevelNumber;
    public int levelPathNumber;
    public bool gameStarted;
    public bool gameOver;
    public bool gameWin;
    private bool hasHitRestart;
    public Text currentLevelText = null!;
    public float nextLevelLoadDelay;
    private bool spawnedLevel;
    public GameObject? levelParent;
    public Image blackFade = null!;
    public LoadingSceneBar loadingSceneBar = null!;

    // The level's end's waits and its reload, made once: a level's end in play makes no garbage.
    private DelayedCall restartLater = null!, advanceLater = null!;
    private Action reload = null!;

    protected override void OnCreated()
    {
        SingleInstance.Claim(ref instance, this);
        reload = Reload;
        restartLater = new DelayedCall(this, reload);
        advanceLater = new DelayedCall(this, FadeToNextLevel);
    }

    /// <summary>Makes the next game scene start at level <paramref name="path"/> (benchmarks and tools).</summary>
    public static void ChooseLevel(GameHost host, int path)
    {
        host.Settings.SetInt(CurrentLevelKey, path);
        host.Settings.SetInt(LevelPathNumberKey, path);
    }

    /// <summary>
    /// How many voxels the level the settings name will spawn from its picture; 0 for a level without one,
    /// and for a stored number that is no shipped level (the level's start reports that one).
    /// </summary>
    public static int PictureVoxelsOfComingLevel(GameHost host) =>
        ComingLevelResource(host) is { } level && host.Resources.Load(level)?.GetComponent<CPI_LevelGenerate>() is { spawnLevel: true } picture
            ? picture.mapData.Count
            : 0;

    /// <summary>How many debris cubes the box pieces of the level the settings name burst into, all told; 0 without such a level.</summary>
    public static int BoxDebrisOfComingLevel(GameHost host)
    {
        if (ComingLevelResource(host) is not { } level || host.Resources.Load(level) is not { } template) return 0;
        int debris = 0;
        foreach (var box in template.GetComponentsInChildren<Destructable>(includeInactive: true)) debris += Math.Max(0, box.cubesToBurst);
        return debris;
    }

    /// <summary>The resource of the level the settings name; null for a stored number that is no shipped level.</summary>
    public static string? ComingLevelResource(GameHost host)
    {
        int path = host.Settings.GetInt(LevelPathNumberKey, 0);
        return path is < 0 or > LastLevelPath ? null : LevelResourcePrefix + path;
    }

    protected override void OnStart()
    {
        ServiceSettings.Analytics(Host)?.Initialize();
        Host.Input.MultiTouchEnabled = false;
        Host.Screen.KeepAwake = true;
        SpawnLevel();
        Host.Time.TimeScale = 1f;
        StartSequence(FadeInOnceSpawned());
    }

    /// <summary>The level's picture, while it still takes its voxels from the pool a batch a frame; else null.</summary>
    private CPI_LevelGenerate? PictureStillSpawning() =>
        levelParent != null && levelParent.IsAlive && levelParent.GetComponent<CPI_LevelGenerate>() is { IsSpawning: true } picture &&
        picture.IsActiveAndEnabled ? picture : null;

    // The curtain lifts on the whole picture, drawn: until then nothing of it is seen, and the curtain keeps every
    // press from the play area. A window builds the picture's meshes behind it, and the first frame that shows the
    // picture must not build them all; a window that never catches up holds the curtain no longer than a moment.
    private IEnumerable<Wait> FadeInOnceSpawned()
    {
        while (PictureStillSpawning() != null) yield return Wait.NextFrame;
        for (int waited = 0; Host.Rendering.CatchingUp && waited < MaxFramesWaitingForDrawing; waited++) yield return Wait.NextFrame;
        FadeIn();
    }

    private void SpawnLevel()
    {
        if (spawnedLevel) return;
        gameWin = false;
        hasHitRestart = false;
        var settings = Host.Settings;
        if (!isTestingSpawnLevel)
        {
            LevelNumber = StoredLevel(CurrentLevelKey);
            levelPathNumber = StoredLevel(LevelPathNumberKey);
            if (levelPathNumber > maxLevelNumber)
            {
                settings.SetInt(LevelPathNumberKey, 0);
                levelPathNumber = settings.GetInt(LevelPathNumberKey, 0);
            }
            LoadLevel();
        }
        currentLevelText.text = LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (isTestingSpawnLevel && spawnLevel)
        {
            LoadLevel();
            currentLevelText.text = levelPathNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        spawnedLevel = true;
    }

    /// <summary>
    /// A stored level number: 0 when missing. Valid: a whole number in [0, int.MaxValue - 1], so the
    /// next win's + 1 cannot overflow; anything else (a text, a negative) is logged once and replaced by 0.
    /// </summary>
    private int StoredLevel(string key)
    {
        var settings = Host.Settings;
        int level = settings.GetIntWithin(key, 0, int.MaxValue - 1, 0);
        if (settings.HasKey(key)) settings.SetInt(key, level);
        return level;
    }

    private void LoadLevel()
    {
        var template = Host.Resources.Load(LevelResourcePrefix + levelPathNumber);
        if (template == null && levelPathNumber != 0)
        {
            // A missing level must not leave the player on an empty belt: play the first one instead.
            Host.Log.Line($"level resource \"{LevelResourcePrefix}{levelPathNumber}\" is missing; loading \"{LevelResourcePrefix}0\" instead");
            template = Host.Resources.Load(LevelResourcePrefix + "0");
        }
        if (template == null)
        {
            Host.Log.Line($"level resource \"{LevelResourcePrefix}0\" is missing; no level spawned");
            return;
        }
        levelParent = Host.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
    }

    private void FadeIn()
    {
        blackFade.GameObject.SetActive(true);
        blackFade.FadeTo(0f, FadeDuration).OnComplete(() => blackFade.GameObject.SetActive(false));
    }

    public void StartGame()
    {
        if (gameStarted || gameOver || gameWin) return;
        gameStarted = true;
    }

    public void LostGame()
    {
        gameOver = true;
        // Asked again while it waits (the menu's back button, the stamp), the first restart stands.
        if (!restartLater.IsRunning) restartLater.Start(nextLevelLoadDelay);
    }

    public void NextLevel()
    {
        StoreNextLevel();
        gameWin = true;
        if (!advanceLater.IsRunning) advanceLater.Start(nextLevelLoadDelay);
    }

    /// <summary>
    /// Stores the next level's numbers, in one write. The end of a won level calls this before its
    /// save, so the advance is on the disk before the reset upgrades are; calling it again stores
    /// the same numbers.
    /// </summary>
    public void StoreNextLevel()
    {
        using (Host.Settings.BeginChanges())
        {
            Host.Settings.SetInt(CurrentLevelKey, LevelNumber + 1);
            Host.Settings.SetInt(LevelPathNumberKey, levelPathNumber + 1);
        }
    }

    private void FadeToNextLevel()
    {
        blackFade.GameObject.SetActive(true);
        blackFade.FadeTo(0.5f, FadeDuration).OnComplete(reload);
    }

    private void Reload()
    {
        Host.Time.TimeScale = 1f;
        if (hasHitRestart) return;
        hasHitRestart = true;
        // Coins can still land between the end-of-level save and this reload; keep them.
        var saving = SavingLoadingTest.Instance;
        if (saving != null && saving.IsAlive) saving.SaveData();
        // Nothing more comes from the pools once they start taking everything back.
        PictureStillSpawning()?.EndSpawn();
        Host.Tweens.CompleteAll();
        loadingSceneBar.LoadScene(Host.Scenes.ActiveScene.BuildIndex);
        StartSequence(ReturnPooledObjects());
    }

    // Behind the loading panel, from the next frame on (this one cleans up memory), a bounded number a frame:
    // a picture of thousands taken back at once stalls its frame. The game scene's load waits for the last of them.
    private IEnumerable<Wait> ReturnPooledObjects()
    {
        do yield return Wait.NextFrame;
        while (Host.Pools.DespawnSome(ReturnsPerFrame) > 0);
    }
}
