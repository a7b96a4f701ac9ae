/*
 * Checks the upgrade shop in the real game scene: prices, effects, limits, button states and what
 * a save brings back. Each test opens a ShopScene, puts coins in the wallet, presses a handler and
 * reads the calculator, the shop labels and the slingshot. Purchases change labels and levels at
 * once, but a button's interactable state is checked after a frame. Starting levels go in through
 * the ShopScene callback, which runs before the first frame as a restore would. ShopScene.Load
 * replaces the part references, so later checks read the new scene.
 */
using System.Globalization;

namespace Pelterfall.Game.Tests.Shop;

public class UpgradeShopTests
{
    [Fact]
    public void Thirty_two_coins_buy_the_first_length_level()
    {
        using var s = new ShopScene();
        s.Calc.playerCoins = 32;

        s.Shop.ButtonPress_Length();

        // The first level costs 5, and 32 - 5 leaves 27.
        Assert.Equal((BigNumber)27, s.Calc.playerCoins);
        Assert.Equal(1, s.Calc.Level_Length);
        Assert.Equal(0.05f, s.Supply.slingshot_size);
        Assert.Equal(7.6f, s.Supply.slingshot_Power, 5);
        Assert.Equal("33$", s.Shop.lengthCostText.text);
    }

    [Fact]
    public void Two_length_levels_give_the_same_power_bought_or_restored()
    {
        using var s = new ShopScene();
        s.Calc.playerCoins = 1000;
        s.Shop.ButtonPress_Length();
        Assert.Equal(7.6f, s.Supply.slingshot_Power, 5);
        s.Shop.ButtonPress_Length();
        // Each level adds 0.2 to the power and 0.05 to the size.
        Assert.Equal(7.8f, s.Supply.slingshot_Power, 5);

        s.Game.Find<SavingLoadingTest>().SaveData();
        // The level comes from the file and the power is worked out again from it. Applying the
        // levels twice would give more than 7.8.
        s.Load();

        Assert.Equal(2, s.Calc.Level_Length);
        Assert.Equal(7.8f, s.Supply.slingshot_Power, 5);
        Assert.Equal(0.1f, s.Supply.slingshot_size, 5);
    }

    [Fact]
    public void Power_raises_the_damage_factor_and_stops_at_a_blast_radius_of_one()
    {
        using var s = new ShopScene();
        s.Calc.playerCoins = new BigNumber(1, 9);
        var factors = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // Checked before each press, so the limit must not show until the tenth purchase.
            Assert.NotEqual(UpgradeManager.MaxS, s.Shop.powerCostText.text);
            s.Shop.ButtonPress_Power();
            factors.Add(s.Supply.damamge_power);
        }

        Assert.Equal([1f, 2f, 3f], factors.Take(3));
        // The radius starts at 0.5 and grows by 0.05 a level, so ten levels bring it to 1. The
        // check allows for float sums that end slightly above.
        Assert.True(s.Shop.blastRadius >= 1f);
        Assert.Equal(UpgradeManager.MaxS, s.Shop.powerCostText.text);
        s.Game.Host.Frame();
        Assert.False(s.Shop.Button_power.interactable);
    }

    [Fact]
    public void Size_reaches_its_maximum_after_twenty_six_levels_and_never_grows_past_it()
    {
        using var s = new ShopScene();
        s.Calc.playerCoins = new BigNumber(1, 12);
        // The size starts at 0.2 and grows by 0.05 a level: 0.2 + 26 × 0.05 = 1.5.
        for (int i = 0; i < 26; i++) s.Shop.ButtonPress_Size();

        Assert.Equal(1.5f, s.Shop.currentSize);
        Assert.Equal(1.5f, s.Supply.ball_Size);
        Assert.Equal(UpgradeManager.MaxS, s.Shop.SizeCostText.text);

        // The handler itself does not look at the limit: only the button keeps it from being pressed.
        s.Shop.ButtonPress_Size();
        // The extra press still counts as a level, but the size stays at its maximum.
        Assert.Equal(27, s.Calc.Level_Size);
        Assert.Equal(1.5f, s.Shop.currentSize);
        s.Game.Host.Frame();
        Assert.False(s.Shop.Button_Size.interactable);
    }

    [Fact]
    public void The_first_multiplier_level_shows_the_badge()
    {
        using var s = new ShopScene();
        Assert.False(s.Shop.piggyUI.GameObject.ActiveSelf);
        Assert.Equal("0", s.Shop.multiplierLevelText.text);
        s.Calc.playerCoins = 500;

        s.Shop.ButtonPress_Multiplier();

        Assert.Equal("x1.1", s.Shop.multiplierTextUI.text);
        Assert.Equal("1", s.Shop.multiplierLevelText.text);
        Assert.True(s.Shop.piggyUI.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_multiplier_reads_in_the_devices_number_format()
    {
        // The culture belongs to the thread, which other tests may use afterwards, so it is put
        // back even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // The level is set before the first frame, so the label is written under the German
            // culture, with a decimal comma.
            using var s = new ShopScene(calc => calc.Level_Multiplier = 1);
            Assert.Equal("x1,1", s.Shop.multiplierTextUI.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_max_balls_level_raises_the_maximum_without_balls_in_hand()
    {
        using var s = new ShopScene();
        int inHand = s.Supply.balls_current;
        s.Calc.playerCoins = 500;

        s.Shop.ButtonPress_MaxBalls();

        // One level adds 5 to the maximum of 10.
        Assert.Equal(15, s.Supply.balls_Max);
        Assert.Equal(inHand, s.Supply.balls_current);
        Assert.Equal("1", s.Shop.MaxBallsLevelText.text);
    }

    [Fact]
    public void The_saved_levels_are_applied_once_a_scene()
    {
        using var s = new ShopScene(calc =>
        {
            calc.Level_Length = 2;
            calc.Level_Balls = 1;
            calc.Level_Power = 3;
            calc.Level_Conveyor = 4;
        });
        // Kept so that the repeated calls below can be compared with the state after the first
        // frame.
        int balls = s.Supply.balls_current;
        float power = s.Supply.slingshot_Power;
        float radius = s.Shop.blastRadius;
        Assert.Equal(7.8f, power, 5);
        Assert.Equal(0.65f, radius, 5);
        Assert.Equal(0.5f, s.Game.Find<ConveyourBelt>().ConveyourBelt_Speed, 5);

        // Both calls run again over levels that were already applied. If they added the three
        // power levels once more, the radius would go from 0.65 to 0.8.
        s.Shop.refreshUpdates();
        s.Calc.getStatValues();

        Assert.Equal(balls, s.Supply.balls_current);
        Assert.Equal(power, s.Supply.slingshot_Power);
        Assert.Equal(radius, s.Shop.blastRadius);
        Assert.Equal("4", s.Shop.ConveyorLevelText.text);
    }

    [Fact]
    public void Bought_balls_come_at_once_and_again_when_the_level_is_played_again()
    {
        using var s = new ShopScene();
        int start = s.Supply.balls_current;
        s.Calc.playerCoins = 1000;

        s.Shop.ButtonPress_Balls();
        Assert.Equal(start + 3, s.Supply.balls_current);

        // A lost level reloads the scene with the level's upgrades kept.
        s.Game.Find<SavingLoadingTest>().SaveData();
        // The reload starts from the scene's own ball count and adds the level's 3 balls again, so
        // the total is the same as right after buying.
        s.Load();
        Assert.Equal(1, s.Calc.Level_Balls);
        Assert.Equal(start + 3, s.Supply.balls_current);
    }

    public static TheoryData<string, int> Limits => new()
    {
        // Upgrade, levels bought when it reaches its limit: length 2 at 0.05 a level; balls once the hand holds the maximum of 10.
        { "length", 40 },
        { "balls", 2 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Length_and_balls_show_max_and_grey_out_at_their_limit(string upgrade, int levelsAtLimit)
    {
        using var s = new ShopScene();
        s.Calc.playerCoins = new BigNumber(1, 15);
        var (buy, price, button) = upgrade == "length"
            ? ((Action)s.Shop.ButtonPress_Length, s.Shop.lengthCostText, s.Shop.Button_Length)
            : (s.Shop.ButtonPress_Balls, s.Shop.BallsCostText, s.Shop.Button_Balls);

        // Starting at 1 leaves one purchase to go: 39 of 40 for length. The checks before and
        // after the last one pin the exact level of the limit.
        for (int i = 1; i < levelsAtLimit; i++) buy();
        s.Game.Host.Frame();
        Assert.NotEqual(UpgradeManager.MaxS, price.text);
        Assert.True(button.interactable);

        buy();
        s.Game.Host.Frame();
        Assert.Equal(UpgradeManager.MaxS, price.text);
        Assert.False(button.interactable);
    }

    // The per-level prices run out of single precision long before: length past level 900 costs infinitely much.
    public static TheoryData<string> PermanentUpgrades => ["Conveyor", "MaxBalls", "Multiplier"];

    [Theory]
    [MemberData(nameof(PermanentUpgrades))]
    public void No_level_is_sold_past_the_highest_a_save_holds_so_the_next_start_still_reads_the_save(string upgrade)
    {
        // Starts one level below the highest, so the first press reaches it and the second has to
        // be refused.
        using var s = new ShopScene(calc => LevelOf(calc, upgrade) = UpgradeCalculate.MaxSavedLevel - 1);
        // The handler is looked up by name, so renaming a ButtonPress method breaks this test when
        // it runs, not when it compiles.
        var buy = typeof(UpgradeManager).GetMethod("ButtonPress_" + upgrade)!.CreateDelegate<Action>(s.Shop);
        s.Calc.playerCoins = new BigNumber(1, 30);

        buy();
        // Taken between the two presses, so a refused purchase that still took coins would show.
        var wallet = s.Calc.playerCoins;
        buy();

        Assert.Equal(UpgradeCalculate.MaxSavedLevel, LevelOf(s.Calc, upgrade));
        Assert.Equal(wallet, s.Calc.playerCoins);
        s.Game.Find<SavingLoadingTest>().SaveData();
        // The reload proves that a save holding the highest level can still be read.
        s.Load();
        Assert.Equal(UpgradeCalculate.MaxSavedLevel, LevelOf(s.Calc, upgrade));
        var (label, button) = upgrade switch
        {
            "Conveyor" => (s.Shop.ConveyorCostText, s.Shop.Button_Conveyor),
            "MaxBalls" => (s.Shop.MaxBallsCostText, s.Shop.Button_MaxBalls),
            _ => (s.Shop.multiplierCostText, s.Shop.Button_multiplier),
        };
        Assert.Equal(UpgradeManager.MaxS, label.text);
        Assert.False(button.interactable);
    }

    /// <summary>
    /// Returns a reference to the field, so callers can assign through it as well as read it. Names
    /// other than the first two select the multiplier.
    /// </summary>
    static ref int LevelOf(UpgradeCalculate calc, string upgrade)
    {
        switch (upgrade)
        {
            case "Conveyor": return ref calc.Level_Conveyor;
            case "MaxBalls": return ref calc.Level_MaxBalls;
            default: return ref calc.Level_Multiplier;
        }
    }

    [Fact]
    public void A_purchase_without_enough_coins_changes_nothing()
    {
        using var s = new ShopScene();
        // One coin short of the first level's price of 5.
        s.Calc.playerCoins = 4;
        float power = s.Supply.slingshot_Power;

        s.Shop.ButtonPress_Length();

        Assert.Equal((BigNumber)4, s.Calc.playerCoins);
        Assert.Equal(0, s.Calc.Level_Length);
        Assert.Equal(power, s.Supply.slingshot_Power);
    }

    /// <summary>
    /// The first level costs exactly 500, and the full price is enough. At level 30 the price lies
    /// above 22000 and at most 23000.
    /// </summary>
    [Theory]
    [InlineData(0, 499, false)]
    [InlineData(0, 500, true)]
    [InlineData(30, 23000, true)]
    [InlineData(30, 22000, false)]
    public void The_conveyor_button_follows_the_wallet_at_any_level(int level, int coins, bool available)
    {
        using var s = new ShopScene(calc => calc.Level_Conveyor = level);
        s.Calc.playerCoins = coins;
        s.Game.Host.Frame();
        Assert.Equal(available, s.Shop.Button_Conveyor.interactable);
        // A button greyed for lack of coins must still show its price, not the maximum label.
        Assert.NotEqual(UpgradeManager.MaxS, s.Shop.ConveyorCostText.text);
    }

    [Fact]
    public void An_unaffordable_buy_button_is_greyed_and_a_click_on_it_buys_nothing()
    {
        using var s = new ShopScene();
        s.Calc.playerCoins = 3;
        s.Game.Host.Frame();
        Assert.False(s.Shop.Button_Length.interactable);
        Assert.NotEqual(s.Shop.Button_Length.normalColor, s.Shop.Button_Length.CurrentTint);

        // Raises the click directly while the button is greyed. The level is checked at the end,
        // after the button is available again, and must still be 0.
        s.Shop.Button_Length.onClick.Invoke();
        s.Calc.playerCoins = 5;
        s.Game.Host.Frame();
        Assert.True(s.Shop.Button_Length.interactable);
        Assert.Equal(0, s.Calc.Level_Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_extra_keys_freeze_throwing_and_call_for_a_fire_ball_only_for_testing(bool testingKeys)
    {
        using var s = new ShopScene(testingKeys: testingKeys);
        var extras = s.Game.Find<CPI_Upgrade>();
        int fireBalls = 0;
        extras.spawnFireBallEvent.AddListener(() => fireBalls++);
        // The starting states are kept because the keys are expected to flip or raise them, not to
        // set fixed values.
        bool canThrow = s.Supply.canThrow;
        int length = s.Calc.Level_Length;

        s.Game.Host.PressKey(extras.keyCode);
        s.Game.Host.Frame();
        Assert.Equal(testingKeys ? !canThrow : canThrow, s.Supply.canThrow);
        s.Game.Host.PressKey(extras.keyCode2);
        // Both keys are pressed before the same frame, and each must have its own effect.
        s.Game.Host.PressKey(ShopScenePart.FreeUpgradeKey);
        s.Game.Host.Frame();
        Assert.Equal(testingKeys ? 1 : 0, fireBalls);
        Assert.Equal(testingKeys ? length + 1 : length, s.Calc.Level_Length);
    }

    [Fact]
    public void The_free_upgrade_raises_four_levels_and_leaves_the_damage_factor()
    {
        using var s = new ShopScene();
        float damage = s.Supply.damamge_power;

        // The wallet is not filled first, as this path asks for no coins.
        s.Shop.cpi_updateClick();

        Assert.Equal([1, 1, 1, 1], new[] { s.Calc.Level_Length, s.Calc.Level_Power, s.Calc.Level_Size, s.Calc.Level_Conveyor });
        Assert.Equal(0.55f, s.Shop.blastRadius, 5);
        Assert.Equal(0.25f, s.Shop.currentSize, 5);
        // This is where it differs from buying power, which raises the damage factor with the
        // level.
        Assert.Equal(damage, s.Supply.damamge_power);
        Assert.Equal("1", s.Shop.ConveyorLevelText.text);
    }
}
