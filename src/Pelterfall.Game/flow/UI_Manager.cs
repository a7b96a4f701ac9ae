/*
 * Switches between the menu's panels so that one is active at a time, and slides the side buttons
 * between two marker positions. A toggle opens its panel, or goes back to the level panel when its
 * own flag says it is already open. The show methods set the panels and both flags together, so
 * the flags follow the panel on view. At start, the count of levels played decides whether the
 * menu is skipped and whether the side buttons appear.
 */
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Tweening;
using Pelterfall.Engine.UI;

/// <summary>
/// The menu's three panels (level, upgrade shop, skins) and the two side buttons that open them.
/// A player who has never finished a level skips the menu and goes straight into play.
/// </summary>
public class UI_Manager : Component
{
    const float SlideSeconds = 0.3f;
    const int LevelsBeforeSideButtons = 3;
    const float ScrollStep = 0.2f;

    public Transform[] CompleteUI = Array.Empty<Transform>();
    public Transform sideButtonMin = null!;
    public Transform sideButtonMax = null!;
    public Transform upgradeButtonT = null!;
    public Transform skinButtonT = null!;
    public GameObject skinsUI = null!;
    public GameObject upgradesUI = null!;
    public GameObject levelUI = null!;
    public bool upgradeButtonIsOn;
    public bool skinButtonIsOn;
    public Scrollbar scrollbar = null!;
    public Transform sideButtons = null!;

    protected override void OnStart()
    {
        var upgrades = UpgradeCalculate.Instance;
        // Without a live upgrade object there is no play count to go by, so the menu stays as the
        // scene set it up.
        if (upgrades == null || !upgrades.IsAlive) return;

        if (upgrades.hasPlayedTimes <= 0)
        {
            foreach (var element in CompleteUI) element.GameObject.SetActive(false);
            GamePlayManager.Instance?.GetComponent<LevelStart>()?.hitPlay_Button();
        }
        // A count of 0 skips the menu, 1 or 2 shows it without switching the side buttons on, and
        // 3 or more switches them on.
        if (upgrades.hasPlayedTimes >= LevelsBeforeSideButtons) sideButtons.GameObject.SetActive(true);
    }

    public void upgradeButton_toggle()
    {
        if (upgradeButtonIsOn)
        {
            SlideToMin(upgradeButtonT);
            // Clears `upgradeButtonIsOn` by way of `upgradeButtonOff`, so the next press opens the
            // shop again.
            showLevelUI();
            return;
        }
        upgradeButtonIsOn = true;
        SlideToMax(upgradeButtonT);
        showUpgradeUI();
    }

    public void skinButton_toggle()
    {
        if (skinButtonIsOn)
        {
            SlideToMin(skinButtonT);
            showLevelUI();
            return;
        }
        skinButtonIsOn = true;
        SlideToMax(skinButtonT);
        showSkinsUI();
    }

    public void showUpgradeUI()
    {
        upgradesUI.SetActive(true);
        skinsUI.SetActive(false);
        levelUI.SetActive(false);
        upgradeButtonIsOn = true;
        skinButtonIsOn = false;
    }

    public void showSkinsUI()
    {
        upgradesUI.SetActive(false);
        skinsUI.SetActive(true);
        levelUI.SetActive(false);
        upgradeButtonIsOn = false;
        skinButtonIsOn = true;
    }

    public void showLevelUI()
    {
        upgradesUI.SetActive(false);
        skinsUI.SetActive(false);
        levelUI.SetActive(true);
        // Both buttons are sent back whichever panel was open, so callers need not know which one
        // it was.
        upgradeButtonOff();
        skinButtonOff();
    }

    public void upgradeButtonOff()
    {
        upgradeButtonIsOn = false;
        SlideToMin(upgradeButtonT);
    }

    public void skinButtonOff()
    {
        skinButtonIsOn = false;
        SlideToMin(skinButtonT);
    }

    /// <summary>
    /// Five presses of 0.2 move the bar's value by 1.
    /// </summary>
    public void scrollbarMoveRight() => scrollbar.value += ScrollStep;

    public void scrollbarMoveLeft() => scrollbar.value -= ScrollStep;

    // The markers are read at each call, so a resized screen slides to the right place.
    void SlideToMin(Transform button) => button.MoveXTo(sideButtonMin.Position.X, SlideSeconds).SetEase(Ease.InOutSine);

    /// <summary>
    /// Only X is animated, so a marker's height has no effect on the button.
    /// </summary>
    void SlideToMax(Transform button) => button.MoveXTo(sideButtonMax.Position.X, SlideSeconds).SetEase(Ease.InOutSine);
}
