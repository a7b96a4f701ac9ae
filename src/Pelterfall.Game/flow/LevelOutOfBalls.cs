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

    public void gameOver_OutOfBalls()
    {
        if (levelComplete.completingLevel) return;
        outOfBallsEvent.Invoke();
        StartSequence(OutOfBalls());
    }

    private IEnumerable<Wait> OutOfBalls()
    {
        if (!levelComplete.completingLevel)
        {
            yield return Wait.For(gameOverDelay);
            if (!levelComplete.completingLevel) level_Coins.updateCoinsText();
            Panel_outOfBalls.GameObject.SetActive(true);
            yield return Wait.For(1.5f);
            if (!levelComplete.completingLevel) gpm.levelLost();
        }
        if (levelComplete.completingLevel) Panel_outOfBalls.GameObject.SetActive(false);
    }
}
