using Pelterfall.Engine.Scene;

/// <summary>Unlocks its skin once the wallet holds enough coins; spending them later keeps it unlocked.</summary>
public class Skin_MakeMoney : Component
{
    public double moneyTarget;
    public SkinButton skinButton = null!;
    public UpgradeCalculate upgradeCalculate = null!;

    protected override void OnActivated() => checkSkin();

    public void checkSkin()
    {
        if (skinButton.equippedOnce) return;
        double coins = upgradeCalculate.playerCoins.ToDouble();
        skinButton.taskText.text = string.Concat("MAKE ", coins.ToString(), "/", moneyTarget.ToString(), " K");
        if (coins >= moneyTarget) skinButton.unlockThisButton();
    }
}
