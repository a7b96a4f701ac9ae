/*
 * Loads the game scene, sets the finished level count, runs the caller's hook and then the first
 * frame, and keeps the found parts in fields. Calling Load again on the same host acts as a
 * restart and refills the fields, so parts taken from them earlier belong to the previous load.
 */
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Skins;

/// <summary>The real game scene with the skins' parts at hand, loaded with the menu shown unless asked otherwise.</summary>
internal sealed class SkinScene : IDisposable
{
    public readonly GameSceneFixture Game = new();
    public Ball_Skins Skins = null!;
    public SkinButton[] Buttons = [];
    public SlingshotManager Supply = null!;
    public UpgradeCalculate Calc = null!;

    public SkinScene(int finishedLevels = 3, Action<SkinScene>? beforeFirstFrame = null) => Load(finishedLevels, beforeFirstFrame);

    public void Load(int finishedLevels = 3, Action<SkinScene>? beforeFirstFrame = null)
    {
        Game.Host.Scenes.LoadNow(GameBoot.GameSceneIndex);
        Calc = Game.Find<UpgradeCalculate>();
        Calc.hasPlayedTimes = finishedLevels;
        Skins = Game.Find<Ball_Skins>();
        // Sorting by skin number lets tests use the index as the skin's number, as with Buttons[2]
        // for skin 2.
        Buttons = [.. Game.Host.FindObjectsOfType<SkinButton>().OrderBy(b => b.skinNumber)];
        beforeFirstFrame?.Invoke(this);
        Game.Host.Frame();
        Supply = Game.Find<SlingshotManager>();
    }

    public SkinButton First<TTask>() where TTask : class =>
        Buttons.First(b => b.button.GetComponent<TTask>() != null);

    public void Dispose() => Game.Dispose();
}
