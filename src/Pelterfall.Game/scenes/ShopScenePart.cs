/*
 * Builds the upgrade shop and connects it in both directions: the UpgradeManager receives the
 * texts and buttons it works with, and each buy button calls back into it. The calculator's update
 * event makes the manager refresh, and four of the cards read their level straight from the
 * calculator. Besides the panel, the build adds a badge in the world for the coin multiplier and a
 * holder object with key-driven controls. The panel and the badge start hidden.
 */
using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>The upgrade shop: its panel of seven cards, the multiplier badge by the collector, and the extra controls.</summary>
internal static class ShopScenePart
{
    public const Key FreezeThrowingKey = Key.F;
    public const Key FireBallKey = Key.B;
    public const Key FreeUpgradeKey = Key.U;
    public const Key LevelUpKey = Key.L;

    /// <summary>
    /// Two cards and a gap of 20 take 970 of the panel's 1000 units in width; Card derives the
    /// column offset from this size.
    /// </summary>
    static readonly Vector2 CardSize = new(475, 180);
    static readonly Color CardColor = new(1f, 1f, 1f, 0.1f);

    /// <summary>What the rest of the menu wires to.</summary>
    public sealed record Shop(GameObject Panel, UpgradeManager Manager, CPI_Upgrade Extras);

    /// <summary>The shop's manager sits on <paramref name="managers"/>; its panel goes under <paramref name="parent"/>.</summary>
    public static Shop Build(Scene scene, Transform parent, GameObject managers, UpgradeCalculate calc, SlingshotManager supply, ConveyourBelt belt,
        GamePlayManager play)
    {
        // Lives on the managers' object, so it stays active while the panel is hidden.
        var shop = managers.AddComponent<UpgradeManager>();
        shop.upgradeCalculate = calc;
        shop.slingshotManager = supply;
        shop.conveyourBelt = belt;
        shop.ballsToAdd = 3;
        // A change of the stats reaches the shop through this event, so code that alters the
        // calculator need not know the shop.
        calc.updatedStats_event.AddListener(shop.refreshUpdates);

        var panel = UiFactory.Image(parent, "Upgrade shop", FlowScenePart.Card, UiFactory.Centre, new Vector2(0, 100), new Vector2(1000, 900),
            cornerRadius: 48);
        UiFactory.Label(panel.Transform, "Title", "UPGRADES", 64f, FlowScenePart.Gold, UiFactory.Top, new Vector2(0, -30), new Vector2(900, 80));

        // The level is passed as a function, not as a number, so the label can read the current
        // value whenever it asks.
        var length = Card(panel.Transform, 0, 0, "LENGTH", "Longer pull, more power", () => calc.Level_Length);
        var balls = Card(panel.Transform, 0, 1, "BALLS", "More balls this level", () => calc.Level_Balls);
        var power = Card(panel.Transform, 1, 0, "POWER", "Harder hits, wider blasts", () => calc.Level_Power);
        var size = Card(panel.Transform, 1, 1, "SIZE", "Bigger balls", () => calc.Level_Size);
        // With no level function the card gets no label component; its level text goes to the
        // manager below instead.
        var conveyor = Card(panel.Transform, 2, 0, "CONVEYOR", "Faster belt, for good", level: null);
        var maxBalls = Card(panel.Transform, 2, 1, "MAX BALLS", "Hold more balls, for good", level: null);
        // The seventh card has no neighbour, so it is centred in the fourth row.
        var multiplier = Card(panel.Transform, 3, -1, "MULTIPLIER", "More coins, for good", level: null);
        panel.GameObject.SetActive(false);

        // The manager gets price and button for each card, but a level text only for the last
        // three. The other four level texts belong to their UpgradeLevelLabel, and handing them
        // over as well would give one text two writers.
        shop.lengthCostText = length.Price;
        shop.Button_Length = length.Buy;
        shop.BallsCostText = balls.Price;
        shop.Button_Balls = balls.Buy;
        shop.powerCostText = power.Price;
        shop.Button_power = power.Buy;
        shop.SizeCostText = size.Price;
        shop.Button_Size = size.Buy;
        shop.Button_Conveyor = conveyor.Buy;
        shop.ConveyorCostText = conveyor.Price;
        shop.ConveyorLevelText = conveyor.Level;
        shop.Button_MaxBalls = maxBalls.Buy;
        shop.MaxBallsCostText = maxBalls.Price;
        shop.MaxBallsLevelText = maxBalls.Level;
        shop.Button_multiplier = multiplier.Buy;
        shop.multiplierCostText = multiplier.Price;
        shop.multiplierLevelText = multiplier.Level;

        length.Buy.onClick.AddListener(shop.ButtonPress_Length);
        balls.Buy.onClick.AddListener(shop.ButtonPress_Balls);
        power.Buy.onClick.AddListener(shop.ButtonPress_Power);
        size.Buy.onClick.AddListener(shop.ButtonPress_Size);
        conveyor.Buy.onClick.AddListener(shop.ButtonPress_Conveyor);
        maxBalls.Buy.onClick.AddListener(shop.ButtonPress_MaxBalls);
        multiplier.Buy.onClick.AddListener(shop.ButtonPress_Multiplier);

        // Both calls need the manager: the badge is stored in its fields, and one of the extra
        // keys calls its method.
        BuildMultiplierBadge(scene, shop);
        var extras = BuildExtraControls(scene, shop, supply, play);
        return new Shop(panel.GameObject, shop, extras);
    }

    /// <summary>
    /// The parts of a card that code outside Card needs; the name, description and "LV" caption
    /// never change, so they are not returned.
    /// </summary>
    readonly record struct UpgradeCard(Button Buy, Text Price, Text Level);

    /// <summary>One card of the two-column grid; <paramref name="column"/> −1 centres it.</summary>
    static UpgradeCard Card(Transform panel, int row, int column, string name, string description, Func<int>? level)
    {
        // Half a card plus half the gap: 475 / 2 + 10 = 247.5, negative for column 0 and positive
        // for any other column that is not below zero.
        float x = column < 0 ? 0f : (column == 0 ? -1f : 1f) * (CardSize.X / 2f + 10f);
        // Rows are 190 apart for cards 180 high, leaving 10 between them: row 0 is at -112 and row
        // 3 at -682.
        var card = UiFactory.Image(panel, name + " card", CardColor, UiFactory.Top, new Vector2(x, -112 - row * 190), CardSize, cornerRadius: 28);
        var t = card.Transform;
        UiFactory.Label(t, "Name", name, 44f, Color.White, UiFactory.TopLeft, new Vector2(26, -18), new Vector2(300, 56), TextAlignment.Left);
        UiFactory.Label(t, "Description", description, 28f, new Color(1, 1, 1, 0.65f), UiFactory.BottomLeft, new Vector2(26, 22),
            new Vector2(230, 80), TextAlignment.Left);
        UiFactory.Label(t, "Level caption", "LV", 30f, new Color(1, 1, 1, 0.6f), UiFactory.TopRight, new Vector2(-96, -24), new Vector2(60, 44),
            TextAlignment.Right);
        var levelText = UiFactory.Label(t, "Level", "0", 40f, FlowScenePart.Gold, UiFactory.TopRight, new Vector2(-24, -18), new Vector2(70, 52),
            TextAlignment.Right);
        // Without a function the text stays at "0" until something else sets it.
        if (level != null)
        {
            var shows = card.GameObject.AddComponent<UpgradeLevelLabel>();
            shows.label = levelText;
            shows.level = level;
        }

        var buy = UiFactory.Button(t, "Buy", "0$", 44f, FlowScenePart.Gold, new Color(0.2f, 0.12f, 0.02f), UiFactory.BottomRight,
            new Vector2(-18, 18), new Vector2(200, 86));
        buy.disabledColor = new Color(0.45f, 0.45f, 0.45f, 0.9f);
        // The button's caption is its first child and doubles as the price, so the "0$" it is
        // created with is only a starting text.
        var price = buy.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        return new UpgradeCard(buy, price, levelText);
    }

    /// <summary>A piggy bank by the collector that shows the coin multiplier once it is above 1.</summary>
    static void BuildMultiplierBadge(Scene scene, UpgradeManager shop)
    {
        var badge = scene.CreateObject("Multiplier badge");
        // Placed relative to the belt's end, so it follows if the belt is moved: x = -3.4 + 0.3 =
        // -3.1 and y = 0 + 1.2.
        badge.Transform.Position = new Vector3(PlaySpace.BeltEndX + 0.3f, PlaySpace.BeltTopY + 1.2f, 0.3f);
        var piggy = badge.AddComponent<MeshRenderer>();
        piggy.mesh = Mesh.Sphere;
        piggy.sharedMaterial = new Material("Piggy") { color = new Color(1f, 0.55f, 0.7f) };
        // Stretches the sphere along x into a body. The label below is a child and inherits this
        // scale.
        badge.Transform.LocalScale = new Vector3(0.45f, 0.38f, 0.38f);

        var label = scene.CreateObject("Multiplier text", badge.Transform);
        // Measured in the badge's scaled space: 1.4 * 0.38 is about 0.53 world units above its
        // centre.
        label.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        // The camera looks at the play plane from +z: turned about y, the text reads the right way round.
        label.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var text = label.AddComponent<WorldText>();
        text.fontSize = 3f;
        text.faceColor = FlowScenePart.Gold;
        // Uses the manager's own prefix constant, so this first text matches it if the prefix
        // changes.
        text.text = UpgradeManager.MultiplyS + "1";
        // Also hides the text, which is a child. The manager gets the badge's transform below and
        // can reach the whole group through it.
        badge.SetActive(false);

        shop.multiplierTextUI = text;
        shop.piggyUI = badge.Transform;
    }

    /// <summary>
    /// Puts the key controls on one holder object, two keys handled by CPI_Upgrade itself and two
    /// by small ShopExtraKey components. The component is returned because the menu connects its
    /// fire ball event to the skins.
    /// </summary>
    static CPI_Upgrade BuildExtraControls(Scene scene, UpgradeManager shop, SlingshotManager supply, GamePlayManager play)
    {
        var holder = scene.CreateObject("Extra controls");
        var extras = holder.AddComponent<CPI_Upgrade>();
        extras.keyCode = FreezeThrowingKey;
        extras.keyCode2 = FireBallKey;
        extras.audioPitchAdd = 0.05f;
        extras.levelUpAudio = holder.AddComponent<AudioSource>();
        extras.levelUpAudio.clip = SoundEffects.Get(SoundEffects.Pop);
        var burst = scene.CreateObject("Level up effect");
        // The burst has its own object so that it can stand at the slingshot, apart from the
        // holder.
        burst.Transform.Position = PlaySpace.SlingshotRest;
        extras.levelUpParticles = burst.AddComponent<ParticleBurst>();
        extras.levelUpParticles.color = FlowScenePart.Gold;
        extras.levelUpParticles.count = 40;
        extras.gpm = play;
        extras.slingshotManager = supply;

        // Both keys must be added before the loop below: it switches only components already on
        // the holder, so a later one would miss the TestingKeys setting.
        ExtraKey(holder, FreeUpgradeKey, shop.cpi_updateClick);
        ExtraKey(holder, LevelUpKey, extras.Hit_Upgrade);
        // The keys are for trying levels out: players only get them when the host is started for testing.
        foreach (var keys in holder.Components)
            if (keys is CPI_Upgrade or ShopExtraKey) keys.Enabled = scene.Host.Options.TestingKeys;
        return extras;
    }

    /// <summary>
    /// Each call adds another component, so one holder can carry several keys, each with its own
    /// action.
    /// </summary>
    static void ExtraKey(GameObject holder, Key key, Action action)
    {
        var control = holder.AddComponent<ShopExtraKey>();
        control.key = key;
        control.pressed.AddListener(action);
    }
}
