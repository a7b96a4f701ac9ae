/*
 * Sells seven upgrades and turns their levels into gameplay values. UpgradeCalculate holds the
 * levels, the prices and the wallet; the length, ball size, blast radius and slingshot power that
 * follow from the levels are kept here. A button handler pays, raises the level and applies it,
 * then calls getStatValues, whose event leads back into refreshUpdates and redraws the price
 * labels. OnLateUpdate separately decides which buttons can be pressed. The length and size limits
 * mean something only after the first refreshUpdates, which fills in currentLength and
 * currentSize.
 */
using Pelterfall.Engine.Events;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// The upgrade shop: seven buttons that spend the wallet on the seven upgrades and push the result
/// into the slingshot, the balls, the conveyor and the coin multiplier. The saved levels are applied
/// once, at the first price computation of the scene.
/// </summary>
public class UpgradeManager : Component
{
    public static UpgradeManager? Instance;

    public UpgradeCalculate upgradeCalculate = null!;
    public SlingshotManager slingshotManager = null!;
    public float addLength = 0.05f;
    public Text lengthCostText = null!;
    public Button Button_Length = null!;
    public float currentLength;
    /// <summary>
    /// Compared with currentLength, not with the level. With the default step, 0.05 × 40 = 2, so
    /// level 40 is the last one sold.
    /// </summary>
    public float lengthLimit = 2f;
    /// <summary>
    /// A running value: the scene's starting power, to which saved and bought levels are added. It
    /// cannot be recomputed from the level alone once the start value has been changed.
    /// </summary>
    public float slingshot_Power = 7.4f;
    public float slingshot_Power_ToAdd = 0.2f;
    public Text BallsCostText = null!;
    public Button Button_Balls = null!;
    /// <summary>
    /// Balls granted per level, both at the purchase and when the saved levels are applied.
    /// </summary>
    public int ballsToAdd;
    public Text powerCostText = null!;
    public Button Button_power = null!;
    public float radiusMultiplier = 0.05f;
    /// <summary>
    /// Also a running value, and the one that ends the power upgrade: 0.5 + 0.05 × 10 reaches
    /// PowerLimit at level 10.
    /// </summary>
    public float blastRadius = 0.5f;
    public Text SizeCostText = null!;
    public Button Button_Size = null!;
    public float SizeToAdd = 0.05f;
    public float SizeMax = 1.5f;
    public float SizeMin = 0.2f;
    public float currentSize;
    public ConveyourBelt conveyourBelt = null!;
    public float ConveyorSpeedToAdd = 0.1f;
    public float ConveyorMinSpeed = 0.1f;
    public Button Button_Conveyor = null!;
    public Text ConveyorCostText = null!;
    public Text ConveyorLevelText = null!;
    public Button Button_MaxBalls = null!;
    public Text MaxBallsCostText = null!;
    public Text MaxBallsLevelText = null!;
    public Button Button_multiplier = null!;
    public Text multiplierCostText = null!;
    public Text multiplierLevelText = null!;
    public WorldText multiplierTextUI = null!;
    public Transform piggyUI = null!;
    public const string MaxS = "MAX";
    public const string MultiplyS = "x";
    /// <summary>
    /// False until the first refreshUpdates of this component; it keeps the saved levels from being
    /// applied again at each later price computation.
    /// </summary>
    public bool startRefreshed;

    /// <summary>After each length level bought with coins (a free upgrade does not count for the length skin task).</summary>
    public GameEvent lengthBoughtEvent = new();

    // The blast radius at which more power buys nothing.
    const float PowerLimit = 1f;

    protected override void OnCreated() => SingleInstance.Claim(ref Instance, this);

    // Purchases. Each checks the wallet, and that the new level is one a save may hold (at the highest
    // such level the permanent upgrades show MAX); the buttons' availability keeps a maxed upgrade from being bought.

    public void ButtonPress_Length()
    {
        // The stored cost was computed from the current level, so it is the price of the next one:
        // 5 coins at level 0, 33 at level 1. A refusal leaves before anything has changed.
        if (!Pay(upgradeCalculate.Cost_Length, upgradeCalculate.Level_Length)) return;
        upgradeCalculate.Level_Length++;
        currentLength = addLength * upgradeCalculate.Level_Length;
        // One step only, since the earlier levels are already in the running value.
        slingshot_Power += slingshot_Power_ToAdd;
        slingshotManager.updateSlingshotHeightLength(currentLength, slingshot_Power);
        // Prices are computed from the levels, so this has to follow the increment. It also has to
        // follow the new currentLength, because the labels refreshed by its event test that
        // against the limit.
        upgradeCalculate.getStatValues();
        update_LengthCost();
        lengthBoughtEvent.Invoke();
    }

    public void ButtonPress_Balls()
    {
        if (!Pay(upgradeCalculate.Cost_Balls, upgradeCalculate.Level_Balls)) return;
        // Brings the cap in line with Level_MaxBalls before it is handed on. MaxBallsAmount is a
        // float holding a whole number, so the cast below drops nothing.
        upgradeCalculate.updateMaxBallsAmount();
        slingshotManager.updateBallsAmount(ballsToAdd, (int)upgradeCalculate.MaxBallsAmount);
        upgradeCalculate.Level_Balls++;
        upgradeCalculate.getStatValues();
        update_BallsCost();
    }

    public void ButtonPress_Power()
    {
        if (!Pay(upgradeCalculate.Cost_Power, upgradeCalculate.Level_Power)) return;
        upgradeCalculate.Level_Power++;
        // DamageFactor reads the level, so it must be called after the increment.
        slingshotManager.damamge_power = DamageFactor();
        blastRadius += radiusMultiplier;
        upgradeCalculate.getStatValues();
        update_PowerCost();
    }

    public void ButtonPress_Size()
    {
        if (!Pay(upgradeCalculate.Cost_Size, upgradeCalculate.Level_Size)) return;
        upgradeCalculate.Level_Size++;
        // Worked out afresh from the level, unlike the slingshot power and the blast radius, so
        // repeating it does no harm.
        currentSize = SizeAtLevel();
        slingshotManager.updateBallSize(currentSize);
        upgradeCalculate.getStatValues();
        update_SizeCost();
    }

    public void ButtonPress_Conveyor()
    {
        if (!Pay(upgradeCalculate.Cost_Conveyor, upgradeCalculate.Level_Conveyor)) return;
        upgradeCalculate.Level_Conveyor++;
        updateConveyorAtStart();
        upgradeCalculate.getStatValues();
        update_ConveyorCost();
    }

    public void ButtonPress_MaxBalls()
    {
        if (!Pay(upgradeCalculate.Cost_MaxBalls, upgradeCalculate.Level_MaxBalls)) return;
        upgradeCalculate.Level_MaxBalls++;
        // Hands over the raised cap before the refresh below, so that a balls label showing MAX
        // can go back to a price.
        updateMaxBallsAtStart();
        upgradeCalculate.getStatValues();
        update_MaxBallsCost();
    }

    public void ButtonPress_Multiplier()
    {
        if (!Pay(upgradeCalculate.Cost_Multiplier, upgradeCalculate.Level_Multiplier)) return;
        upgradeCalculate.Level_Multiplier++;
        updateMultiplierAtStart();
        upgradeCalculate.getStatValues();
        update_MultiplierCost();
    }

    /// <summary>Bound to the price computation: applies the saved levels the first time in a scene, refreshes the labels always.</summary>
    public void refreshUpdates()
    {
        // The length and power steps add to running values and the balls step grants balls, so
        // running them at every refresh would count the saved levels again.
        if (!startRefreshed)
        {
            startRefreshed = true;
            updateLengthAtStart();
            updateBallsAtStart();
            updatePowerAtStart();
            updateSizeAtStart();
            updateConveyorAtStart();
            updateMaxBallsAtStart();
            updateMultiplierAtStart();
        }
        // The labels come after the levels are applied: their limit tests read currentLength,
        // blastRadius, currentSize and the slingshot's ball counts.
        update_LengthCost();
        update_BallsCost();
        update_PowerCost();
        update_SizeCost();
        update_ConveyorCost();
        update_MaxBallsCost();
        update_MultiplierCost();
    }

    // Applying a level to the game.

    public void updateLengthAtStart()
    {
        currentLength = addLength * upgradeCalculate.Level_Length;
        // Adds all saved levels in one go: at level 3, 7.4 + 0.2 × 3 = 8.
        slingshot_Power += slingshot_Power_ToAdd * upgradeCalculate.Level_Length;
        slingshotManager.updateSlingshotHeightLength(currentLength, slingshot_Power);
    }

    /// <summary>The balls bought in this level are given again.</summary>
    public void updateBallsAtStart() =>
        slingshotManager.updateBallsAmount(ballsToAdd * upgradeCalculate.Level_Balls, (int)upgradeCalculate.MaxBallsAmount);

    public void updatePowerAtStart()
    {
        slingshotManager.damamge_power = DamageFactor();
        blastRadius += radiusMultiplier * upgradeCalculate.Level_Power;
    }

    public void updateSizeAtStart()
    {
        currentSize = SizeAtLevel();
        slingshotManager.updateBallSize(currentSize);
    }

    public void updateConveyorAtStart()
    {
        // Sets the speed from the level, so the purchase and the scene start can share this
        // method: level 0 gives 0.1, level 3 gives 0.4.
        conveyourBelt.ChangeConveyourSpeed(ConveyorMinSpeed + ConveyorSpeedToAdd * upgradeCalculate.Level_Conveyor);
        ConveyorLevelText.text = upgradeCalculate.Level_Conveyor.ToString();
    }

    public void updateMaxBallsAtStart()
    {
        upgradeCalculate.updateMaxBallsAmount();
        // Passes on a new cap while granting no balls. Level 0 gives the default 10; level 1 adds
        // 5, from a quarter of 21 rounded, and gives 15.
        slingshotManager.updateBallsAmount(0, (int)upgradeCalculate.MaxBallsAmount);
        MaxBallsLevelText.text = upgradeCalculate.Level_MaxBalls.ToString();
    }

    public void updateMultiplierAtStart()
    {
        // The value must be current before the text and the piggy below read it; level 3 gives
        // 1.3.
        upgradeCalculate.updateMultiplier();
        multiplierLevelText.text = upgradeCalculate.Level_Multiplier.ToString();
        // The device's own number format: x1.1, or x1,1 with a decimal comma.
        multiplierTextUI.text = MultiplyS + upgradeCalculate.MultiplierValue.ToString();
        // Shown from level 1 on, as level 0 gives exactly 1.
        piggyUI.GameObject.SetActive(upgradeCalculate.MultiplierValue > 1f);
    }

    // Price labels.

    public void update_LengthCost() => ShowPrice(lengthCostText, upgradeCalculate.Cost_Length, Button_Length, LengthAtMax());

    public void update_BallsCost() => ShowPrice(BallsCostText, upgradeCalculate.Cost_Balls, Button_Balls, BallsAtMax());

    public void update_PowerCost() => ShowPrice(powerCostText, upgradeCalculate.Cost_Power, Button_power, PowerAtMax());

    public void update_SizeCost() => ShowPrice(SizeCostText, upgradeCalculate.Cost_Size, Button_Size, SizeAtMax());

    /// <summary>
    /// This upgrade and the two below have no gameplay limit, so only the highest level a save may
    /// hold turns their labels to MAX.
    /// </summary>
    public void update_ConveyorCost() => ShowPrice(ConveyorCostText, upgradeCalculate.Cost_Conveyor, Button_Conveyor, AtSaveLimit(upgradeCalculate.Level_Conveyor));

    public void update_MaxBallsCost() => ShowPrice(MaxBallsCostText, upgradeCalculate.Cost_MaxBalls, Button_MaxBalls, AtSaveLimit(upgradeCalculate.Level_MaxBalls));

    public void update_MultiplierCost() => ShowPrice(multiplierCostText, upgradeCalculate.Cost_Multiplier, Button_multiplier, AtSaveLimit(upgradeCalculate.Level_Multiplier));

    // Availability follows the wallet and the limits every frame; the labels only change at price refreshes.

    protected override void OnLateUpdate()
    {
        // Checked each frame because coins can arrive without a price computation, and a button
        // must open as soon as the wallet reaches its price.
        checkLengthUpgradeAvailable();
        checkBallsUpgradeAvailable();
        checkPowerUpgradeAvailable();
        checkSizeUpgradeAvailable();
        checkConveyorUpgradeAvailable();
        checkMaxBallsUpgradeAvailable();
        checkMultiplierUpgradeAvailable();
    }

    public void checkLengthUpgradeAvailable() => Button_Length.interactable = CanAfford(upgradeCalculate.Cost_Length) && !LengthAtMax();

    public void checkBallsUpgradeAvailable() => Button_Balls.interactable = CanAfford(upgradeCalculate.Cost_Balls) && !BallsAtMax();

    public void checkPowerUpgradeAvailable() => Button_power.interactable = CanAfford(upgradeCalculate.Cost_Power) && !PowerAtMax();

    public void checkSizeUpgradeAvailable() => Button_Size.interactable = CanAfford(upgradeCalculate.Cost_Size) && !SizeAtMax();

    public void checkConveyorUpgradeAvailable() => Button_Conveyor.interactable = CanAfford(upgradeCalculate.Cost_Conveyor) && !AtSaveLimit(upgradeCalculate.Level_Conveyor);

    public void checkMaxBallsUpgradeAvailable() => Button_MaxBalls.interactable = CanAfford(upgradeCalculate.Cost_MaxBalls) && !AtSaveLimit(upgradeCalculate.Level_MaxBalls);

    public void checkMultiplierUpgradeAvailable() => Button_multiplier.interactable = CanAfford(upgradeCalculate.Cost_Multiplier) && !AtSaveLimit(upgradeCalculate.Level_Multiplier);

    /// <summary>A free level of length, power, size and conveyor at once, for trying things out.</summary>
    public void cpi_updateClick()
    {
        // Goes round Pay, so the wallet is left as it is.
        var calc = upgradeCalculate;
        calc.Level_Length++;
        calc.getStatValues();
        calc.Level_Power++;
        calc.getStatValues();
        calc.Level_Size++;
        calc.getStatValues();
        calc.Level_Conveyor++;
        updateConveyorAtStart();
        calc.getStatValues();
        updateLengthAtStart();
        updateBallsAtStart();
        blastRadius += radiusMultiplier;
        updateSizeAtStart();
    }

    /// <summary>
    /// Takes the level before the purchase: 9,999 may still buy 10,000, and 10,000 is refused. The
    /// coins are taken only when both tests pass, so callers must stop on false.
    /// </summary>
    bool Pay(BigNumber cost, int level)
    {
        if (AtSaveLimit(level) || !CanAfford(cost)) return false;
        upgradeCalculate.playerCoins -= cost;
        return true;
    }

    /// <summary>
    /// A wallet equal to the price is enough and ends at zero.
    /// </summary>
    bool CanAfford(BigNumber cost) => upgradeCalculate.playerCoins >= cost;

    // A level past this would make the save unreadable.
    static bool AtSaveLimit(int level) => level >= UpgradeCalculate.MaxSavedLevel;

    /// <summary>
    /// Levels 0 and 1 both give 1, so the first power level widens only the blast radius; from
    /// level 2 the factor is the level itself.
    /// </summary>
    float DamageFactor() => upgradeCalculate.Level_Power < 2 ? 1f : upgradeCalculate.Level_Power;

    /// <summary>
    /// With the defaults, level 3 gives 0.2 + 0.15 = 0.35 and level 26 reaches 1.5, where it stays.
    /// SizeMin must not exceed SizeMax, or Math.Clamp throws.
    /// </summary>
    float SizeAtLevel() => Math.Clamp(SizeMin + SizeToAdd * upgradeCalculate.Level_Size, SizeMin, SizeMax);

    bool LengthAtMax() => currentLength >= lengthLimit;

    /// <summary>
    /// Not a final state like the other limits: it ends when the cap rises above the current count.
    /// </summary>
    bool BallsAtMax() => slingshotManager.balls_current >= slingshotManager.balls_Max;

    bool PowerAtMax() => blastRadius >= PowerLimit;

    bool SizeAtMax() => currentSize >= SizeMax;

    static void ShowPrice(Text label, BigNumber cost, Button button, bool atMax)
    {
        if (atMax)
        {
            // Closes the button at once rather than at the next OnLateUpdate. Below the limit the
            // button is left alone, since only the per-frame checks look at the wallet.
            button.interactable = false;
            label.text = MaxS;
            return;
        }
        label.text = cost.ScoreShow();
    }
}
