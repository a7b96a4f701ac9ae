using Pelterfall.Engine.Scene;

/// <summary>Unlocks its skin once enough levels have been completed.</summary>
public class Skin_completeLevels : Component
{
    public int LevelsTarget;
    public SkinButton skinButton = null!;
    public Ball_Skins ball_Skins = null!;

    protected override void OnActivated() => checkSkin();

    public void checkSkin()
    {
        // A skin already worn keeps its "UNLOCKED".
        if (skinButton.equippedOnce) return;
        int done = ball_Skins.levelsCompleted;
        skinButton.taskText.text = string.Concat("COMPLETE ", done.ToString(), "/", LevelsTarget.ToString(), " LEVELS");
        if (done >= LevelsTarget) skinButton.unlockThisButton();
    }
}
