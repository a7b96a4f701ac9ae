using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.SlingshotAndBalls;

/// <summary>
/// The real game scene at a first launch over an empty level, so play has begun and a first ball waits in the slingshot;
/// the out-of-balls screen is counted and held back, so a level that runs out of balls stays in play.
/// </summary>
internal sealed class SlingshotScene : IDisposable
{
    private readonly GameSceneFixture game = new();

    public GameHost Host => game.Host;

    public Slingshot Slingshot => game.Find<Slingshot>();

    public SlingshotManager Supply => game.Find<SlingshotManager>();

    public PoolManager Pools => game.Find<PoolManager>();

    public GamePlayManager Play => game.Find<GamePlayManager>();

    public LevelComplete Complete => game.Find<LevelComplete>();

    public CameraRig Rig => game.Find<CameraRig>();

    public Camera Camera => game.Find<Camera>();

    /// <summary>How often the out-of-balls screen was asked to begin.</summary>
    public int OutOfBallsCalls { get; private set; }

    public SlingshotScene(int screenWidth = 1080, int screenHeight = 1920)
    {
        Host.Screen.Width = screenWidth;
        Host.Screen.Height = screenHeight;
        game.StartGameScene();
        var outOfBalls = game.Find<LevelOutOfBalls>();
        outOfBalls.gameOverDelay = 1e6f;
        outOfBalls.outOfBallsEvent.AddListener(() => OutOfBallsCalls++);
        // A piece out of everyone's reach keeps the level in play while a test knocks its own pieces down.
        Wall(new Vector3(40f, 40f, 0f), new Vector3(0.2f), Layers.Pieces).AddComponent<Destructable>();
        // The curtain over a level fading in takes the presses until it has gone.
        Host.RunSeconds(GameManager.FadeDuration + 0.05f);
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

    public void Dispose() => game.Dispose();
}
