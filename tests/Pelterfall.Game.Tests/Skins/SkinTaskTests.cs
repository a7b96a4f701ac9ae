/*
 * Checks the four kinds of unlock task: days played, levels completed, money held and length
 * upgrades. A test sets a counter on Ball_Skins or the coins on UpgradeCalculate, then triggers a
 * check through the task, its button or the opening of the shop. The outcome is read from the
 * button's text and its unlocked state. Once a skin is unlocked or worn, later checks must not
 * take that back, even when the counter no longer meets the target.
 */
namespace Pelterfall.Game.Tests.Skins;

public class SkinTaskTests
{
    /// <summary>
    /// Days are cut down and not rounded: 2.9 shows as 2 of 3 and stays locked, while exactly 3.0
    /// unlocks.
    /// </summary>
    [Theory]
    [InlineData(2.9, "PLAY FOR 2/3 DAYS", false)]
    [InlineData(3.0, "UNLOCKED", true)]
    public void A_day_task_counts_whole_days_and_unlocks_on_the_full_value(double days, string text, bool unlocked)
    {
        var start = new DateTime(2026, 3, 1, 9, 30, 0);
        using var s = new SkinScene(beforeFirstFrame: _ => { });
        // The first launch was stored when the scene was made; move both dates to known times.
        s.Game.Host.Settings.SetString(DaysPassed.DateInitializedKey, DaysPassed.DateText(start));
        var counter = s.Game.Find<DaysPassed>();
        // Changing the stored text does not move the static start date by itself; this call takes
        // the new text up.
        counter.SetStartDate();
        s.Game.Host.Clock.Set(start + TimeSpan.FromDays(days));
        var button = s.First<Skin_PlayForDays>();
        var task = button.button.GetComponent<Skin_PlayForDays>()!;
        // A fixed target keeps the expected texts independent of the value set in the scene.
        task.daysTarget = 3;

        // The day count has to be handed over before the check, which works from the value held by
        // Ball_Skins.
        s.Skins.add_playedForDays(counter.GetDaysPassed());
        s.Skins.checkIfSkinsUnlocked();

        Assert.Equal(text, button.taskText.text);
        Assert.Equal(unlocked, button.isUnlocked);
    }

    [Fact]
    public void A_clock_set_back_before_the_first_launch_gives_a_negative_count()
    {
        using var s = new SkinScene();
        var counter = s.Game.Find<DaysPassed>();
        // The count keeps its sign and is not held at zero when the clock lies before the start
        // date.
        s.Game.Host.Clock.Set(DaysPassed.startDate - TimeSpan.FromDays(1.5));

        Assert.Equal(-1.5, counter.GetDaysPassed(), 6);
    }

    [Fact]
    public void The_first_launch_stores_its_date_at_once_so_the_first_count_is_about_zero()
    {
        using var s = new SkinScene(finishedLevels: 0);
        Assert.True(s.Game.Host.Settings.HasKey(DaysPassed.DateInitializedKey));
        // The upper limit of 0.001 day is 86.4 seconds, which leaves room for the time that passes
        // while the scene loads.
        Assert.InRange(s.Game.Find<DaysPassed>().GetDaysPassed(), 0.0, 0.001);
    }

    [Fact]
    public void An_equipped_level_task_leaves_unlocked_alone()
    {
        using var s = new SkinScene();
        var button = s.First<Skin_completeLevels>();
        var task = button.button.GetComponent<Skin_completeLevels>()!;
        s.Skins.levelsCompleted = 0;

        task.checkSkin();
        Assert.Equal($"COMPLETE 0/{task.LevelsTarget} LEVELS", button.taskText.text);
        Assert.False(button.button.interactable);

        // Only the worn flag is set, while the level count stays at 0. The task would write its
        // progress text again if it did not respect that flag.
        button.equippedOnce = true;
        button.checkButton();
        task.checkSkin();
        Assert.Equal(SkinButton.unlockedS, button.taskText.text);
    }

    [Fact]
    public void A_money_skin_stays_unlocked_once_the_coins_are_spent()
    {
        using var s = new SkinScene();
        var button = s.First<Skin_MakeMoney>();
        var task = button.button.GetComponent<Skin_MakeMoney>()!;
        s.Calc.playerCoins = 250;
        task.checkSkin();
        Assert.Equal($"MAKE 250/{task.moneyTarget} K", button.taskText.text);

        s.Calc.playerCoins = (BigNumber)task.moneyTarget;
        task.checkSkin();
        // The target was met at the previous check, so this one, with no coins left, must not
        // withdraw the unlock.
        s.Calc.playerCoins = 0;
        task.checkSkin();
        Assert.True(button.isUnlocked);
    }

    [Fact]
    public void A_length_task_checks_when_the_skin_shop_opens()
    {
        using var s = new SkinScene();
        var button = s.First<Skin_UpgradeLength>();
        var task = button.button.GetComponent<Skin_UpgradeLength>()!;
        // One short of the target, so the single upgrade added below is what completes the task.
        s.Skins.LengthUpgraded = task.lengthUpgradeTarget - 1;
        var menu = s.Game.Find<UI_Manager>();

        menu.showSkinsUI();
        Assert.Equal($"UPGRADE LENGTH {task.lengthUpgradeTarget - 1}/{task.lengthUpgradeTarget} TIMES", button.taskText.text);

        // The shop is closed and opened again because opening it is what runs the check; raising
        // the counter alone is not relied on here.
        menu.showLevelUI();
        s.Skins.add_LengthUpgraded();
        menu.showSkinsUI();
        Assert.True(button.isUnlocked);
    }

    [Fact]
    public void An_unlocked_skin_shows_its_pop_up_at_every_check_until_it_is_worn()
    {
        using var s = new SkinScene();
        var button = s.First<Skin_completeLevels>();
        button.isUnlocked = true;

        button.checkButton();
        Assert.True(button.skinUnlockedPopUp.GameObject.ActiveSelf);
        Assert.True(button.popUpPanel.GameObject.ActiveSelf);
        // Hidden by hand, so the next check has to bring the pop-up back itself.
        button.skinUnlockedPopUp.GameObject.SetActive(false);
        button.checkButton();
        Assert.True(button.skinUnlockedPopUp.GameObject.ActiveSelf);

        // Equipping marks the skin as worn, which is what makes the following check hide both the
        // pop-up and its panel.
        button.equipThisSkin();
        button.checkButton();
        Assert.False(button.skinUnlockedPopUp.GameObject.ActiveSelf);
        Assert.False(button.popUpPanel.GameObject.ActiveSelf);
        Assert.Equal(button.skinNumber, s.Skins.skinNumber);
    }

    [Fact]
    public void Both_counters_stop_at_the_largest_count_so_the_next_start_still_reads_the_save()
    {
        // Starting one below the limit, the first addition reaches 2147483647 and the second must
        // stay there. A plain int addition would wrap to -2147483648.
        using var s = new SkinScene(beforeFirstFrame: k => (k.Skins.levelsCompleted, k.Skins.LengthUpgraded) = (int.MaxValue - 1, int.MaxValue - 1));

        for (int i = 0; i < 2; i++)
        {
            s.Skins.add_ToLevelsCompleted();
            s.Skins.add_LengthUpgraded();
        }
        s.Game.Find<SavingLoadingTest>().SaveData();
        s.Load();

        Assert.Equal((int.MaxValue, int.MaxValue), (s.Skins.levelsCompleted, s.Skins.LengthUpgraded));
    }
}
