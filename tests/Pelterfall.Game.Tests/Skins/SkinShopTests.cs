/*
 * Runs the skin shop inside the full game scene: locking, equipping, the scroll hints and what the
 * save file keeps. A skin's number ties its button to the ball pool at the same index, so
 * equipping is checked by asking which pool the slingshot's ball came from. The restart tests load
 * the scene a second time on the same host, where progress has to come back from the save.
 */
using Pelterfall.Engine.Pools;

namespace Pelterfall.Game.Tests.Skins;

public class SkinShopTests
{
    [Fact]
    public void Every_other_skin_is_locked_at_first_and_each_has_its_own_pool()
    {
        using var s = new SkinScene();
        var pools = s.Game.Find<PoolManager>().ballsPool;

        Assert.True(s.Buttons.Length >= 6);
        // Equipping picks the pool by skin number, so a button without a pool of its own would
        // have no balls to hand out.
        Assert.Equal(s.Buttons.Length, pools.Length);
        Assert.Equal(pools.Length, pools.Distinct().Count());
        Assert.True(s.Buttons[0].button.interactable);
        Assert.All(s.Buttons.Skip(1), b => Assert.False(b.button.interactable));
        Assert.Contains(s.Buttons, b => b.button.GetComponent<Skin_completeLevels>() != null);
        Assert.Contains(s.Buttons, b => b.button.GetComponent<Skin_MakeMoney>() != null);
        Assert.Contains(s.Buttons, b => b.button.GetComponent<Skin_PlayForDays>() != null);
        Assert.Contains(s.Buttons, b => b.button.GetComponent<Skin_UpgradeLength>() != null);
    }

    [Fact]
    public void Equipping_while_a_ball_waits_swaps_it_without_using_a_ball()
    {
        using var s = new SkinScene();
        var pools = s.Game.Find<PoolManager>().ballsPool;
        var slingshot = s.Game.Find<Slingshot>();
        // Kept now because equipping replaces currentBall, and the old object is needed to see
        // that it went back to its pool.
        var waiting = slingshot.currentBall!.GameObject;
        int balls = s.Supply.balls_current;
        var skin = s.Buttons[2];
        skin.isUnlocked = true;
        skin.checkButton();

        skin.equipThisSkin();

        // Skin 0 is worn at the start, so the ball that was waiting belongs to pool 0.
        Assert.False(pools[0].IsSpawned(waiting));
        Assert.Same(pools[2], ObjectPool.PoolOf(slingshot.currentBall!.GameObject));
        Assert.True(pools[2].IsSpawned(slingshot.currentBall.GameObject));
        Assert.Equal(balls, s.Supply.balls_current);
        Assert.True(s.Supply.canThrow);
        Assert.Equal(2, s.Skins.skinNumber);
    }

    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0.4f, true, true)]
    [InlineData(1f, true, false)]
    public void The_scroll_hints_show_where_there_is_more(float value, bool left, bool right)
    {
        using var s = new SkinScene();
        s.Game.Find<UI_Manager>().showSkinsUI();
        var arrows = s.Game.Find<ShopArrows>();

        arrows.scrollbar.value = value;
        s.Game.Host.Frame();

        Assert.Equal(left, arrows.leftButton.ActiveSelf);
        Assert.Equal(right, arrows.rightButton.ActiveSelf);
    }

    [Fact]
    public void At_the_hint_threshold_the_hints_stay_as_they_were()
    {
        using var s = new SkinScene();
        s.Game.Find<UI_Manager>().showSkinsUI();
        var arrows = s.Game.Find<ShopArrows>();
        arrows.scrollbar.value = 1f;
        s.Game.Host.Frame();

        // From the far right only the left hint is on. At 0.955 neither hint is switched, whereas
        // a value such as 0.4 would turn the right one on as well.
        arrows.scrollbar.value = 0.955f;
        s.Game.Host.Frame();

        Assert.True(arrows.leftButton.ActiveSelf);
        Assert.False(arrows.rightButton.ActiveSelf);
    }

    [Fact]
    public void A_right_arrow_click_scrolls_the_cards()
    {
        using var s = new SkinScene();
        var menu = s.Game.Find<UI_Manager>();
        menu.showSkinsUI();
        // Past the fade-in, whose curtain takes the presses while it is up.
        s.Game.Host.RunSeconds(2f);
        var arrow = s.Game.Find<ShopArrows>().rightButton.GetComponent<Pelterfall.Engine.UI.RectTransform>()!;

        s.Game.Host.Click(arrow.GetScreenRect().Center);
        s.Game.Host.Frame();

        Assert.Equal(0.2f, menu.scrollbar.value, 5);
    }

    [Fact]
    public void Skins_and_counters_survive_a_restart_through_the_save_file()
    {
        using var s = new SkinScene();
        var skin = s.Buttons[3];
        skin.isUnlocked = true;
        skin.equipThisSkin();
        s.Skins.levelsCompleted = 4;
        s.Skins.LengthUpgraded = 6;
        s.Game.Find<SavingLoadingTest>().SaveData();

        // Load refills Skins and Buttons, so the checks below read the newly loaded parts and not
        // the ones changed above.
        s.Load();

        Assert.Equal(3, s.Skins.skinNumber);
        Assert.Equal(4, s.Skins.levelsCompleted);
        Assert.Equal(6, s.Skins.LengthUpgraded);
        Assert.True(s.Buttons[3].isUnlocked);
        Assert.True(s.Buttons[3].equippedOnce);
        // The skin was worn before the save, so the restart must not announce it again.
        Assert.False(s.Buttons[3].skinUnlockedPopUp.GameObject.ActiveSelf);
        var pools = s.Game.Find<PoolManager>().ballsPool;
        Assert.Same(pools[3], ObjectPool.PoolOf(s.Game.Find<Slingshot>().currentBall!.GameObject));
    }

    [Fact]
    public void A_length_purchase_counts_for_the_length_task_and_a_failed_one_does_not()
    {
        using var s = new SkinScene();
        var shop = s.Game.Find<UpgradeManager>();
        // Five coins pay for the first purchase but not for the second, so two clicks must raise
        // the counter by one only.
        s.Calc.playerCoins = 5;

        shop.Button_Length.onClick.Invoke();
        shop.Button_Length.onClick.Invoke();

        Assert.Equal(1, s.Skins.LengthUpgraded);
    }

    [Fact]
    public void A_completed_level_counts_before_it_is_saved()
    {
        using var s = new SkinScene();
        s.Game.Find<LevelComplete>().levelComplete();
        // Long enough for the completion sequence to reach its own save. The test never calls
        // SaveData, so the count of 1 after the reload shows the level was added before that save
        // was written.
        s.Game.Host.RunSeconds(3.5f);

        s.Load();

        Assert.Equal(1, s.Skins.levelsCompleted);
    }
}
