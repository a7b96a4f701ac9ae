using Pelterfall.Engine.Events;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;

/// <summary>Stages the loss when the balls run out, yielding to a win that has begun.</summary>
public class LevelOutOfBalls : Component
{
    public Transform Panel_outOfBalls = null!;
    public LevelComplete levelComplete = null!;
    public float gameOverDelay = 3f;
    public GamePlayManager gpm = null!;
    public Level_Coins level_Coins = null!;
    public GameEvent outOfBallsEvent = new();
    // The loss sequence's two waits, made once: a level's end in play makes no garbage.
    private DelayedCall panelLater = null!, lossLater = null!;

    protected override void OnCreated()
    {
        panelLater = new DelayedCall(this, ShowPanel);
        lossLater = new DelayedCall(this, DeclareLoss);
    }

    public void gameOver_OutOfBalls()
    {
        if (levelComplete.completingLevel) return;
        outOfBallsEvent.Invoke();
        // A second call while the first is under way would only find the level lost.
        if (!panelLater.IsRunning && !lossLater.IsRunning) panelLater.Start(gameOverDelay);
    }

    private void ShowPanel()
    {
        if (!levelComplete.completingLevel) level_Coins.updateCoinsText();
        Panel_outOfBalls.GameObject.SetActive(true);
        lossLater.Start(1.5f);
    }

    private void DeclareLoss()
    {
        if (!levelComplete.completingLevel) gpm.levelLost();
        else Panel_outOfBalls.GameObject.SetActive(false);
    }
}
