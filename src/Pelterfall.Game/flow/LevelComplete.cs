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

    public void levelComplete()
    {
        completingLevel = true;
        levelCompleteEvent.Invoke();
        StartSequence(Completing());
    }

    private IEnumerable<Wait> Completing()
    {
        confetti.GameObject.SetActive(true);
        yield return Wait.For(levelWinDelay);
        Panel_levelComplete.GameObject.SetActive(true);
        yield return Wait.For(1f);
        RecordWin();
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
