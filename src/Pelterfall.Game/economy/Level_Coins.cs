using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>Counts the coins earned in this level, after the multiplier, and pays them into the wallet.</summary>
public class Level_Coins : Component
{
    public BigNumber coinCollectedInLevel;
    // The tally as a plain double, for looking at while debugging.
    internal double coinsInfo;
    // Internal so that the scene's composition can set them.
    internal Text coinText = null!;
    internal UpgradeCalculate upgradeCalculate = null!;
    const string plusS = "+";
    // The label is written here, a coin at a time, rather than made anew as a string for every coin.
    readonly char[] label = new char[1 + ExtensionMethods.ScoreShowLength];

    // The label has room for its characters before the level's first coin, which would otherwise make it.
    protected override void OnCreated() => coinText.ReserveChars(label.Length);

    public void addCoins(BigNumber coinsAmount)
    {
        BigNumber gained = coinsAmount * upgradeCalculate.MultiplierValue;
        coinCollectedInLevel += gained;
        upgradeCalculate.playerCoins += gained;
        updateCoinsText();
    }

    public void updateCoinsText()
    {
        coinsInfo = coinCollectedInLevel.ToDouble();
        label[0] = plusS[0];
        int length = 1 + coinCollectedInLevel.ScoreShow(label.AsSpan(1));
        coinText.SetChars(label.AsSpan(0, length));
    }
}
