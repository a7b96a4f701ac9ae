using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.UI;

/// <summary>
/// Plays the game on a headless host as a player would: shops for upgrades and presses play when the
/// menu shows, throws at the pieces still standing until the level is won or the balls run out,
/// and waits for the next level to load.
/// </summary>
public sealed class Autoplayer
{
    public const string PlayButtonName = "Play button";

    /// <summary>Puts off an announcement that covers the menu.</summary>
    public const string LaterButtonName = "Later";

    // Aim points spread over the piece, so a throw that missed is not simply repeated.
    private const float AimSpread = 0.3f;
    private const float SceneLoadSeconds = 30f;

    // Game seconds a level may take before it counts as stuck.
    private const float MaxLevelSeconds = 300f;

    // Enough for every upgrade to reach its limit; the wallet runs out long before.
    private const int MaxPurchases = 100;

    // Every upgrade to its limit takes a few hundred purchases, paid from a wallet that never runs dry.
    private const int MaxedPurchases = 1000;
    private static readonly BigNumber BottomlessWallet = new(1.0, 300);

    // About what a full-speed strike with the starting slingshot and no power bought takes off a box.
    private const float DirectHitDamage = 7f;
    private const float FootingBonus = 0.6f;

    // Pieces this close across count as one column when checking the slingshot's reach.
    private const float ColumnWidth = 0.1f;

    private readonly GameHost host;
    private readonly AimingHelper aim;
    private readonly Random spread;
    private readonly bool maxed;

    /// <param name="maxed">buy every upgrade to its limit before each level, whatever the wallet holds</param>
    public Autoplayer(GameHost host, int seed = 1, bool maxed = false)
    {
        this.host = host;
        this.maxed = maxed;
        aim = new AimingHelper(host);
        spread = new Random(seed);
    }

    /// <summary>
    /// Plays the level now in play (or about to be) through to the loading of the next one.
    /// Throws <see cref="TimeoutException"/> when a scene does not load or a level never ends.
    /// </summary>
    public LevelReport PlayLevel()
    {
        var gm = WaitForLevel(previous: null);
        double start = host.Time.TimeExact;
        var gpm = GamePlayManager.Instance!;
        var pieces = PiecesManager.Instance!;
        int throws = 0;
        host.Frame();
        if (!gpm.hasGameStarted)
        {
            Shop();
            PressPlay();
        }

        double deadline = start + MaxLevelSeconds;
        while (!gpm.hasWonLevel && !gpm.hasLevelLost)
        {
            if (host.Time.TimeExact > deadline) throw new TimeoutException($"level {gm.LevelNumber} did not end within {MaxLevelSeconds} game seconds");
            if (aim.ReadyToThrow && NextTarget() is { } target && aim.Throw(target)) throws++;
            else host.Frame();
        }
        double seconds = host.Time.TimeExact - start;
        int destroyed = pieces.PiecesCompleted;

        // Coins still riding the belt pay until the scene goes; the wallet is what the next scene restores.
        BigNumber coins = BigNumber.Zero;
        while (GameManager.Instance == gm)
        {
            coins = gpm.level_Coins.coinCollectedInLevel;
            if (host.Time.TimeExact > deadline + SceneLoadSeconds) throw new TimeoutException("the next level did not load");
            host.Frame();
        }
        WaitForLevel(previous: gm);
        var wallet = UpgradeCalculate.Instance!.playerCoins;
        return new LevelReport(gm.LevelNumber, gm.levelPathNumber, gpm.hasWonLevel, throws, destroyed, coins, wallet, seconds);
    }

    /// <summary>The pieces still standing: box pieces not yet burst and voxels still in their structure.</summary>
    public List<StandingPiece> StandingPieces()
    {
        var standing = new List<StandingPiece>();
        foreach (var box in host.FindObjectsOfType<Destructable>())
            if (box.col != null && box.col.Enabled) standing.Add(new(box.Transform.Position, box.Transform.LossyScale, box.health));
        foreach (var voxel in host.FindObjectsOfType<DestructableVoxel>())
            if (voxel.GameObject.Layer == DestructableVoxel.destructablesLayer)
                standing.Add(new(voxel.Transform.Position, voxel.Transform.LossyScale, voxel.health));
        return standing;
    }

    /// <summary>
    /// The piece whose hit promises most: a burst of its own and blasts that finish or crack the pieces
    /// around the point struck; ties go to the piece nearest the slingshot, then the highest.
    /// </summary>
    internal Vector3? NextTarget()
    {
        var standing = StandingPieces();
        float blast = UpgradeManager.Instance?.blastRadius ?? 0.5f;
        float hit = DirectHitDamage * MathF.Max(SlingshotManager.Instance?.damamge_power ?? 1f, 1f);
        StandingPiece? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var piece in standing)
        {
            // Throws come from +x: the ball meets the side of the piece that faces the slingshot.
            var struck = piece.Position + new Vector3(piece.Size.X * 0.5f, 0f, 0f);
            float score = (piece.Health <= hit ? 1f : 0.3f) + 0.01f * MathF.Min(piece.Health, hit);
            // A piece standing on the belt dams the debris, and the debris soon buries it: first, while it can be seen.
            if (piece.Position.Y - piece.Size.Y * 0.5f <= PlaySpace.BeltTopY + 0.05f) score += FootingBonus;
            foreach (var other in standing)
            {
                if (other == piece || other.DistanceTo(struck) > blast) continue;
                score += other.Health <= 1f ? 1f : other.Health <= 2f ? 0.4f : 0.05f;
            }
            if (best is { } b && (score < bestScore - 1e-4f || (score <= bestScore + 1e-4f && !Nearer(piece, b)))) continue;
            best = piece;
            bestScore = score;
        }
        if (best is not { } chosen) return null;
        // Rather high than low: a ball that dips onto the belt is taken back at once.
        float dy = (spread.NextSingle() * 1.5f - 0.5f) * AimSpread * chosen.Size.Y;
        return chosen.Position + new Vector3(0f, dy, 0f);
    }

    private static bool Nearer(StandingPiece a, StandingPiece b) =>
        a.Position.X > b.Position.X + 0.05f || (MathF.Abs(a.Position.X - b.Position.X) <= 0.05f && a.Position.Y > b.Position.Y);

    /// <summary>
    /// Spends the wallet as a sensible player facing a big picture would. Throws first: balls up to the
    /// most the slingshot holds, and more room for balls, which is kept for good, only out of plenty:
    /// when the wallet holds twice its price, so this level's upgrades are still paid. Then length while
    /// throws fall short of the top of some column still standing, as the far side of a wide picture is
    /// out of the starting slingshot's reach. Then power and ball size, the cheaper first, as they set
    /// the area a throw clears; more length once both show MAX. What the wallet cannot cover waits for
    /// the next level. Maxed: every upgrade, cheapest first, from a wallet that never runs dry.
    /// </summary>
    internal void Shop()
    {
        var shop = UpgradeManager.Instance;
        var prices = UpgradeCalculate.Instance;
        var supply = SlingshotManager.Instance;
        if (shop == null || prices == null || supply == null) return;
        var balls = new Offer(shop.Button_Balls, () => prices.Cost_Balls, shop.ButtonPress_Balls, shop.BallsCostText);
        var room = new Offer(shop.Button_MaxBalls, () => prices.Cost_MaxBalls, shop.ButtonPress_MaxBalls, shop.MaxBallsCostText);
        var power = new Offer(shop.Button_power, () => prices.Cost_Power, shop.ButtonPress_Power, shop.powerCostText);
        var size = new Offer(shop.Button_Size, () => prices.Cost_Size, shop.ButtonPress_Size, shop.SizeCostText);
        var length = new Offer(shop.Button_Length, () => prices.Cost_Length, shop.ButtonPress_Length, shop.lengthCostText);
        Offer[] everything = [balls, power, length, size, room];
        if (maxed)
        {
            everything = [.. everything, new(shop.Button_Conveyor, () => prices.Cost_Conveyor, shop.ButtonPress_Conveyor, shop.ConveyorCostText),
                new(shop.Button_multiplier, () => prices.Cost_Multiplier, shop.ButtonPress_Multiplier, shop.multiplierCostText)];
            prices.playerCoins = BottomlessWallet;
            host.Frame();
        }
        for (int i = 0; i < (maxed ? MaxedPurchases : MaxPurchases); i++)
        {
            Offer? chosen;
            if (maxed) chosen = Cheapest(everything);
            else if (balls.Available) chosen = balls;
            else if (room.Available && prices.playerCoins >= room.Price() * 2) chosen = room;
            else if (length.Available && !ReachesEveryColumn()) chosen = length;
            else chosen = Cheapest([power, size]) ?? (power.AtLimit && size.AtLimit && length.Available ? length : null);
            if (chosen is not { } offer) break;
            offer.Buy();
            // The buttons' availability follows the wallet and the limits at the end of a frame.
            host.Frame();
        }
    }

    /// <summary>Whether a throw from the slingshot as it stands can pass through the top piece of every column still standing.</summary>
    private bool ReachesEveryColumn()
    {
        var tops = new Dictionary<int, Vector3>();
        foreach (var piece in StandingPieces())
        {
            int column = (int)MathF.Round(piece.Position.X / ColumnWidth);
            if (!tops.TryGetValue(column, out var top) || piece.Position.Y > top.Y) tops[column] = piece.Position;
        }
        foreach (var top in tops.Values)
            if (aim.Plan(top) is not { ReachesTarget: true }) return false;
        return true;
    }

    private static Offer? Cheapest(IEnumerable<Offer> offers)
    {
        Offer? cheapest = null;
        foreach (var offer in offers)
            if (offer.Available && (cheapest is not { } c || offer.Price() < c.Price())) cheapest = offer;
        return cheapest;
    }

    /// <summary>An upgrade as the shop shows it: its button, its price and its label, which reads MAX at the limit.</summary>
    private sealed record Offer(Button Button, Func<BigNumber> Price, Action Buy, Text Label)
    {
        public bool Available => Button.interactable;
        public bool AtLimit => Label.text == UpgradeManager.MaxS;
    }

    /// <summary>
    /// Clicks the menu's play button once nothing covers it: the fade-in curtain does at first, and
    /// announcements (a skin unlocked) until they are put off for later.
    /// </summary>
    private void PressPlay()
    {
        bool Pressed()
        {
            if (Uncovered(PlayButtonName) is { } play)
            {
                host.Click(Centre(play));
                return true;
            }
            if (Uncovered(LaterButtonName) is { } later) host.Click(Centre(later));
            return false;
        }
        if (!host.RunUntil(Pressed, SceneLoadSeconds)) throw new TimeoutException("the menu showed no play button to press");
        host.Frame();
    }

    /// <summary>The active button of that name that a click on its middle would reach.</summary>
    private Button? Uncovered(string name)
    {
        var ui = host.Ui;
        foreach (var button in host.FindObjectsOfType<Button>())
            if (button.GameObject.Name == name && button.IsInteractable && ui.HitTest(Centre(button)) == (IPointerTarget)button) return button;
        return null;
    }

    private static Vector2 Centre(Button button) => button.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>Runs frames until a game scene other than <paramref name="previous"/>'s has spawned its level.</summary>
    private GameManager WaitForLevel(GameManager? previous)
    {
        bool Ready() => GameManager.Instance is { } now && now != previous && now.levelParent != null;
        if (!host.RunUntil(Ready, SceneLoadSeconds)) throw new TimeoutException("the game scene did not come into play");
        return GameManager.Instance!;
    }
}
