using System.Numerics;
using System.Reflection;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Game.Tests.Support;

namespace Pelterfall.Game.Tests.Destruction;

/// <summary>
/// The real game scene at a first launch (play begins at once) over an empty level, with helpers
/// that place pieces and debris, and that deliver a contact with exactly the speed a case needs.
/// </summary>
internal sealed class DestructionScene : IDisposable
{
    /// <summary>Far above the belt, where nothing else in the scene reaches.</summary>
    public static readonly Vector3 Aside = new(-1.2f, 20f, 0f);

    private static readonly MethodInfo ContactBegin =
        typeof(Component).GetMethod("OnContactBegin", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly GameSceneFixture game = new();

    public DestructionScene()
    {
        game.StartGameScene();
        Host.Frame();
    }

    public GameHost Host => game.Host;

    public GamePlayManager Play => GamePlayManager.Instance!;

    public PiecesManager Pieces => PiecesManager.Instance!;

    public PoolManager Pools => PoolManager.Instance!;

    public ConveyourBelt Belt => game.Find<ConveyourBelt>();

    public RandomCoinSpawner Collector => game.Find<RandomCoinSpawner>();

    public UpgradeCalculate Wallet => UpgradeCalculate.Instance!;

    /// <summary>A box piece, started (so counted in) by one frame.</summary>
    public Destructable Box(Vector3 at, float health, int cubes = 0, float size = 0.4f)
    {
        var obj = Host.CreateObject("Box");
        obj.Layer = Layers.Pieces;
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(size);
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<MeshRenderer>();
        var box = obj.AddComponent<Destructable>();
        box.health = health;
        box.cubesToBurst = cubes;
        Host.Frame();
        return box;
    }

    /// <summary>A voxel piece taken from the voxel pool, as a level built from a picture takes it.</summary>
    public DestructableVoxel Voxel(Vector3 at) => Pools.voxelsPool.Spawn(at, Quaternion.Identity).GetComponent<DestructableVoxel>()!;

    /// <summary>A debris cube from the pool, lying still.</summary>
    public SmallCubes Debris(Vector3 at) => Pools.cubeRb(at).GetComponent<SmallCubes>()!;

    /// <summary>
    /// A ball of the starting size from the first skin's pool, settled for a frame as one waiting in the
    /// slingshot is; thrown, it is dynamic and free of the slingshot.
    /// </summary>
    public Ball Ball(Vector3 at, bool thrown)
    {
        var ball = Pools.ballsPool[0].Spawn(at, Quaternion.Identity).GetComponent<Ball>()!;
        ball.changeSize(new Vector3(SlingshotScenePart.StartingBallSize));
        Host.Frame();
        if (thrown) ball.OnThrown();
        return ball;
    }

    /// <summary>A bare object on the balls' layer: what a box piece measures an impact from.</summary>
    public GameObject BallStandIn()
    {
        var obj = Host.CreateObject("Ball stand-in");
        obj.Layer = Layers.Balls;
        obj.Transform.Position = Aside + new Vector3(3f, 0f, 0f);
        obj.AddComponent<SphereCollider>();
        return obj;
    }

    /// <summary>Tells <paramref name="receiver"/> that it began touching <paramref name="other"/> at this relative velocity.</summary>
    public static void Touch(Component receiver, GameObject other, Vector3 relativeVelocity)
    {
        var contact = new Contact(other, other.GetComponent<Collider>()!, other.Layer, other.GetComponent<Rigidbody>(),
            receiver.GetComponent<Collider>()!, relativeVelocity, receiver.Transform.Position, Vector3.UnitY);
        try { ContactBegin.Invoke(receiver, [contact]); }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
    }

    public void Dispose() => game.Dispose();
}
