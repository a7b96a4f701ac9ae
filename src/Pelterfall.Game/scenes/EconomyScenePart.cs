using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;

/// <summary>The wallet and upgrade model, the save system, and the coin labels.</summary>
internal static class EconomyScenePart
{
    // Fixed so that a save file finds the same entity in every copy of the scene.
    public const string ProgressEntityId = "7d7f5c2e-3b1a-4c55-9e0b-5a8a2f3c9d41";

    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.Scene;
        var progress = scene.CreateObject("Progress");
        ctx.Upgrades = progress.AddComponent<UpgradeCalculate>();
        progress.AddComponent<SaveableEntity>().id = ProgressEntityId;
        ctx.ProgressEntity = progress;
        ctx.Saving = scene.CreateObject("Save system").AddComponent<SavingLoadingTest>();

        ctx.AfterBuild(() =>
        {
            var hud = ctx.Hud.Transform;
            var walletBack = UiFactory.Image(hud, "Wallet", new Color(0, 0, 0, 0.35f), UiFactory.TopRight, new Vector2(-40, -60),
                new Vector2(330, 100), cornerRadius: 50);
            UiFactory.Image(walletBack.Transform, "Coin icon", FlowScenePart.Gold, UiFactory.Left, new Vector2(20, 0), new Vector2(64, 64),
                cornerRadius: 32);
            var walletText = UiFactory.Label(walletBack.Transform, "Wallet label", "0$", 56f, Color.White, UiFactory.Right,
                new Vector2(-24, 0), new Vector2(240, 90), TextAlignment.Right);
            var wallet = walletBack.GameObject.AddComponent<UI_CoinsStats>();
            wallet.coinText = walletText;

            var levelCoinsText = UiFactory.Label(hud, "Level coins", "+0$", 60f, FlowScenePart.Gold, UiFactory.Top,
                new Vector2(0, -320), new Vector2(500, 90));
            ctx.LevelCoins = ctx.Managers.AddComponent<Level_Coins>();
            ctx.LevelCoins.coinText = levelCoinsText;
            ctx.LevelCoins.upgradeCalculate = ctx.Upgrades;
        });
    }
}
