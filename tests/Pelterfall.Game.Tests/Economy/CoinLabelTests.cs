/*
 * Covers the two labels that show money: the counter of coins earned in a level and the wallet
 * display. Each test loads a scene holding an UpgradeCalculate, whose playerCoins is the wallet,
 * and a label component that reads or adds to it. The first frame must run before anything is
 * checked, because it starts the components. After that, addCoins acts at once, while the wallet
 * label follows a timer driven by scaled game time.
 */
using Pelterfall.Engine.UI;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Economy;

public class CoinLabelTests : IDisposable
{
    readonly TestHost test = new();
    UpgradeCalculate calc = null!;
    Text label = null!;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Builds the scene and runs one frame, so the returned counter has started and the multiplier
    /// for the given level is in force. Also sets calc and label for the caller.
    /// </summary>
    Level_Coins LevelCounter(int multiplierLevel, BigNumber wallet)
    {
        Level_Coins counter = null!;
        test.Load(scene =>
        {
            calc = scene.CreateObject("Economy").AddComponent<UpgradeCalculate>();
            calc.Level_Multiplier = multiplierLevel;
            calc.playerCoins = wallet;
            var obj = scene.CreateObject("Level coins");
            label = obj.AddComponent<Text>();
            counter = obj.AddComponent<Level_Coins>();
            counter.coinText = label;
            counter.upgradeCalculate = calc;
        });
        test.Host.Frame();
        return counter;
    }

    /// <summary>
    /// Each level adds a tenth to the factor, so level 5 turns 4 coins into 6 and level 0 leaves
    /// the amount as it is.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 6.0, "+6$")]        // × 1.5
    [InlineData(1, 5, 5.5, "+5.5$")]      // × 1.1
    [InlineData(0, 1200, 1200.0, "+1.2k$")]
    public void Coins_earned_in_the_level_are_multiplied_into_the_counter_and_the_wallet(
        int multiplierLevel, int amount, double gained, string expectedLabel)
    {
        var counter = LevelCounter(multiplierLevel, wallet: 10);

        counter.addCoins(amount);

        // Compared to five decimals because the factor is a float: 5 × 1.1f is slightly more than
        // 5.5.
        Assert.Equal(gained, counter.coinCollectedInLevel.ToDouble(), 5);
        Assert.Equal(10 + gained, calc.playerCoins.ToDouble(), 5);
        Assert.Equal(expectedLabel, label.text);
        Assert.Equal(gained, counter.coinsInfo, 5);
    }

    [Fact]
    public void The_level_counter_adds_up_over_several_coins()
    {
        var counter = LevelCounter(multiplierLevel: 5, wallet: 0);

        counter.addCoins(4);
        counter.addCoins(600);

        // 6 and 900 make 906. From 900 on the label counts in thousands and cuts after one
        // decimal, so 0.906k reads 0.9k.
        Assert.Equal("+0.9k$", label.text);
        Assert.Equal((BigNumber)906, calc.playerCoins);
    }

    [Fact]
    public void The_wallet_label_shows_the_wallet_at_once_is_refreshed_one_second_in_then_trails_by_half_a_second_and_stops_with_time()
    {
        test.Load(scene =>
        {
            calc = scene.CreateObject("Economy").AddComponent<UpgradeCalculate>();
            calc.playerCoins = 1500;
            var obj = scene.CreateObject("Wallet label");
            label = obj.AddComponent<Text>();
            label.text = "scene text";
            obj.AddComponent<UI_CoinsStats>().coinText = label;
        });

        // The wallet shows from the first frame, not the scene's text; the timer still first refreshes at one second.
        test.Host.Frame();
        Assert.Equal("1.5k$", label.text);
        calc.playerCoins = 1700;
        test.Host.RunFrames(59);                 // the first frame started it; 59 more make 59/60 s
        Assert.Equal("1.5k$", label.text);
        test.Host.Frame();
        Assert.Equal("1.7k$", label.text);

        calc.playerCoins = 2_000_000;
        // After the first refresh the interval is half a second, or 30 frames: 29 must still show
        // the old amount and the next one the new.
        test.Host.RunFrames(29);
        Assert.Equal("1.7k$", label.text);
        test.Host.Frame();
        Assert.Equal("2M$", label.text);

        test.Host.Time.TimeScale = 0f;
        calc.playerCoins = 5;
        // Three seconds pass with time scaled to zero, six times the interval, and the timer must
        // not advance.
        test.Host.RunSeconds(3f);
        Assert.Equal("2M$", label.text);

        test.Host.Time.TimeScale = 1f;
        test.Host.RunSeconds(0.5f);
        Assert.Equal("5$", label.text);
    }
}
