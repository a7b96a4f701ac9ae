using Pelterfall.Engine.Events;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;

/// <summary>Stages the win: confetti, the level-complete panel, then the won bookkeeping.</summary>
public class LevelComplete : Component
{
    public Transform confetti = null!;
    public Transform Panel_levelComplete = null!;
    public float levelWinDelay = 2f;
    public bool completingLevel;
    public GameEvent levelCompleteEvent = new();
    private bool winRecorded;
    // The completing sequence's two waits, made once: a level's end in play makes no garbage.
    private DelayedCall panelLater = null!, winLater = null!;

    protected override void OnCreated()
    {
        panelLater = new DelayedCall(this, ShowPanel);
        winLater = new DelayedCall(this, RecordWin);
    }

    public void levelComplete()
    {
        completingLevel = true;
        levelCompleteEvent.Invoke();
        confetti.GameObject.SetActive(true);
        // A second call while the first is under way would only show what is shown.
        if (!panelLater.IsRunning && !winLater.IsRunning) panelLater.Start(levelWinDelay);
    }

    private void ShowPanel()
    {
        Panel_levelComplete.GameObject.SetActive(true);
        winLater.Start(1f);
    }

    // A quit while the level-complete screen is up keeps the win the player has seen.
    protected override void OnAppQuit()
    {
        if (completingLevel) RecordWin();
    }

    private void RecordWin()
    {
        if (winRecorded) return;
        winRecorded = true;
        GamePlayManager.Instance!.levelWon();
    }
}
