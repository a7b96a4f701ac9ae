using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;
using Pelterfall.Engine.Tweening;
using Pelterfall.Engine.UI;

/// <summary>Decides which level is played, spawns it, fades it in, and ends it by reloading the scene.</summary>
public class GameManager : Component
{
    private const string LevelResourcePrefix = "Levels/Level ";
    private const string CurrentLevelKey = "currentLevel";
    private const string LevelPathNumberKey = "levelPathNumber";
    private const float FadeDuration = 0.3f;

    private static GameManager? instance;

    public static GameManager? Instance => instance != null && instance.IsAlive ? instance : null;

    public int maxLevelNumber = 50;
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

    protected override void OnCreated() => SingleInstance.Claim(ref instance, this);

    /// <summary>Makes the next game scene start at level <paramref name="path"/> (benchmarks and tools).</summary>
    public static void ChooseLevel(Pelterfall.Engine.Host.GameHost host, int path)
    {
        host.Settings.SetInt(CurrentLevelKey, path);
        host.Settings.SetInt(LevelPathNumberKey, path);
    }

    protected override void OnStart()
    {
        ServiceSettings.Analytics(Host)?.Initialize();
        Host.Input.MultiTouchEnabled = false;
        Host.Screen.KeepAwake = true;
        SpawnLevel();
        Host.Time.TimeScale = 1f;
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
            LevelNumber = settings.GetInt(CurrentLevelKey, 0);
            levelPathNumber = settings.GetInt(LevelPathNumberKey, 0);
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
        StartSequence(RestartAfterDelay());
    }

    public void NextLevel()
    {
        Host.Settings.SetInt(CurrentLevelKey, LevelNumber + 1);
        Host.Settings.SetInt(LevelPathNumberKey, levelPathNumber + 1);
        gameWin = true;
        StartSequence(AdvanceAfterDelay());
    }

    private IEnumerable<Wait> RestartAfterDelay()
    {
        yield return Wait.For(nextLevelLoadDelay);
        Reload();
    }

    private IEnumerable<Wait> AdvanceAfterDelay()
    {
        yield return Wait.For(nextLevelLoadDelay);
        blackFade.GameObject.SetActive(true);
        blackFade.FadeTo(0.5f, FadeDuration).OnComplete(Reload);
    }

    private void Reload()
    {
        Host.Time.TimeScale = 1f;
        if (hasHitRestart) return;
        hasHitRestart = true;
        // Coins can still land between the end-of-level save and this reload; keep them.
        var saving = SavingLoadingTest.Instance;
        if (saving != null && saving.IsAlive) saving.SaveData();
        Host.Pools.DespawnAll();
        Host.Tweens.CompleteAll();
        loadingSceneBar.LoadScene(Host.Scenes.ActiveScene.BuildIndex);
    }
}
