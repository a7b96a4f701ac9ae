using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>The wallet and upgrade model, the save system, and the coin labels.</summary>
internal static class EconomyScenePart
{
    // Fixed so that a save file finds the same entity in every copy of the scene.
    public const string ProgressEntityId = "7d7f5c2e-3b1a-4c55-9e0b-5a8a2f3c9d41";

    /// <summary>What the economy made: <paramref name="Progress"/> is the saved entity that holds the player's progress.</summary>
    public sealed record Economy(UpgradeCalculate Upgrades, SavingLoadingTest Saving, GameObject Progress, Level_Coins LevelCoins);

    public static Economy Build(Scene scene, Canvas hud)
    {
        var progress = scene.CreateObject("Progress");
        var upgrades = progress.AddComponent<UpgradeCalculate>();
        progress.AddComponent<SaveableEntity>().id = ProgressEntityId;
        var saving = scene.CreateObject("Save system").AddComponent<SavingLoadingTest>();

        var walletBack = UiFactory.Image(hud.Transform, "Wallet", new Color(0, 0, 0, 0.35f), UiFactory.TopRight, new Vector2(-40, -60),
            new Vector2(330, 100), cornerRadius: 50);
        UiFactory.Image(walletBack.Transform, "Coin icon", FlowScenePart.Gold, UiFactory.Left, new Vector2(20, 0), new Vector2(64, 64),
            cornerRadius: 32);
        var walletText = UiFactory.Label(walletBack.Transform, "Wallet label", "0$", 56f, Color.White, UiFactory.Right,
            new Vector2(-24, 0), new Vector2(240, 90), TextAlignment.Right);
        walletBack.GameObject.AddComponent<UI_CoinsStats>().coinText = walletText;

        var levelCoinsText = UiFactory.Label(hud.Transform, "Level coins", "+0$", 60f, FlowScenePart.Gold, UiFactory.Top,
            new Vector2(0, -320), new Vector2(500, 90));
        var levelCoins = levelCoinsText.GameObject.AddComponent<Level_Coins>();
        levelCoins.coinText = levelCoinsText;
        levelCoins.upgradeCalculate = upgrades;
        return new Economy(upgrades, saving, progress, levelCoins);
    }
}
