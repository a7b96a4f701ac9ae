/*
 * Fixes the numbers of the upgrade shop and the way UpgradeCalculate behaves inside a scene. The
 * first class works on plain instances: it sets levels, calls getStatValues and reads the prices,
 * ball limit and multiplier that call derives. The second class loads scenes through a TestHost,
 * where start order, the single Instance and saved state matter. Throughout, a level change does
 * not by itself update the prices; getStatValues has to run afterwards.
 */
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Economy;

/// <summary>
/// Instances are made with new and belong to no scene, so nothing is computed unless the test calls
/// it.
/// </summary>
public class UpgradeCalculatePriceTests
{
    /// <summary>
    /// Lets test data name an upgrade by text. An unknown name throws, so a misspelt case cannot
    /// pass by testing nothing; Cost keeps the same rule and the same names.
    /// </summary>
    static void SetLevel(UpgradeCalculate calc, string upgrade, int level)
    {
        switch (upgrade)
        {
            case "Length": calc.Level_Length = level; break;
            case "Balls": calc.Level_Balls = level; break;
            case "Power": calc.Level_Power = level; break;
            case "Size": calc.Level_Size = level; break;
            case "Conveyor": calc.Level_Conveyor = level; break;
            case "MaxBalls": calc.Level_MaxBalls = level; break;
            case "Multiplier": calc.Level_Multiplier = level; break;
            default: throw new ArgumentException(upgrade);
        }
    }

    static BigNumber Cost(UpgradeCalculate calc, string upgrade) => upgrade switch
    {
        "Length" => calc.Cost_Length,
        "Balls" => calc.Cost_Balls,
        "Power" => calc.Cost_Power,
        "Size" => calc.Cost_Size,
        "Conveyor" => calc.Cost_Conveyor,
        "MaxBalls" => calc.Cost_MaxBalls,
        "Multiplier" => calc.Cost_Multiplier,
        _ => throw new ArgumentException(upgrade),
    };

    /// <summary>
    /// Uses a new instance for each price, so no level from an earlier call takes part. The level
    /// has to be set before getStatValues, which computes from the levels it finds.
    /// </summary>
    static BigNumber PriceAt(string upgrade, int level)
    {
        var calc = new UpgradeCalculate();
        SetLevel(calc, upgrade, level);
        calc.getStatValues();
        return Cost(calc, upgrade);
    }

    public static TheoryData<string, int, int> PerLevelPrices()
    {
        // The position in each array is the level, 0 to 10, so the loop below yields 44 cases.
        // Power at index 9, for example, is 703.
        var prices = new Dictionary<string, int[]>
        {
            ["Length"] = [5, 33, 70, 110, 156, 206, 261, 322, 390, 464, 547],
            ["Balls"] = [10, 23, 37, 51, 67, 83, 100, 118, 137, 157, 178],
            ["Power"] = [25, 50, 106, 168, 236, 312, 395, 488, 590, 703, 827],
            ["Size"] = [15, 30, 64, 101, 142, 188, 238, 294, 356, 425, 500],
        };
        var data = new TheoryData<string, int, int>();
        foreach (var (upgrade, byLevel) in prices)
            for (int level = 0; level < byLevel.Length; level++)
                data.Add(upgrade, level, byLevel[level]);
        return data;
    }

    [Theory]
    [MemberData(nameof(PerLevelPrices))]
    public void Per_level_upgrades_cost_the_shop_table(string upgrade, int level, int expected)
    {
        Assert.Equal((BigNumber)expected, PriceAt(upgrade, level));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2251.5 rises to 2252 while 3002.5 falls to 3002.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 750)]
    [InlineData(2, 1501)]    // 1500.75
    [InlineData(3, 2252)]    // 2251.5, the even neighbour
    [InlineData(4, 3002)]    // 3002.5, the even neighbour
    [InlineData(10, 7514)]   // 7513.75
    public void Permanent_upgrades_share_one_curve(int level, int expected)
    {
        foreach (var upgrade in new[] { "Conveyor", "MaxBalls", "Multiplier" })
            Assert.Equal((BigNumber)expected, PriceAt(upgrade, level));
    }

    [Fact]
    public void Permanent_upgrades_follow_the_closed_form()
    {
        // Starts at 1 because level 0 has a fixed price of 500, where the formula would give 0.
        for (int level = 1; level <= 60; level++)
        {
            // At level 2 this is 1500 + 6/8 = 1500.75, rounded to 1501. Eighths are exact in a
            // double, so halves are true halves and the even rule decides them.
            double closedForm = Math.Round(750.0 * level + level * (level + 1) / 8.0, MidpointRounding.ToEven);
            Assert.Equal((BigNumber)closedForm, PriceAt("Conveyor", level));
        }
    }

    /// <summary>
    /// At level 0 the curve adds nothing, so the result is the starting value rounded to even: 2.5
    /// gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f, 2f)]
    [InlineData(0, 3.5f, 4f)]
    [InlineData(0, -2.5f, -2f)]
    [InlineData(0, 10.5f, 10f)]
    [InlineData(3, 0.5f, 110f)]   // 110.5 → 110 first, then 110.5 → 110; one rounding would give 111
    public void Starting_value_is_added_between_two_roundings(int level, float startingValue, float expected)
    {
        Assert.Equal(expected, UpgradeCalculate.calculateRequiredXp(level, 119f, 2f, 7f, startingValue));
    }

    [Fact]
    public void A_price_shows_as_a_whole_number_of_coins()
    {
        // 703 is below 900, where suffixes begin, so the price appears in full.
        Assert.Equal("703$", PriceAt("Power", 9).ScoreShow());
    }

    [Theory]
    [InlineData("Length", 5)]
    [InlineData("Balls", 10)]
    [InlineData("Power", 25)]
    [InlineData("Size", 15)]
    [InlineData("Conveyor", 500)]
    [InlineData("MaxBalls", 500)]
    [InlineData("Multiplier", 500)]
    public void A_negative_level_costs_the_level_zero_price(string upgrade, int expected)
    {
        // A level below zero must not run the curve backwards; -3 is priced like 0.
        Assert.Equal((BigNumber)expected, PriceAt(upgrade, -3));
    }

    /// <summary>
    /// The gain per level varies between 3 and 5 balls, so each level is listed. A level of -1
    /// counts as 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(0, 10)]
    [InlineData(1, 15)]
    [InlineData(2, 20)]
    [InlineData(3, 24)]
    [InlineData(4, 28)]
    [InlineData(5, 32)]
    [InlineData(6, 36)]
    [InlineData(7, 39)]
    [InlineData(8, 42)]
    [InlineData(9, 45)]
    [InlineData(10, 49)]
    public void Maximum_balls_by_level(int level, float expected)
    {
        var calc = new UpgradeCalculate { Level_MaxBalls = level };
        calc.getStatValues();
        Assert.Equal(expected, calc.MaxBallsAmount);
    }

    [Fact]
    public void Maximum_balls_count_from_the_scene_default()
    {
        // Level 2 adds 10 balls to whatever the default is: 10 becomes 20 in the table above, and
        // 12 becomes 22 here. The method is called directly, without the price computation.
        var calc = new UpgradeCalculate { defMaxBalls = 12, Level_MaxBalls = 2 };
        calc.updateMaxBallsAmount();
        Assert.Equal(22f, calc.MaxBallsAmount);
    }

    /// <summary>
    /// One plus a tenth per level, with negative levels held at 1 and no stop at level 10. Both
    /// ways of computing it must agree exactly, getStatValues and updateMultiplier alone.
    /// </summary>
    [Theory]
    [InlineData(-2, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 1.1f)]
    [InlineData(10, 2f)]
    [InlineData(11, 2.1f)]
    public void Multiplier_by_level(int level, float expected)
    {
        var computed = new UpgradeCalculate { Level_Multiplier = level };
        computed.getStatValues();
        var direct = new UpgradeCalculate { Level_Multiplier = level };
        direct.updateMultiplier();

        Assert.Equal(expected, computed.MultiplierValue);
        Assert.Equal(expected, direct.MultiplierValue);
    }

    [Fact]
    public void Price_computation_fires_its_event_once_after_every_price_is_set()
    {
        var calc = new UpgradeCalculate { Level_Power = 9, playerCoins = new BigNumber(1.5, 3) };
        var seen = new List<BigNumber>();
        // The listener records the prices as they stand when the event fires. Firing before the
        // prices were set would record a smaller sum, and firing twice would add an entry.
        calc.updatedStats_event.AddListener(() => seen.Add(calc.Cost_Multiplier + calc.Cost_Power));

        calc.getStatValues();
        Assert.Equal([(BigNumber)(500 + 703)], seen);
        // The same call also refreshes the plain double copy of the wallet, here 1.5 × 10^3.
        Assert.Equal(1500.0, calc.Double_playerCoins);

        // Raises one price from 500 to 750, so the second entry must be 1453 and cannot be a
        // repeat of 1203.
        calc.Level_Multiplier = 1;
        calc.getStatValues();
        Assert.Equal([(BigNumber)(500 + 703), (BigNumber)(750 + 703)], seen);
    }
}

/// <summary>
/// These tests need a host, because component start, object removal and scene loading are what they
/// check. The save test shares the class but uses plain instances.
/// </summary>
public class UpgradeCalculateSceneTests : IDisposable
{
    readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void Winning_a_level_resets_the_per_level_upgrades_and_leaves_stale_prices_until_the_next_computation()
    {
        UpgradeCalculate calc = null!;
        test.Load(scene => calc = scene.CreateObject("Economy").AddComponent<UpgradeCalculate>());
        calc.Level_Length = 7;
        calc.Level_Balls = 3;
        calc.Level_Power = 2;
        calc.Level_Size = 5;
        calc.Level_Conveyor = 1;
        calc.playerCoins = 1234;
        calc.hasPlayedTimes = 4;
        // Prices are computed for the raised levels first, so the values left standing after the
        // reset can be told from level-zero prices.
        calc.getStatValues();

        calc.reset_level_upgrades();

        Assert.Equal([0, 0, 0, 0], new[] { calc.Level_Length, calc.Level_Balls, calc.Level_Power, calc.Level_Size });
        // The reset puts the ball price back to its level-zero 10 at once. Length, power and size
        // keep the prices of levels 7, 2 and 5 until getStatValues runs.
        Assert.Equal((BigNumber)10, calc.Cost_Balls);
        Assert.Equal([(BigNumber)322, 106, 188], new[] { calc.Cost_Length, calc.Cost_Power, calc.Cost_Size });
        // Permanent upgrades, the wallet and the play count belong to the whole game and must
        // survive the reset.
        Assert.Equal(1, calc.Level_Conveyor);
        Assert.Equal((BigNumber)750, calc.Cost_Conveyor);
        Assert.Equal((BigNumber)1234, calc.playerCoins);
        Assert.Equal(4, calc.hasPlayedTimes);
        Assert.Equal("reset level upgrades", test.Host.Log.RecentLines.Last());

        calc.getStatValues();
        Assert.Equal([(BigNumber)5, 25, 15], new[] { calc.Cost_Length, calc.Cost_Power, calc.Cost_Size });
        Assert.Equal((BigNumber)750, calc.Cost_Conveyor);
    }

    /// <summary>
    /// Changes a level in its own start, as a component restoring data might. The new level only
    /// reaches the price if UpgradeCalculate computes after this has run.
    /// </summary>
    sealed class SetsLengthAtStart : Component
    {
        public UpgradeCalculate calc = null!;

        protected override void OnStart() => calc.Level_Length = 3;
    }

    [Fact]
    public void Prices_are_computed_after_every_other_component_has_started()
    {
        UpgradeCalculate calc = null!;
        int fired = 0;
        test.Load(scene =>
        {
            // Created first, so only its execution order can make it start last.
            calc = scene.CreateObject("Economy").AddComponent<UpgradeCalculate>();
            calc.updatedStats_event.AddListener(() => fired++);
            scene.CreateObject("Shop").AddComponent<SetsLengthAtStart>().calc = calc;
        });

        test.Host.Frame();

        // 110 is the length price at level 3; computing too early would have given 5, the price at
        // level 0.
        Assert.Equal((BigNumber)110, calc.Cost_Length);
        Assert.Equal(1, fired);
        // The computation belongs to the start, so later frames must not fire the event again.
        test.Host.RunFrames(3);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Both are created in one scene, and the first keeps Instance. The second must be gone after
    /// one frame without its listener having been called, so other code never sees prices from it.
    /// </summary>
    [Fact]
    public void A_second_instance_removes_its_object_without_pricing_anything()
    {
        UpgradeCalculate first = null!, second = null!;
        int secondFired = 0;
        test.Load(scene =>
        {
            first = scene.CreateObject("Economy").AddComponent<UpgradeCalculate>();
            second = scene.CreateObject("Economy copy").AddComponent<UpgradeCalculate>();
            second.updatedStats_event.AddListener(() => secondFired++);
        });

        test.Host.Frame();

        Assert.Same(first, UpgradeCalculate.Instance);
        Assert.False(second.GameObject.IsAlive);
        Assert.Equal(0, secondFired);
    }

    [Fact]
    public void Each_reloaded_scene_claims_the_instance_anew()
    {
        UpgradeCalculate? current = null;
        // The callback runs on each load and replaces current, so the same variable gives the
        // instance of the latest load.
        int index = test.Host.Scenes.AddToBuild(new SceneDefinition("Game",
            scene => current = scene.CreateObject("Economy").AddComponent<UpgradeCalculate>()));
        test.Host.Scenes.LoadNow(index);
        var old = current!;

        // Loading again must release the old claim. If Instance still held the earlier object, the
        // new one would be taken for a duplicate and removed.
        test.Host.Scenes.LoadNow(index);

        Assert.NotSame(old, current);
        Assert.Same(current, UpgradeCalculate.Instance);
        Assert.True(current!.IsAlive);
    }

    [Fact]
    public void Saved_state_round_trips_through_a_record_without_recomputing_prices()
    {
        // The levels and the play count are numbered 1 to 8, so two fields swapped in either
        // direction would show up.
        var source = new UpgradeCalculate
        {
            playerCoins = new BigNumber(1.25, 30),
            Level_Length = 1,
            Level_Balls = 2,
            Level_Power = 3,
            Level_Size = 4,
            Level_Conveyor = 5,
            Level_MaxBalls = 6,
            Level_Multiplier = 7,
            hasPlayedTimes = 8,
        };
        // CaptureState hands its result back untyped, and the cast also checks that it is a
        // SaveData record.
        var record = (UpgradeCalculate.SaveData)source.CaptureState();
        Assert.Equal(new BigNumber(1.25, 30), record.playerCoins_s);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8],
            new[] { record.Level_Length_s, record.Level_Balls_s, record.Level_Power_s, record.Level_Size_s,
                record.Level_Conveyor_s, record.Level_MaxBalls_s, record.Level_Multiplier_s, record.hasPlayed_s });

        var target = new UpgradeCalculate();
        target.RestoreState(record);

        Assert.Equal(source.playerCoins, target.playerCoins);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8],
            new[] { target.Level_Length, target.Level_Balls, target.Level_Power, target.Level_Size,
                target.Level_Conveyor, target.Level_MaxBalls, target.Level_Multiplier, target.hasPlayedTimes });
        // Restoring copies levels and coins only. Prices and multiplier stay at zero until
        // getStatValues is called, so whoever restores has to compute before showing or charging a
        // price.
        Assert.Equal(BigNumber.Zero, target.Cost_Length);
        Assert.Equal(0f, target.MultiplierValue);
    }
}
