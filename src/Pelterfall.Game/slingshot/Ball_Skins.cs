using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;

/// <summary>
/// The equipped ball skin and the counters of the skin tasks, kept in the save file. Places each
/// level's first ball in the equipped skin and swaps the ball in the slingshot when a skin is worn.
/// </summary>
public class Ball_Skins : Component, ISaveable
{
    public int skinNumber;
    public DaysPassed daysPassed = null!;
    public Skin_completeLevels[] skin_CompleteLevels = Array.Empty<Skin_completeLevels>();
    public Skin_MakeMoney[] skin_MakeMoneys = Array.Empty<Skin_MakeMoney>();
    public Skin_PlayForDays[] skin_PlayForDays = Array.Empty<Skin_PlayForDays>();
    public SlingshotManager slingshotManager = null!;
    public Slingshot slingshot = null!;
    public int levelsCompleted;
    public double playedForDays;
    public int LengthUpgraded;
    public PoolManager poolManager = null!;

    [Serializable]
    public struct SaveData
    {
        public int skinNumber_s;
        public int levelsCompleted_s;
        public int LengthUpgraded_s;
        public double playedForDays_s;
    }

    protected override void OnStart()
    {
        poolManager = PoolManager.Instance!;
        spawnNewSkin(skinNumber);
        checkIfSkinsUnlocked();
        // The day tasks above saw the saved count; the fresh one counts from the next check.
        playedForDays = daysPassed.GetDaysPassed();
    }

    /// <summary>Wears skin <paramref name="value"/>: the ball in the slingshot becomes one of its balls, without using up a ball.</summary>
    public void spawnNewSkin(int value)
    {
        ReturnHeldBall();
        // A save from a build with more skins names a pool this one lacks: wear the first skin instead.
        if (value < 0 || value >= poolManager.ballsPool.Length) value = 0;
        skinNumber = value;
        slingshotManager.spawnBall(poolManager.ballsPool[value], false);
    }

    public void spawnNewSkin() => spawnNewSkin(skinNumber);

    public void spawnFireBall()
    {
        ReturnHeldBall();
        slingshotManager.spawnBall(poolManager.Fireball, true);
    }

    // Both counters stop at the largest count rather than wrap to a negative one, which the save refuses.
    public void add_ToLevelsCompleted() => levelsCompleted = SaturatingIncrement(levelsCompleted);

    public void add_playedForDays(double amount) => playedForDays = amount;

    public void add_LengthUpgraded() => LengthUpgraded = SaturatingIncrement(LengthUpgraded);

    static int SaturatingIncrement(int count) => count < int.MaxValue ? count + 1 : count;

    /// <summary>The level, money and day tasks, each list in order; length tasks check themselves when shown.</summary>
    public void checkIfSkinsUnlocked()
    {
        foreach (var task in skin_CompleteLevels) task.checkSkin();
        foreach (var task in skin_MakeMoneys) task.checkSkin();
        foreach (var task in skin_PlayForDays) task.checkSkin();
    }

    public void getStatValues() { }

    /// <summary>
    /// Why a saved record cannot be the game's, or null. Valid: skin number and both counters ≥ 0
    /// (a skin this build lacks is worn as the first one); the days played finite (a clock set back
    /// can make them negative).
    /// </summary>
    public static string? OutOfRange(SaveData data) =>
        data.skinNumber_s < 0 ? $"has skinNumber_s {data.skinNumber_s}"
        : data.levelsCompleted_s < 0 ? $"has levelsCompleted_s {data.levelsCompleted_s}"
        : data.LengthUpgraded_s < 0 ? $"has LengthUpgraded_s {data.LengthUpgraded_s}"
        : !double.IsFinite(data.playedForDays_s) ? "has playedForDays_s " + data.playedForDays_s.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : null;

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

    void ReturnHeldBall()
    {
        var held = slingshot.currentBall;
        if (held == null || !held.GameObject.IsAlive) return;
        ObjectPool.PoolOf(held.GameObject)?.Despawn(held.GameObject);
    }
}
