using Pelterfall.Engine.Input;
using Pelterfall.Engine.Scene;

/// <summary>
/// Stops the level: Esc or P, or the window losing focus or being minimised, opens the pause panel
/// and holds game time (physics, timed sequences, tweens and the wallet's refresh all wait on it);
/// Esc, P or RESUME goes on where it stopped. A pull in progress goes back to rest, so nothing is
/// thrown by a release during the pause. Once a level's end has begun (won, out of balls, or a
/// reload on its way) the menu no longer opens: those screens run to their end undisturbed.
/// </summary>
public class PauseMenu : Component
{
    public GameObject panel = null!;
    public SettingsPanel settings = null!;
    public Slingshot slingshot = null!;
    public LevelComplete levelComplete = null!;
    public LevelOutOfBalls levelOutOfBalls = null!;
    public GameManager gameManager = null!;

    public bool isPaused;
    private bool levelEnding;
    private float timeScaleBefore = 1f;
    private bool controlBefore;

    protected override void OnStart() => levelOutOfBalls.outOfBallsEvent.AddListener(LevelEnding);

    private void LevelEnding() => levelEnding = true;

    /// <summary>False once the level's end has begun.</summary>
    public bool CanPause => !levelEnding && !levelComplete.completingLevel && !gameManager.gameOver && !gameManager.gameWin;

    protected override void OnUpdate()
    {
        var input = Host.Input;
        if (!input.IsKeyPressed(Key.Escape) && !input.IsKeyPressed(Key.P)) return;
        if (settings.IsOpen) settings.Close();
        else if (isPaused) Resume();
        else Pause();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) Pause();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) Pause();
    }

    public void Pause()
    {
        if (isPaused || !CanPause) return;
        isPaused = true;
        if (slingshot.slingshotState == SlingshotState.Pulling)
        {
            slingshot.Player_fingerUp();
            slingshot.SetTrajectoryActive(false);
            slingshot.changeState_Idle();
        }
        controlBefore = slingshot.canControl;
        slingshot.canControl = false;
        timeScaleBefore = Host.Time.TimeScale;
        Host.Time.TimeScale = 0f;
        panel.SetActive(true);
        Host.Log.Line("paused");
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        settings.Close();
        panel.SetActive(false);
        Host.Time.TimeScale = timeScaleBefore;
        slingshot.canControl = controlBefore;
        Host.Log.Line("resumed");
    }

    /// <summary>The same road as the RETRY button: the level starts again.</summary>
    public void RestartLevel()
    {
        Resume();
        gameManager.LostGame();
    }

    public void OpenSettings()
    {
        panel.SetActive(false);
        settings.Open();
    }

    /// <summary>The settings panel was closed: back to the pause panel if the game is still paused.</summary>
    public void SettingsClosed()
    {
        if (isPaused) panel.SetActive(true);
    }

    /// <summary>Saves and ends the game through the app's quit notice.</summary>
    public void Quit() => Host.AppQuit();
}
