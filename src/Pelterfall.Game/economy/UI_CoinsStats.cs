using Pelterfall.Engine.Numbers;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>The wallet label, refreshed twice a second of game time rather than at every change.</summary>
public class UI_CoinsStats : Component
{
    // Internal so that the scene's composition can set it.
    internal Text coinText = null!;
    UpgradeCalculate upgradeCalculate = null!;
    BigNumber? shown;
    readonly char[] label = new char[ExtensionMethods.ScoreShowLength];

    protected override void OnStart()
    {
        upgradeCalculate = UpgradeCalculate.Instance!;
        // The saved wallet is restored by now: show it from the first frame, not the scene's placeholder.
        updateCoinsText();
        InvokeRepeating(updateCoinsText, 1f, 0.5f);
    }

    public void updateCoinsText()
    {
        // Called all session long: a new text only when the wallet changed, not twice a second of garbage.
        var coins = upgradeCalculate.playerCoins;
        if (shown == coins) return;
        shown = coins;
        coinText.SetChars(label.AsSpan(0, coins.ScoreShow(label)));
    }
}
