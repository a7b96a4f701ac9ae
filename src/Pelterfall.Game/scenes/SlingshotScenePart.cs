using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// The slingshot with its bands and predicted path, the ball supply with its gauge, every object pool
/// with its template, the kill box below the play area, and the touch wiring of the play area.
/// </summary>
internal static class SlingshotScenePart
{
    // Tuning of the throw: a new ball soon after the last, a ball that keeps up with a quick drag.
    public const float TimeBetweenThrows = 0.8f;
    public const float BallFollowSpeed = 25f;

    // Before the shop applies the saved upgrades: its level-0 values.
    public const int StartingBalls = 5;
    public const int StartingMaxBalls = 10;
    public const float StartingPower = 7.4f;
    public const float StartingBallSize = 0.2f;

    public const float FireBallRadius = 1.2f;

    /// <summary>One look per ball skin, in skin-number order.</summary>
    public static readonly Color[] SkinColors =
    [
        new(0.92f, 0.22f, 0.2f),
        new(0.2f, 0.5f, 0.95f),
        new(0.25f, 0.8f, 0.35f),
        new(1f, 0.8f, 0.15f),
        new(0.65f, 0.3f, 0.9f),
        new(0.12f, 0.12f, 0.14f),
    ];

    // Prong tips and the rest point, relative to the slingshot's base at a scale of 1.
    private const float ProngSpread = 0.2f;
    private const float ProngTipHeight = 1.1f;
    private const float ForkHeight = 0.62f;

    private static readonly Color Wood = new(0.55f, 0.33f, 0.16f);
    private static readonly Color Rubber = new(0.35f, 0.12f, 0.08f);
    // A level's starting balls may all be out at once (a thrown ball lying on the picture stays out): a copy made in
    // play cost its frame 7 KB and the time to build it.
    private const int BallsPerSkinPool = StartingBalls;
    private const float PointerSize = 56f;

    /// <summary>
    /// What the slingshot part made: <paramref name="Gauge"/> is the ball gauge under the play area, hidden until play starts.
    /// The supply's ball skins are not set here: the skin selection is built from the supply and hands itself back.
    /// </summary>
    public sealed record SlingshotPart(Slingshot Slingshot, SlingshotManager Supply, RectTransform Gauge);

    /// <summary>Builds the slingshot, adds the ball pools to <paramref name="pools"/>, and points the camera's zoom at the pull.</summary>
    public static SlingshotPart Build(Scene scene, WorldScenePart.World world, PoolManager pools, LevelComplete complete)
    {
        var slingshot = BuildSlingshot(scene);
        world.Zoom.slingshot = slingshot;
        AddBallPools(scene.Host, pools);
        BlastDamage.MakeRoom();
        var gauge = UiFactory.Element(world.Hud.Transform, "Ball gauge", UiFactory.Bottom, new Vector2(0, 220), new Vector2(700, 70));
        gauge.GameObject.SetActive(false);
        var supply = BuildSupply(scene, slingshot, gauge);
        supply.levelComplete = complete;
        BuildKillBox(scene);
        BuildTouch(scene, slingshot, world.Camera);
        return new SlingshotPart(slingshot, supply, gauge);
    }

    private static Slingshot BuildSlingshot(Scene scene)
    {
        var root = scene.CreateObject("Slingshot");
        root.Transform.Position = PlaySpace.SlingshotRest - new Vector3(0f, ProngTipHeight, 0f);
        var t = root.Transform;

        Block(scene, t, "Handle", new Vector3(0f, ForkHeight * 0.5f, 0f), new Vector3(0.1f, ForkHeight, 0.1f), 0f, Wood);
        foreach (float side in new[] { 1f, -1f })
        {
            var fork = new Vector2(0f, ForkHeight - 0.04f);
            var tip = new Vector2(side * ProngSpread, ProngTipHeight + 0.04f);
            var along = tip - fork;
            float tilt = -MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
            var middle = (fork + tip) * 0.5f;
            Block(scene, t, side > 0 ? "Left prong" : "Right prong", new Vector3(middle, 0f), new Vector3(0.08f, along.Length(), 0.08f), tilt, Wood);
        }
        var leftTip = scene.CreateObject("Left prong tip", t);
        leftTip.Transform.LocalPosition = new Vector3(ProngSpread, ProngTipHeight, 0f);
        var rightTip = scene.CreateObject("Right prong tip", t);
        rightTip.Transform.LocalPosition = new Vector3(-ProngSpread, ProngTipHeight, 0f);
        var rest = scene.CreateObject("Ball rest", t);
        rest.Transform.LocalPosition = new Vector3(0f, ProngTipHeight, 0f);

        // The stand the slingshot is planted in; it does not grow with the slingshot.
        var stand = Block(scene, null, "Slingshot stand", PlaySpace.SlingshotRest - new Vector3(0f, ProngTipHeight + 0.3f, 0f),
            new Vector3(1.4f, 0.6f, 1f), 0f, new Color(0.45f, 0.5f, 0.35f));
        stand.AddComponent<BoxCollider>();

        var target = scene.CreateObject("Ball target");
        var targetBody = target.AddComponent<Rigidbody>();
        targetBody.IsKinematic = true;
        targetBody.UseGravity = false;

        var sling = root.AddComponent<Slingshot>();
        sling.leftSlingshotOrigin = leftTip.Transform;
        sling.rightSlingshotOrigin = rightTip.Transform;
        sling.slingshotLeftRubber = Band(scene, "Left band", leftTip.Transform, rest.Transform);
        sling.slingshotRightRubber = Band(scene, "Right band", rightTip.Transform, rest.Transform);
        sling.BallRestPosition = rest.Transform;
        sling.ballFollowSpeed = BallFollowSpeed;
        sling.ballTarget = targetBody;
        sling.trajectory = PredictedPath(scene);
        sling.pullingAudio = Sound(root, SoundEffects.Stretch);
        sling.throwAudio = Sound(root, SoundEffects.Twang);
        return sling;
    }

    private static GameObject Block(Scene scene, Transform? parent, string name, Vector3 position, Vector3 size, float tilt, Color color)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = size;
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color };
        return obj;
    }

    /// <summary>A band from a prong tip to the rest point, slack until play begins.</summary>
    private static LineRenderer Band(Scene scene, string name, Transform tip, Transform rest)
    {
        var line = scene.CreateObject(name).AddComponent<LineRenderer>();
        line.SetPositions([tip.Position, rest.Position]);
        line.startWidth = 0.05f;
        line.endWidth = 0.035f;
        line.color = Rubber;
        return line;
    }

    /// <summary>A line that tapers away from the ball, so the near part of the flight reads strongest.</summary>
    private static LineRenderer PredictedPath(Scene scene)
    {
        var line = scene.CreateObject("Predicted path").AddComponent<LineRenderer>();
        line.startWidth = 0.08f;
        line.endWidth = 0.012f;
        line.color = new Color(1f, 1f, 1f, 0.85f);
        line.Enabled = false;
        return line;
    }

    private static AudioSource Sound(GameObject owner, string clip)
    {
        var source = owner.AddComponent<AudioSource>();
        source.clip = SoundEffects.Get(clip);
        return source;
    }

    private const string FireBallHandover = "Fire ball";

    private static string SkinHandover(int skin) => $"Ball skin {skin}";

    // Made behind the loading panel, like the destruction's pools, and kept from level to level.
    private static void AddBallPools(GameHost host, PoolManager pools)
    {
        var skins = new ObjectPool[SkinColors.Length];
        for (int i = 0; i < skins.Length; i++)
            skins[i] = new ObjectPool(BallTemplate(host, SkinHandover(i), SkinColors[i]), BallsPerSkinPool, SkinHandover(i));
        pools.ballsPool = skins;
        pools.Fireball = new ObjectPool(FireBallTemplate(host), 1, FireBallHandover);
    }

    /// <summary>The ball pools, one per skin and the fire ball's, as the load makes them ahead of the scene, in a slice of their own.</summary>
    public static IEnumerable<PoolAhead> BallPoolsAhead()
    {
        for (int i = 0; i < SkinColors.Length; i++)
        {
            int skin = i;
            yield return new PoolAhead(SkinHandover(skin), host => BallTemplate(host, SkinHandover(skin), SkinColors[skin]), BallsPerSkinPool, OwnSlice: skin == 0);
        }
        yield return new PoolAhead(FireBallHandover, FireBallTemplate, 1);
    }

    /// <summary>
    /// A ball of one skin: a unit sphere that the supply scales, with its trail and impact spark, and the
    /// area damage of its first contact beside the ordinary hits.
    /// </summary>
    private static GameObject BallTemplate(GameHost host, string name, Color color)
    {
        var root = BallBody(host, name, out var body);
        var look = host.CreateTemplate("Mesh", root.Transform);
        look.AddComponent<MeshRenderer>().mesh = Mesh.Sphere;
        look.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(name) { color = color };
        var ball = root.AddComponent<Ball>();
        ball.rb = body;
        ball.trailRenderer = Trail(host, root, color);
        ball.impactParticles = Spark(host, root, "Impact spark", new Color(1f, 0.85f, 0.4f), 14, 2.5f, 0.05f);
        root.AddComponent<CPI_Ball>();
        return root;
    }

    private static GameObject FireBallTemplate(GameHost host)
    {
        var fire = new Color(1f, 0.45f, 0.1f);
        var root = BallBody(host, "Fire ball", out var body);
        var mesh = host.CreateTemplate("Mesh", root.Transform);
        var look = mesh.AddComponent<MeshRenderer>();
        look.mesh = Mesh.Sphere;
        look.sharedMaterial = new Material("Fire ball") { color = fire };
        var ball = root.AddComponent<Ball>();
        ball.rb = body;
        ball.trailRenderer = Trail(host, root, fire);
        ball.impactParticles = Spark(host, root, "Impact spark", new Color(1f, 0.85f, 0.4f), 14, 2.5f, 0.05f);

        var explosion = Spark(host, root, "Explosion", fire, 60, 6f, 0.16f);
        explosion.lifetime = 0.8f;
        explosion.gravityScale = 0.3f;
        explosion.GameObject.AddComponent<ExplosionEffect>().burst = explosion;
        explosion.GameObject.SetActive(false);

        var fireBall = root.AddComponent<FireBall>();
        fireBall.mesh = mesh.Transform;
        fireBall.trail = ball.trailRenderer.Transform;
        fireBall.explosion = explosion.Transform;
        fireBall.radius = FireBallRadius;
        return root;
    }

    private static GameObject BallBody(GameHost host, string name, out Rigidbody body)
    {
        var root = host.CreateTemplate(name);
        root.Layer = Layers.Balls;
        body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // Throws stay in the play plane.
        body.FreezePositionZ = true;
        // A full-length throw covers several voxels in one step: it must meet the first.
        body.ContinuousCollision = true;
        var collider = root.AddComponent<SphereCollider>();
        collider.Bounciness = 0.3f;
        return root;
    }

    private static TrailRenderer Trail(GameHost host, GameObject ball, Color color)
    {
        var trail = host.CreateTemplate("Trail", ball.Transform).AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        trail.startColor = color.WithAlpha(0.7f);
        trail.endColor = color.WithAlpha(0f);
        return trail;
    }

    private static ParticleBurst Spark(GameHost host, GameObject ball, string name, Color color, int count, float speed, float size)
    {
        var spark = host.CreateTemplate(name, ball.Transform).AddComponent<ParticleBurst>();
        spark.color = color;
        spark.count = count;
        spark.speed = speed;
        spark.size = size;
        spark.lifetime = 0.35f;
        return spark;
    }

    private static SlingshotManager BuildSupply(Scene scene, Slingshot slingshot, RectTransform ballGauge)
    {
        var obj = scene.CreateObject("Ball supply");
        var spawn = scene.CreateObject("Ball spawn", obj.Transform);
        spawn.Transform.Position = PlaySpace.SlingshotRest;

        var supply = obj.AddComponent<SlingshotManager>();
        supply.timeBetweenThrows = TimeBetweenThrows;
        supply.spawnPosition = spawn.Transform;
        supply.slingshot = slingshot;
        supply.slingshot_Length = 1f;
        supply.slingshot_Power = StartingPower;
        supply.balls_current = StartingBalls;
        supply.balls_Max = StartingMaxBalls;
        supply.damamge_power = 1f;
        supply.ball_Size = StartingBallSize;
        slingshot.slingshotManager = supply;

        // The gauge under the play area: a ball, the count as a bar, and the alert when few are left.
        var gauge = ballGauge.Transform;
        UiFactory.Image(gauge, "Ball icon", SkinColors[0], UiFactory.Left, new Vector2(0, 0), new Vector2(64, 64), cornerRadius: 32);
        var slider = UiFactory.Slider(gauge, "Ball slider", new Color(0, 0, 0, 0.35f), new Color(1f, 1f, 1f, 0.9f), UiFactory.Centre,
            new Vector2(0, 0), new Vector2(520, 40));
        slider.maxValue = StartingMaxBalls;
        slider.value = StartingBalls;
        var alert = UiFactory.Image(gauge, "Low balls alert", FlowScenePart.Danger, UiFactory.Right, new Vector2(0, 0), new Vector2(64, 64),
            cornerRadius: 32);
        UiFactory.Label(alert.Transform, "Mark", "!", 52f, Color.White, UiFactory.Centre, Vector2.Zero, new Vector2(64, 64));
        alert.GameObject.SetActive(false);
        // The gauge only shows: a press on it still pulls the slingshot.
        foreach (var graphic in gauge.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.raycastTarget = false;
        supply.ballSlider = slider;
        supply.alertIcon_ui = alert.GameObject;
        return supply;
    }

    private static void BuildKillBox(Scene scene)
    {
        var killBox = scene.CreateObject("Kill box");
        killBox.Layer = Layers.KillBox;
        killBox.Transform.Position = new Vector3(0f, PlaySpace.KillBoxY, 0f);
        killBox.Transform.LocalScale = new Vector3(80f, 2f, 20f);
        killBox.AddComponent<BoxCollider>().IsTrigger = true;
        killBox.AddComponent<KillBox>();
    }

    /// <summary>A press on the play area grabs the ball, the drag pulls it, the release lets go.</summary>
    private static void BuildTouch(Scene scene, Slingshot slingshot, Camera camera)
    {
        var obj = scene.CreateObject("Play area input");
        var playArea = obj.AddComponent<PlayAreaInput>();
        var drag = obj.AddComponent<SlingshotDrag>();
        drag.slingshot = slingshot;
        drag.cam = camera;
        playArea.pressed.AddListener(slingshot.Player_fingerDown);
        playArea.pressed.AddListener(slingshot.startFollowing);
        playArea.pressed.AddListener(drag.beginDrag);
        playArea.released.AddListener(slingshot.Player_fingerUp);

        var pointer = BuildPointer(scene);
        playArea.pressed.AddListener(pointer.clickedCursor);
        playArea.released.AddListener(pointer.DefaultCursor);
    }

    /// <summary>The pointer the game draws over everything: a dot on a dark rim, gold and fuller while pulling.</summary>
    private static CursorController BuildPointer(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "Pointer", sortingOrder: 100);
        var rim = new Color(0.1f, 0.1f, 0.15f, 0.8f);
        Image Look(string name, Color dot, float dotShare)
        {
            var look = UiFactory.Image(canvas.Transform, name, rim, UiFactory.BottomLeft, Vector2.Zero, new Vector2(PointerSize),
                cornerRadius: PointerSize * 0.5f);
            float dotSize = PointerSize * dotShare;
            var inner = UiFactory.Image(look.Transform, "Dot", dot, UiFactory.Centre, Vector2.Zero, new Vector2(dotSize), cornerRadius: dotSize * 0.5f);
            look.raycastTarget = inner.raycastTarget = false;
            look.GameObject.SetActive(false);
            return look;
        }
        var controller = canvas.GameObject.AddComponent<CursorController>();
        controller.cursor = Look("Pointer", Color.White, 0.55f);
        controller.cursorClicked = Look("Pointer pressed", FlowScenePart.Gold, 0.75f);
        controller.hotSpotCustom = new Vector2(PointerSize * 0.5f);
        controller.cursorMode = CursorMode.ForceSoftware;
        return controller;
    }
}
