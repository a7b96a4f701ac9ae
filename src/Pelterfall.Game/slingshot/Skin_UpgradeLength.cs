using Pelterfall.Engine.Scene;

/// <summary>Unlocks its skin once the slingshot length has been bought often enough; checked when shown.</summary>
public class Skin_UpgradeLength : Component
{
    public int lengthUpgradeTarget;
    public SkinButton skinButton = null!;
    public Ball_Skins ball_Skins = null!;

    protected override void OnActivated()
    {
        int bought = ball_Skins.LengthUpgraded;
        skinButton.taskText.text = string.Concat("UPGRADE LENGTH ", bought.ToString(), "/", lengthUpgradeTarget.ToString(), " TIMES");
        if (bought >= lengthUpgradeTarget) skinButton.unlockThisButton();
    }
}
