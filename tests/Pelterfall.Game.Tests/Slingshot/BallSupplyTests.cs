/*
 * Follows the ball supply through a throw, the delay after it and the arrival of the next ball or
 * the loss, and checks the shop's upgrades and two of the object pools. The scene starts with five
 * balls and one waiting in the slingshot. A throw lowers the count at once and starts the wait;
 * what happens when the wait ends depends on the balls left and on whether the level is
 * completing. Tests therefore run the host to just before or just after timeBetweenThrows. The
 * slingshot stays in its Flying state until another ball is placed.
 */
using System.Numerics;

namespace Pelterfall.Game.Tests.SlingshotAndBalls;

/// <summary>The ball supply: counting, the next ball, running out, the gauge and the shop's upgrades; and the pools.</summary>
public class BallSupplyTests
{
    /// <summary>
    /// Holds the ball 0.8 to the right of the middle and 0.3 below it, then runs the frame in which
    /// it is let go. Without that frame the ball is only held, as in the length upgrade test.
    /// </summary>
    private static void Throw(SlingshotScene s)
    {
        s.HoldPulledAt(s.Middle + new Vector3(0.8f, -0.3f, 0f));
        s.Host.Frame();
    }

    [Fact]
    public void A_throw_offers_the_next_ball_after_the_delay()
    {
        using var s = new SlingshotScene();
        Throw(s);
        Assert.Equal(BallState.Thrown, s.BallComponent.State);
        Assert.False(s.Supply.canThrow);
        Assert.True(s.Supply.waitingToSpawn);
        // The count falls from 5 to 4 at the throw itself, not when the next ball arrives.
        Assert.Equal(4, s.Supply.balls_current);

        s.Host.RunSeconds(s.Supply.timeBetweenThrows + 0.05f);

        Assert.True(s.Supply.canThrow);
        Assert.False(s.Supply.waitingToSpawn);
        // The pool may hand out the thrown ball again: what counts is a ball waiting at rest.
        Assert.Equal(BallState.beforeThrown, s.BallComponent.State);
        Assert.Equal(SlingshotState.Idle, s.Slingshot.slingshotState);
        Assert.Equal(s.Slingshot.BallRestPosition.Position, s.Ball.Position);
        Assert.Equal(0, s.OutOfBallsCalls);
    }

    [Fact]
    public void The_last_ball_declares_the_loss_once_after_the_delay_and_no_ball_follows()
    {
        using var s = new SlingshotScene();
        s.Supply.balls_current = 1;
        Throw(s);
        Assert.Equal(0, s.Supply.balls_current);

        // Stops 0.05 seconds short of the delay; the next run of 0.1 ends 0.05 past it, so the
        // loss is pinned to the end of the wait.
        s.Host.RunSeconds(s.Supply.timeBetweenThrows - 0.05f);
        Assert.Equal(0, s.OutOfBallsCalls);

        s.Host.RunSeconds(0.1f);
        Assert.Equal(1, s.OutOfBallsCalls);
        Assert.False(s.Supply.canThrow);
        Assert.False(s.Supply.waitingToSpawn);
        Assert.Equal(SlingshotState.Flying, s.Slingshot.slingshotState);

        // The extra time shows that the loss is not declared again, and lets the thrown ball
        // return to its pool without a new one being taken.
        s.Host.RunSeconds(3f);
        Assert.Equal(1, s.OutOfBallsCalls);
        Assert.Equal(0, s.Pools.ballsPool[0].SpawnedCount);
    }

    [Fact]
    public void While_the_level_completes_no_further_ball_is_placed()
    {
        using var s = new SlingshotScene();
        Throw(s);
        // Set after the throw, while the wait is already running, so the state has to be looked at
        // when the delay ends. The wait then finishes without placing a ball.
        s.Complete.completingLevel = true;

        s.Host.RunSeconds(s.Supply.timeBetweenThrows + 0.1f);

        Assert.False(s.Supply.canThrow);
        Assert.False(s.Supply.waitingToSpawn);
        Assert.Equal(SlingshotState.Flying, s.Slingshot.slingshotState);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(4, false)]
    [InlineData(3, true)]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    public void The_low_balls_alert_shows_at_three_or_fewer(int balls, bool shown)
    {
        using var s = new SlingshotScene();
        s.Supply.balls_current = balls;

        // The count was written straight to the field, so the alert and the slider catch up only
        // when a frame runs.
        s.Host.Frame();

        Assert.Equal(shown, s.Supply.alertIcon_ui.ActiveSelf);
        Assert.Equal(balls, s.Supply.ballSlider.value);
    }

    [Fact]
    public void The_alert_goes_again_when_balls_are_added()
    {
        using var s = new SlingshotScene();
        s.Supply.balls_current = 2;
        s.Host.Frame();

        // Two balls and two more make 4, the smallest count at which the alert is hidden.
        s.Supply.updateBallsAmount(2, 10);
        s.Host.Frame();

        Assert.False(s.Supply.alertIcon_ui.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 15, 5, 15)]
    [InlineData(3, 12, 8, 12)]
    [InlineData(20, 10, 25, 10)]
    public void Adding_balls_sets_the_count_and_the_maximum_on_the_slider(int add, int max, int expectedCount, int expectedMax)
    {
        using var s = new SlingshotScene();

        s.Supply.updateBallsAmount(add, max);

        Assert.Equal(expectedCount, s.Supply.balls_current);
        Assert.Equal(expectedMax, s.Supply.balls_Max);
        Assert.Equal(expectedMax, s.Supply.ballSlider.maxValue);
        // The count itself may pass the maximum, but the slider stops there: 5 and 20 make 25
        // balls, shown as 10 of 10.
        Assert.Equal(Math.Min(expectedCount, expectedMax), s.Supply.ballSlider.value);
    }

    /// <summary>
    /// Length is the amount plus 1. Power is capped at 10, so 12 becomes 10 while 7.4 is kept;
    /// there is no lower limit, and -1 passes through.
    /// </summary>
    [Theory]
    [InlineData(2f, 12f, 3f, 10f)]
    [InlineData(0f, 7.4f, 1f, 7.4f)]
    [InlineData(0.5f, -1f, 1.5f, -1f)]
    public void The_length_upgrade_sets_size_length_power_and_scale_and_rests_the_slingshot(float amount, float power,
        float expectedLength, float expectedPower)
    {
        using var s = new SlingshotScene();
        var basePosition = s.Slingshot.Transform.Position;
        // The ball is held away from its rest point, so the upgrade has to bring back both the
        // Idle state and the ball's position.
        s.HoldPulledAt(s.Middle + new Vector3(0.3f, 0f, 0f));

        s.Supply.updateSlingshotHeightLength(amount, power);

        Assert.Equal(amount, s.Supply.slingshot_size);
        Assert.Equal(expectedLength, s.Supply.slingshot_Length);
        Assert.Equal(expectedPower, s.Supply.slingshot_Power);
        Assert.Equal(new Vector3(amount + 1f, amount + 1f, amount + 0.5f), s.Slingshot.Transform.LocalScale);
        Assert.Equal(SlingshotState.Idle, s.Slingshot.slingshotState);
        Assert.Equal(s.Slingshot.BallRestPosition.Position, s.Ball.Position);
        // The prong tips grew with the slingshot; the band and the middle follow them.
        Assert.Equal(s.Slingshot.leftSlingshotOrigin.Position, s.Slingshot.slingshotLeftRubber.GetPosition(0));
        // The middle sits 1.1 above the base at scale 1 and rises with the scale: an amount of 2
        // gives a scale of 3 and a height of 3.3.
        Assert.Equal(basePosition.Y + 1.1f * (amount + 1f), s.Middle.Y, 4);
        Assert.Equal(0f, s.Slingshot.distanceFromMiddle(), 4);
    }

    [Theory]
    [InlineData(false, 0.35f, 0.35f)]
    [InlineData(false, 1.5f, 1.5f)]
    [InlineData(true, 0.35f, 1f)]
    public void Balls_come_at_the_upgraded_size_and_fire_balls_at_full_size_with_the_trail_to_match(bool fireBall, float ballSize, float expected)
    {
        using var s = new SlingshotScene();
        s.Supply.ball_Size = ballSize;

        // A fire ball ignores the upgraded size, so 0.35 still gives a scale and trail width of 1.
        s.Supply.spawnBall(fireBall ? s.Pools.Fireball : s.Pools.ballsPool[1], fireBall);

        Assert.Equal(new Vector3(expected), s.Ball.LocalScale);
        Assert.Equal(expected, s.BallComponent.trailRenderer.startWidth);
        Assert.Equal(fireBall, s.Ball.GameObject.GetComponent<FireBall>() != null);
        Assert.True(s.Supply.canThrow);
    }

    [Fact]
    public void The_size_upgrade_resizes_the_waiting_ball_but_not_a_thrown_one()
    {
        using var s = new SlingshotScene();
        s.Supply.updateBallSize(0.6f);
        Assert.Equal(new Vector3(0.6f), s.Ball.LocalScale);

        Throw(s);
        s.Supply.updateBallSize(0.9f);

        // The thrown ball keeps 0.6, but the new size is remembered and given to the next ball
        // placed.
        Assert.Equal(new Vector3(0.6f), s.Ball.LocalScale);
        s.Host.RunSeconds(s.Supply.timeBetweenThrows + 0.05f);
        Assert.Equal(new Vector3(0.9f), s.Ball.LocalScale);
    }

    [Fact]
    public void Reward_texts_spread_along_x_only_around_their_anchor()
    {
        using var s = new SlingshotScene();
        var anchor = s.Pools.rewardTextSpawnPos;
        var p = anchor.Position;
        float min = float.MaxValue, max = float.MinValue;

        // Two hundred texts make the spread check below dependable. If the positions are spread
        // evenly over the 1.6 units, the chance that none lands in the outer 0.2 on a given side
        // is about 3 in a million million.
        for (int i = 0; i < 200; i++) s.Pools.spawnRewardText(3);
        foreach (var obj in s.Host.Scenes.ActiveScene.AllObjects())
        {
            // Other objects and inactive texts are passed over, since their positions say nothing
            // about the spread.
            if (obj.GetComponent<RewardText>() == null || !obj.ActiveInHierarchy) continue;
            var at = obj.Transform.Position;
            Assert.InRange(at.X, p.X - 0.8f, p.X + 0.8f);
            Assert.Equal(p.Y, at.Y);
            Assert.Equal(p.Z, at.Z);
            Assert.Equal(anchor.Rotation, obj.Transform.Rotation);
            min = Math.Min(min, at.X);
            max = Math.Max(max, at.X);
        }
        // No frame has run since the texts were spawned, so all 200 are still out.
        Assert.Equal(200, s.Pools.rewardTextPool.SpawnedCount);
        Assert.True(min < p.X - 0.6f && max > p.X + 0.6f, $"spread only over [{min}, {max}]");
    }

    [Fact]
    public void A_debris_cube_comes_out_at_the_point_asked_for()
    {
        using var s = new SlingshotScene();
        var at = new Vector3(-1f, 2f, 0f);

        var body = s.Pools.cubeRb(at);

        Assert.Equal(at, body.Transform.Position);
        // With no parent, the cube does not move along with another object after it is handed out.
        Assert.Null(body.Transform.Parent);
        Assert.Equal(1, s.Pools.smallCubes.SpawnedCount);
    }
}
