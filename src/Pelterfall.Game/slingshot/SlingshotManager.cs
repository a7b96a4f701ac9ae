using System.Numerics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;
using Pelterfall.Engine.UI;

/// <summary>
/// The level's supply of balls and the slingshot's upgradeable numbers: places each ball in the
/// slingshot, counts what is left on the slider, offers the next ball a while after each throw and
/// declares the level lost when a throw leaves none.
/// </summary>
public class SlingshotManager : Component
{
    /// <summary>At this many balls or fewer the low-balls alert shows.</summary>
    public const int LowBallsAlert = 3;

    public const float MaximumPower = 10f;

    public static SlingshotManager? Instance;

    public float timeBetweenThrows;
    public Transform spawnPosition = null!;
    public Slingshot slingshot = null!;
    public bool canThrow;
    public bool waitingToSpawn;
    public float slingshot_size;
    public float slingshot_Length;
    public float slingshot_Power = MaximumPower;
    public int balls_current;
    public int balls_Max;
    public float damamge_power;
    public float ball_Size;
    public Slider ballSlider = null!;
    public GameObject alertIcon_ui = null!;
    public Ball_Skins ball_Skins = null!;
    public PoolManager poolManager = null!;
    public LevelComplete levelComplete = null!;

    /// <summary>The timed sequence that follows a throw, made once: a new one at every throw would be garbage in play.</summary>
    private DelayedCall delayNewBall = null!;

    protected override void OnCreated()
    {
        SingleInstance.Claim(ref Instance, this);
        delayNewBall = new DelayedCall(this, NextBallDue);
    }

    protected override void OnStart() => poolManager = PoolManager.Instance!;

    protected override void OnLateUpdate()
    {
        ballSlider.value = balls_current;
        if (balls_current <= LowBallsAlert) alertIcon_ui.SetActive(true);
        else if (alertIcon_ui.ActiveSelf) alertIcon_ui.SetActive(false);
    }

    /// <summary>Adds balls in hand and sets the most the player may hold; the shop keeps purchases within it.</summary>
    public void updateBallsAmount(int ballsToAdd, int maxBallsValue)
    {
        balls_current += ballsToAdd;
        balls_Max = maxBallsValue;
        // The range first: the slider keeps its value inside the range it has when the value is set.
        ballSlider.maxValue = balls_Max;
        ballSlider.value = balls_current;
    }

    public void updateSlingshotHeightLength(float amount, float powerAmount)
    {
        slingshot_size = amount;
        slingshot_Length = amount + 1f;
        slingshot_Power = Math.Min(powerAmount, MaximumPower);
        slingshot.Transform.LocalScale = new Vector3(slingshot_size + 1f, slingshot_size + 1f, slingshot_size + 0.5f);
        // The prong tips moved with the scale.
        slingshot.changeState_Idle();
    }

    /// <summary>Sizes the balls to come and the one waiting in the slingshot; thrown balls keep theirs.</summary>
    public void updateBallSize(float size)
    {
        ball_Size = size;
        var waiting = WaitingBall();
        waiting?.changeSize(Vector3.One * ball_Size);
    }

    /// <summary>Offers the next ordinary ball, or declares the balls exhausted.</summary>
    public void spawnNewBall()
    {
        if (balls_current > 0)
        {
            spawnBall(poolManager.ballsPool[ball_Skins.skinNumber], false);
            return;
        }
        canThrow = false;
        do_OutOfBalls();
    }

    /// <summary>Places one ball from <paramref name="ballSkinPool"/> in the slingshot, at full size or the upgraded one.</summary>
    public void spawnBall(ObjectPool ballSkinPool, bool maxSize)
    {
        if (levelComplete.completingLevel) return;
        var obj = ballSkinPool.Spawn(spawnPosition.Position, spawnPosition.Rotation);
        var ball = obj.GetComponent<Ball>()!;
        ball.changeSize(maxSize ? Vector3.One : Vector3.One * ball_Size);
        slingshot.currentBall = obj.Transform;
        canThrow = true;
        slingshot.changeState_Idle();
    }

    public void ballThrown()
    {
        canThrow = false;
        waitingToSpawn = true;
        balls_current--;
        delayNewBall.Start(timeBetweenThrows);
    }

    private void NextBallDue()
    {
        spawnNewBall();
        waitingToSpawn = false;
    }

    public void do_OutOfBalls() => GamePlayManager.Instance!.levelOutOfBalls.gameOver_OutOfBalls();

    /// <summary>The ball sitting in the slingshot and not yet thrown, if any.</summary>
    private Ball? WaitingBall()
    {
        var held = slingshot.currentBall;
        if (held == null || !held.GameObject.ActiveInHierarchy) return null;
        var ball = held.GameObject.GetComponent<Ball>();
        return ball != null && ball.State == BallState.beforeThrown ? ball : null;
    }
}
