using Pelterfall.Engine.Scene;

/// <summary>
/// The equipped ball skin and the counters of the skin tasks, kept in the save file.
/// Only the saved state so far; placing balls and examining the tasks come with the skin shop.
/// </summary>
public class Ball_Skins : Component, ISaveable
{
    public int skinNumber;
    public int levelsCompleted;
    public double playedForDays;
    public int LengthUpgraded;

    [Serializable]
    public struct SaveData
    {
        public int skinNumber_s;
        public int levelsCompleted_s;
        public int LengthUpgraded_s;
        public double playedForDays_s;
    }

    public object CaptureState() => new SaveData
    {
        skinNumber_s = skinNumber,
        levelsCompleted_s = levelsCompleted,
        LengthUpgraded_s = LengthUpgraded,
        playedForDays_s = playedForDays,
    };

    public void RestoreState(object state)
    {
        var data = (SaveData)state;
        skinNumber = data.skinNumber_s;
        levelsCompleted = data.levelsCompleted_s;
        LengthUpgraded = data.LengthUpgraded_s;
        playedForDays = data.playedForDays_s;
    }
}
