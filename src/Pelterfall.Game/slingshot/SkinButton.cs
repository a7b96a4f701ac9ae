using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// One skin of the skin shop: locked until its task is done, then unlocked (with a pop-up until
/// it is first worn), then equipped at least once. Both flags go into the save file.
/// </summary>
public class SkinButton : Component, ISaveable
{
    public int skinNumber;
    public bool isUnlocked;
    public bool equippedOnce;
    public Text taskText = null!;
    public static string unlockedS = "UNLOCKED";
    public Button thisButton = null!;
    public Transform skinUnlockedPopUp = null!;
    public Transform popUpPanel = null!;
    public Ball_Skins ball_Skins = null!;
    public Button button = null!;

    [Serializable]
    public struct SaveData
    {
        public bool isUnlocked_s;
        public bool equippedOnce_s;
    }

    protected override void OnActivated() => checkButton();

    protected override void OnStart() => checkButton();

    public void checkButton()
    {
        if (isUnlocked || equippedOnce) unlockThisButton();
        else button.interactable = false;
    }

    public void unlockThisButton()
    {
        isUnlocked = true;
        taskText.text = unlockedS;
        button.interactable = true;
        if (equippedOnce) return;
        popUpPanel.GameObject.SetActive(true);
        skinUnlockedPopUp.GameObject.SetActive(true);
    }

    public void equipThisSkin()
    {
        isUnlocked = true;
        ball_Skins.spawnNewSkin(skinNumber);
        equippedOnce = true;
        popUpPanel.GameObject.SetActive(false);
        skinUnlockedPopUp.GameObject.SetActive(false);
    }

    public void getStatValues() => checkButton();

    public object CaptureState() => new SaveData { isUnlocked_s = isUnlocked, equippedOnce_s = equippedOnce };

    public void RestoreState(object state)
    {
        var data = (SaveData)state;
        isUnlocked = data.isUnlocked_s;
        equippedOnce = data.equippedOnce_s;
        checkButton();
    }
}
