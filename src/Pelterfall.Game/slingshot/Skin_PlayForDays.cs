using Pelterfall.Engine.Scene;

/// <summary>Unlocks its skin once the player has been playing for enough days since the first launch.</summary>
public class Skin_PlayForDays : Component
{
    public double daysTarget;
    public Ball_Skins ball_Skins = null!;
    public SkinButton skinButton = null!;

    protected override void OnActivated() => checkSkin();

    public void checkSkin()
    {
        if (skinButton.equippedOnce) return;
        double days = ball_Skins.playedForDays;
        // The text counts whole days; the unlock compares the full value.
        skinButton.taskText.text = string.Concat("PLAY FOR ", ((long)days).ToString(), "/", daysTarget.ToString(), " DAYS");
        if (days >= daysTarget) skinButton.unlockThisButton();
    }
}
