using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// What the parts of the game scene share while it is composed: the main objects each part makes,
/// and the bindings that must wait until every part has made its objects.
/// </summary>
internal sealed class GameSceneContext
{
    private readonly List<Action> bindings = new();

    public GameSceneContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public GameHost Host => Scene.Host;

    // Shared screen furniture.
    public Canvas Hud = null!;
    public Canvas Overlay = null!;
    public Camera MainCamera = null!;
    public CameraRig CameraRig = null!;

    // Flow.
    public GameObject Managers = null!;
    public GameManager GameManager = null!;
    public GamePlayManager GamePlay = null!;
    public PiecesManager Pieces = null!;
    public LevelStart LevelStart = null!;
    public LevelComplete LevelComplete = null!;
    public LevelOutOfBalls OutOfBalls = null!;
    public FailStamp FailStamp = null!;
    public LoadingSceneBar Loader = null!;
    public RectTransform BallGauge = null!;
    public readonly List<Transform> MenuElements = new();

    // Economy and saving.
    public UpgradeCalculate Upgrades = null!;
    public Level_Coins LevelCoins = null!;
    public SavingLoadingTest? Saving;
    public GameObject ProgressEntity = null!;

    // Slingshot and destruction.
    public Slingshot Slingshot = null!;
    public SlingshotManager SlingshotManager = null!;
    public PoolManager Pools = null!;
    public ConveyourBelt Belt = null!;

    /// <summary>Runs <paramref name="binding"/> once every part has made its objects.</summary>
    public void AfterBuild(Action binding) => bindings.Add(binding);

    public void RunBindings()
    {
        foreach (var b in bindings) b();
        bindings.Clear();
    }
}
