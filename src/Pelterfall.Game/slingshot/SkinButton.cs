using Pelterfall.Engine.Scene;

/// <summary>
/// One skin of the skin shop with its two saved flags.
/// Only the saved state so far; the button's checks, unlocking and equipping come with the skin shop.
/// </summary>
public class SkinButton : Component, ISaveable
{
    public int skinNumber;
    public bool isUnlocked;
    public bool equippedOnce;

    [Serializable]
    public struct SaveData
    {
        public bool isUnlocked_s;
        public bool equippedOnce_s;
    }

    public object CaptureState() => new SaveData { isUnlocked_s = isUnlocked, equippedOnce_s = equippedOnce };

    public void RestoreState(object state)
    {
        var data = (SaveData)state;
        isUnlocked = data.isUnlocked_s;
        equippedOnce = data.equippedOnce_s;
    }
}
