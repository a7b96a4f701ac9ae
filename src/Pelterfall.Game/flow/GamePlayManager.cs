using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Events;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;

/// <summary>The state of the level in play and the events that announce it; the scene's shared access point.</summary>
public class GamePlayManager : Component
{
    public static GamePlayManager? Instance;

    public bool hasGameStarted;
    public bool hasLevelLost;
    public bool hasWonLevel;
    public GameEvent levelStartEvent = new();
    public GameEvent levelWonEvent = new();
    public GameEvent levelLostEvent = new();
    public Level_Coins level_Coins = null!;
    public bool showRewardText;
    public bool randomCoinsReward;
    public LevelComplete levelComplete = null!;
    public LevelOutOfBalls levelOutOfBalls = null!;
    public UpgradeCalculate upgradeCalculate = null!;
    public SavingLoadingTest? savingLoadingTest;
    public AudioSource hitSound = null!;
    public ConveyourBelt conveyourBelt = null!;
    public float cpi_Ball_Radius;
    public MaterialPropertyBlock materialPropertyBlock = null!;

    // The win sequence's two waits, made once: a level's end in play makes no garbage.
    private DelayedCall winFirstWait = null!, winSecondWait = null!;

    protected override void OnCreated()
    {
        SingleInstance.Claim(ref Instance, this);
        winFirstWait = new DelayedCall(this, () => winSecondWait.Start(1f));
        winSecondWait = new DelayedCall(this, AnnounceWin);
        Host.Time.TargetFrameRate = 60;
        Host.Input.MultiTouchEnabled = false;
        materialPropertyBlock = new MaterialPropertyBlock();
    }

    public void StartGame()
    {
        if (hasGameStarted) return;
        hasGameStarted = true;
        levelStartEvent.Invoke();
    }

    public void levelWon()
    {
        if (hasWonLevel) return;
        UpgradeCalculate.Instance!.reset_level_upgrades();
        CountFinishedLevel();
        // One win, one commit: the advance reaches the disk first, so no crash can keep the
        // reset upgrades without it.
        GameManager.Instance?.StoreNextLevel();
        if (savingLoadingTest != null && savingLoadingTest.IsAlive) savingLoadingTest.SaveData();
        // A second win while one is under way would only find the level won.
        if (!winFirstWait.IsRunning && !winSecondWait.IsRunning) winFirstWait.Start(0.5f);
    }

    private void AnnounceWin()
    {
        if (hasWonLevel) return;
        hasWonLevel = true;
        levelWonEvent.Invoke();
        Host.Log.Line("Won");
    }

    public void levelLost()
    {
        if (hasLevelLost) return;
        hasLevelLost = true;
        CountFinishedLevel();
        if (savingLoadingTest != null && savingLoadingTest.IsAlive) savingLoadingTest.SaveData();
        levelLostEvent.Invoke();
    }

    // Saturates rather than wrapping to a negative count, which the save would refuse.
    private void CountFinishedLevel()
    {
        if (upgradeCalculate.hasPlayedTimes < int.MaxValue) upgradeCalculate.hasPlayedTimes++;
    }

    public void addToCoins(BigNumber amount) => level_Coins.addCoins(amount);

    public void hitSoundPlay() => ExtensionMethods.randomPitchPlay(hitSound);
}
