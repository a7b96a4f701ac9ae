using Pelterfall.Engine.Events;
using Pelterfall.Engine.Scene;

/// <summary>
/// The wallet, the seven upgrade levels and their prices. Runs after the other components so that its
/// first price computation sees everything the scene set up and the save restored.
/// </summary>
[ExecutionOrder(1)]
public class UpgradeCalculate : Component, ISaveable
{
    public static UpgradeCalculate? Instance;

    public GameEvent updatedStats_event = new();
    public int Level_Length;
    public int Level_Balls;
    public int Level_Power;
    public int Level_Size;
    public BigNumber Cost_Length;
    public BigNumber Cost_Balls;
    public BigNumber Cost_Power;
    public BigNumber Cost_Size;
    public BigNumber Cost_MaxBalls;
    public BigNumber Cost_Conveyor;
    public BigNumber Cost_Multiplier;
    public BigNumber playerCoins;
    // The wallet as a plain double, for looking at while debugging.
    internal double Double_playerCoins;
    public int Level_Conveyor;
    public int Level_MaxBalls;
    public float MaxBallsAmount;
    // Internal so that the scene's composition can change it.
    internal int defMaxBalls = 10;
    public int Level_Multiplier;
    public float MultiplierValue;
    public int hasPlayedTimes;

    [Serializable]
    public struct SaveData
    {
        public BigNumber playerCoins_s;
        public int Level_Length_s;
        public int Level_Balls_s;
        public int Level_Power_s;
        public int Level_Size_s;
        public int Level_Conveyor_s;
        public int Level_MaxBalls_s;
        public int Level_Multiplier_s;
        public int hasPlayed_s;
    }

    static readonly CostCurve LengthCurve = new(5, 119f, 2f, 7f, 0f);
    static readonly CostCurve BallsCurve = new(10, 49.77f, 1.11f, 2.67f, 10f);
    static readonly CostCurve PowerCurve = new(25, 181.63f, 2f, 7f, 0f);
    static readonly CostCurve SizeCurve = new(15, 108.69f, 2f, 7f, 0f);
    // Conveyor, maximum balls and multiplier share one curve.
    static readonly CostCurve PermanentCurve = new(500, 3000f, 1f, 20f, 0f);

    protected override void OnCreated() => SingleInstance.Claim(ref Instance, this);

    protected override void OnStart()
    {
        // A second copy waits for its removal at the end of the frame; it must not price anything.
        if (Instance != this) return;
        getStatValues();
    }

    /// <summary>Recomputes every price and both derived values, then tells the shop.</summary>
    public void getStatValues()
    {
        Double_playerCoins = playerCoins.ToDouble();
        Cost_Length = LengthCurve.PriceAt(Level_Length);
        Cost_Balls = BallsCurve.PriceAt(Level_Balls);
        Cost_Power = PowerCurve.PriceAt(Level_Power);
        Cost_Size = SizeCurve.PriceAt(Level_Size);
        Cost_Conveyor = PermanentCurve.PriceAt(Level_Conveyor);
        Cost_MaxBalls = PermanentCurve.PriceAt(Level_MaxBalls);
        updateMaxBallsAmount();
        Cost_Multiplier = PermanentCurve.PriceAt(Level_Multiplier);
        updateMultiplier();
        updatedStats_event.Invoke();
    }

    /// <summary>
    /// Sum over i = 1..level of floor(powerMultiplier^(i / divisionMultiplier) × additionMultiplier + i),
    /// a quarter of it rounded, plus startingValue, rounded again. Single precision throughout and
    /// ties to even, so the prices match the shop's tables to the coin.
    /// </summary>
    public static float calculateRequiredXp(int level, float additionMultiplier, float powerMultiplier,
        float divisionMultiplier, float startingValue)
    {
        float sum = 0f;
        for (int i = 1; i <= level; i++)
        {
            float power = MathF.Pow(powerMultiplier, i / divisionMultiplier);
            float scaled = power * additionMultiplier;
            sum += MathF.Floor(scaled + i);
        }

        float x = MathF.Round(sum * 0.25f, MidpointRounding.ToEven);
        x += startingValue;
        return MathF.Round(x, MidpointRounding.ToEven);
    }

    public void updateMaxBallsAmount()
    {
        if (Level_MaxBalls <= 0)
        {
            MaxBallsAmount = defMaxBalls;
            return;
        }
        float extra = calculateRequiredXp(Level_MaxBalls, 25f, 0.4f, 5f, 0f);
        MaxBallsAmount = defMaxBalls + (int)MathF.Round(extra, MidpointRounding.ToEven);
    }

    public void updateMultiplier()
    {
        MultiplierValue = Level_Multiplier <= 0 ? 1f : Level_Multiplier * 0.1f + 1f;
    }

    /// <summary>
    /// A won level takes back the four per-level upgrades. Only the balls price is reset here; the
    /// other prices follow at the next price computation, when the scene reloads.
    /// </summary>
    public void reset_level_upgrades()
    {
        Level_Length = 0;
        Level_Balls = 0;
        Level_Power = 0;
        Level_Size = 0;
        Cost_Balls = BallsCurve.StartPrice;
        Host.Log.Line("reset level upgrades");
    }

    public object CaptureState() => new SaveData
    {
        playerCoins_s = playerCoins,
        Level_Length_s = Level_Length,
        Level_Balls_s = Level_Balls,
        Level_Power_s = Level_Power,
        Level_Size_s = Level_Size,
        Level_Conveyor_s = Level_Conveyor,
        Level_MaxBalls_s = Level_MaxBalls,
        Level_Multiplier_s = Level_Multiplier,
        hasPlayed_s = hasPlayedTimes,
    };

    /// <summary>
    /// Highest upgrade level a save may hold, and so the highest the shop sells. Far above what a
    /// player reaches (length stops at 40, power at 10, size at 26, and the per-level prices are
    /// infinite long before; the permanent upgrades' prices add up to about 4 × 10^10 coins by
    /// then), and low enough that the price loop, one step per level, stays cheap.
    /// </summary>
    public const int MaxSavedLevel = 10_000;

    /// <summary>
    /// Why a saved record cannot be the game's, or null. Valid: every upgrade level in
    /// [0, <see cref="MaxSavedLevel"/>]; the finished-levels count ≥ 0; the wallet finite and ≥ 0,
    /// normalised (zero as (0, 0), else a mantissa in [1, 10)), with an exponent in [-324, 308] so
    /// that it also fits a double.
    /// </summary>
    public static string? OutOfRange(SaveData data)
    {
        var coins = data.playerCoins_s;
        bool zero = coins.mantissa == 0 && coins.exponent == 0;
        bool normal = coins.mantissa >= 1 && coins.mantissa < 10 && coins.exponent >= -324 && coins.exponent <= 308;
        if (!zero && !normal)
            return $"has a wallet of ({coins.mantissa.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {coins.exponent})";
        ReadOnlySpan<(string Name, int Level)> levels =
        [
            ("Level_Length_s", data.Level_Length_s), ("Level_Balls_s", data.Level_Balls_s),
            ("Level_Power_s", data.Level_Power_s), ("Level_Size_s", data.Level_Size_s),
            ("Level_Conveyor_s", data.Level_Conveyor_s), ("Level_MaxBalls_s", data.Level_MaxBalls_s),
            ("Level_Multiplier_s", data.Level_Multiplier_s),
        ];
        foreach (var (name, level) in levels)
            if (level < 0 || level > MaxSavedLevel) return $"has {name} {level}";
        if (data.hasPlayed_s < 0) return $"has hasPlayed_s {data.hasPlayed_s}";
        return null;
    }

    /// <summary>Copies the values back; the prices follow at the price computation before the first frame.</summary>
    public void RestoreState(object state)
    {
        var data = (SaveData)state;
        playerCoins = data.playerCoins_s;
        Level_Length = data.Level_Length_s;
        Level_Balls = data.Level_Balls_s;
        Level_Power = data.Level_Power_s;
        Level_Size = data.Level_Size_s;
        Level_Conveyor = data.Level_Conveyor_s;
        Level_MaxBalls = data.Level_MaxBalls_s;
        Level_Multiplier = data.Level_Multiplier_s;
        hasPlayedTimes = data.hasPlayed_s;
    }

    /// <summary>One upgrade's price: a fixed price at level 0, the shared curve from level 1.</summary>
    readonly record struct CostCurve(int StartPrice, float Addition, float Power, float Division, float Starting)
    {
        public BigNumber PriceAt(int level) =>
            level < 1 ? StartPrice : calculateRequiredXp(level, Addition, Power, Division, Starting);
    }
}
