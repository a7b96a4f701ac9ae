using Pelterfall.Engine.UI;
using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.SlingshotAndBalls;

/// <summary>
/// The game scene's slingshot and camera parts and the destruction's pools over a minimal flow (play state, win and loss screens,
/// the shop's blast radius), with a first ball placed and control on, as when play has begun.
/// </summary>
internal sealed class SlingshotScene : IDisposable
{
    private readonly TestHost test;

    public GameHost Host => test.Host;

    public Slingshot Slingshot { get; private set; } = null!;

    public SlingshotManager Supply { get; private set; } = null!;

    public PoolManager Pools { get; private set; } = null!;

    public GamePlayManager Play { get; private set; } = null!;

    public LevelComplete Complete { get; private set; } = null!;

    public CameraRig Rig { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    /// <summary>How often the out-of-balls screen was asked to begin.</summary>
    public int OutOfBallsCalls { get; private set; }

    public SlingshotScene(int screenWidth = 1080, int screenHeight = 1920, bool placeFirstBall = true)
    {
        test = new TestHost();
        Host.Screen.Width = screenWidth;
        Host.Screen.Height = screenHeight;
        test.Load(Compose);
        if (placeFirstBall) Supply.spawnBall(Pools.ballsPool[0], false);
        Slingshot.canControl = true;
        Host.Frame();
    }

    private void Compose(Scene scene)
    {
        var world = WorldScenePart.Build(scene);
        // A stand-in for the flow: the play state and the two end screens, with the out-of-balls screen only counted.
        var managers = scene.CreateObject("Managers");
        Play = managers.AddComponent<GamePlayManager>();
        Play.hitSound = managers.AddComponent<AudioSource>();
        Play.hitSound.clip = SoundEffects.Get(SoundEffects.Hit);
        Complete = managers.AddComponent<LevelComplete>();
        var outOfBalls = managers.AddComponent<LevelOutOfBalls>();
        outOfBalls.gameOverDelay = 1e6f;
        outOfBalls.levelComplete = Complete;
        outOfBalls.gpm = Play;
        outOfBalls.outOfBallsEvent.AddListener(() => OutOfBallsCalls++);
        Play.levelComplete = Complete;
        Play.levelOutOfBalls = outOfBalls;
        Play.cpi_Ball_Radius = FlowScenePart.AreaBallRadius;
        // Pieces hit in these scenes count themselves in.
        managers.AddComponent<PiecesManager>().progressBar =
            UiFactory.Image(world.Hud.Transform, "Progress", Color.White, UiFactory.Top, Vector2.Zero, new Vector2(600, 30));
        // Only the blast radius of the shop is wanted; its buttons are not built here.
        managers.AddComponent<UpgradeManager>().Enabled = false;

        // The debris, coin, reward-text and voxel pools, without the belt that would catch the balls.
        var pools = DestructionScenePart.BuildPools(scene);
        var slingshot = SlingshotScenePart.Build(scene, world, pools, Complete);
        // The skin selection only names the equipped skin here.
        var skins = managers.AddComponent<Ball_Skins>();
        skins.Enabled = false;
        slingshot.Supply.ball_Skins = skins;

        Slingshot = slingshot.Slingshot;
        Supply = slingshot.Supply;
        Pools = pools;
        Rig = world.Rig;
        Camera = world.Camera;
    }

    public Transform Ball => Slingshot.currentBall!;

    public Ball BallComponent => Ball.GameObject.GetComponent<Ball>()!;

    public Rigidbody BallBody => Ball.GameObject.GetComponent<Rigidbody>()!;

    public Vector3 Middle
    {
        get
        {
            var l = Slingshot.leftSlingshotOrigin.Position;
            var r = Slingshot.rightSlingshotOrigin.Position;
            return new Vector3((l.X + r.X) * 0.5f, (l.Y + r.Y) * 0.5f, l.Z);
        }
    }

    /// <summary>Moves the slingshot so that the middle of its prongs, and the rest point, sit at the world origin.</summary>
    public void CentreSlingshotOnOrigin()
    {
        Slingshot.Transform.Position -= Middle;
        Slingshot.changeState_Idle();
        Host.Frame();
    }

    /// <summary>Puts the ball mid-pull at a point, with the finger lifted: the next frame decides on the throw.</summary>
    public void HoldPulledAt(Vector3 position)
    {
        Slingshot.slingshotState = SlingshotState.Pulling;
        Slingshot.fingerDown = false;
        Ball.Position = position;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press at a screen point, then the pointer moved to another in even steps, one frame each; still held.</summary>
    public void PressAndDrag(Vector2 from, Vector2 to, int steps)
    {
        Host.PointerDown(from);
        Host.Frame();
        for (int i = 1; i <= steps; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Frame();
        }
    }

    public void Release()
    {
        Host.PointerUp(Host.Input.PointerPosition);
        Host.Frame();
    }

    /// <summary>A static box on a layer, centred at a point.</summary>
    public GameObject Wall(Vector3 centre, Vector3 size, int layer)
    {
        var wall = Host.CreateObject("Wall");
        wall.Layer = layer;
        wall.Transform.Position = centre;
        wall.Transform.LocalScale = size;
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    public void Dispose() => test.Dispose();
}
