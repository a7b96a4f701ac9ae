using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Shop;

/// <summary>The real game scene with the shop's parts at hand; <paramref name="beforeFirstFrame"/> plays the save's part.</summary>
internal sealed class ShopScene : IDisposable
{
    public readonly GameSceneFixture Game;
    public UpgradeManager Shop = null!;
    public UpgradeCalculate Calc = null!;
    public SlingshotManager Supply = null!;

    public ShopScene(Action<UpgradeCalculate>? beforeFirstFrame = null, bool testingKeys = false)
    {
        Game = new GameSceneFixture(testingKeys);
        Load(beforeFirstFrame);
    }

    /// <summary>Loads the game scene again, as a restart does, and runs its first frame.</summary>
    public void Load(Action<UpgradeCalculate>? beforeFirstFrame = null)
    {
        Game.Host.Scenes.LoadNow(GameBoot.GameSceneIndex);
        Calc = Game.Find<UpgradeCalculate>();
        beforeFirstFrame?.Invoke(Calc);
        Game.Host.Frame();
        Shop = Game.Find<UpgradeManager>();
        Supply = Game.Find<SlingshotManager>();
    }

    public void Dispose() => Game.Dispose();
}
