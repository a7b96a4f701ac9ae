/*
 * Starts the game scene for a player with a chosen number of finished levels, presses menu buttons
 * by calling their handlers, and checks which panels are active and where the side buttons stand.
 * The buttons slide over time, so a position is read only after the host has run long enough,
 * while panel states can be read at once. The two marker transforms, sideButtonMin and
 * sideButtonMax, give the resting places, which keeps the tests free of fixed coordinates.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Menu;

public class MenuPanelTests
{
    private static GameSceneFixture Start(int finishedLevels)
    {
        var game = new GameSceneFixture();
        game.StartGameScene(finishedLevels);
        return game;
    }

    [Fact]
    public void A_first_launch_skips_the_menu_and_starts_play()
    {
        using var game = Start(finishedLevels: 0);
        var menu = game.Find<UI_Manager>();

        Assert.All(menu.CompleteUI, element => Assert.False(element.GameObject.ActiveSelf));
        Assert.True(game.Find<GamePlayManager>().hasGameStarted);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void The_side_buttons_come_after_three_finished_levels(int finished, bool shown)
    {
        using var game = Start(finished);
        var menu = game.Find<UI_Manager>();

        Assert.False(game.Find<GamePlayManager>().hasGameStarted);
        Assert.True(menu.levelUI.ActiveInHierarchy);
        Assert.Equal(shown, menu.sideButtons.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shop_from_the_skins_leaves_both_buttons_out_and_the_level_panel_slides_both_back()
    {
        using var game = Start(finishedLevels: 3);
        var menu = game.Find<UI_Manager>();
        float min = menu.sideButtonMin.Position.X, max = menu.sideButtonMax.Position.X;
        Assert.Equal(min, menu.upgradeButtonT.Position.X, 3);

        menu.skinButton_toggle();
        game.Host.RunSeconds(0.5f);
        Assert.True(menu.skinsUI.ActiveSelf);
        // Pressed while the skins panel is still open, so this is a change from one panel to
        // another: the skins panel must close without the level panel coming back, and its button
        // must stay at max.
        menu.upgradeButton_toggle();
        game.Host.RunSeconds(0.5f);

        Assert.True(menu.upgradesUI.ActiveSelf);
        Assert.False(menu.skinsUI.ActiveSelf);
        Assert.False(menu.levelUI.ActiveSelf);
        Assert.True(menu.upgradeButtonIsOn);
        Assert.False(menu.skinButtonIsOn);
        Assert.Equal(max, menu.upgradeButtonT.Position.X, 3);
        Assert.Equal(max, menu.skinButtonT.Position.X, 3);

        menu.upgradeButton_toggle();
        game.Host.RunSeconds(0.5f);

        Assert.True(menu.levelUI.ActiveSelf);
        Assert.False(menu.upgradesUI.ActiveSelf);
        Assert.Equal(min, menu.upgradeButtonT.Position.X, 3);
        Assert.Equal(min, menu.skinButtonT.Position.X, 3);
    }

    [Fact]
    public void A_side_button_slides_over_a_third_of_a_second()
    {
        using var game = Start(finishedLevels: 3);
        var menu = game.Find<UI_Manager>();
        float min = menu.sideButtonMin.Position.X, max = menu.sideButtonMax.Position.X;

        menu.upgradeButton_toggle();
        // 0.15 s falls inside the slide, and the further 0.2 s brings the total to 0.35 s, just
        // past a third of a second. The margin of 1 at each end rules out a button that has not
        // moved or has already arrived.
        game.Host.RunSeconds(0.15f);
        float halfway = menu.upgradeButtonT.Position.X;
        game.Host.RunSeconds(0.2f);

        Assert.InRange(halfway, min + 1f, max - 1f);
        Assert.Equal(max, menu.upgradeButtonT.Position.X, 3);
    }

    [Fact]
    public void Six_right_arrows_leave_the_scrollbar_at_one_and_left_arrows_bring_it_back()
    {
        using var game = Start(finishedLevels: 3);
        var menu = game.Find<UI_Manager>();

        for (int i = 0; i < 6; i++) menu.scrollbarMoveRight();
        // Compared without a tolerance: the presses must end exactly on the limit and not run past
        // it.
        Assert.Equal(1f, menu.scrollbar.value);

        for (int i = 0; i < 6; i++) menu.scrollbarMoveLeft();
        Assert.Equal(0f, menu.scrollbar.value);
    }

    [Fact]
    public void Play_hides_the_whole_menu()
    {
        using var game = Start(finishedLevels: 3);
        var menu = game.Find<UI_Manager>();
        menu.upgradeButton_toggle();

        game.Find<LevelStart>().hitPlay_Button();

        // ActiveInHierarchy is also false when only a parent was switched off, so the test does
        // not care at which level the menu is hidden.
        Assert.False(menu.upgradesUI.ActiveInHierarchy);
        Assert.False(menu.upgradeButtonT.GameObject.ActiveInHierarchy);
    }
}
