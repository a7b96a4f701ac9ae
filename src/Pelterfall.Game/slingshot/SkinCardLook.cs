/*
 * Polls SkinButton's flags and Ball_Skins' worn number every late update, so the card follows
 * unlocks, equips and restored saves unprompted.
 */
using Pelterfall.Engine.Scene;

/// <summary>Covers a locked skin's card and marks the skin being worn.</summary>
public class SkinCardLook : Component
{
    public SkinButton skinButton = null!;
    public Ball_Skins ball_Skins = null!;
    public GameObject lockedCover = null!;
    public GameObject equippedMark = null!;

    protected override void OnLateUpdate()
    {
        // Either flag alone lifts the cover, the same test as SkinButton.checkButton.
        bool locked = !skinButton.isUnlocked && !skinButton.equippedOnce;
        if (lockedCover.ActiveSelf != locked) lockedCover.SetActive(locked);
        bool worn = ball_Skins.skinNumber == skinButton.skinNumber;
        if (equippedMark.ActiveSelf != worn) equippedMark.SetActive(worn);
    }
}
