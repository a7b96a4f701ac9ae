using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

/// <summary>
/// The conveyor belt with its trigger volume and scrolling surface, the coin collector at its end,
/// and the templates of everything the pools hand out for destruction: debris cubes, coins, reward
/// texts and voxel pieces.
/// </summary>
internal static class DestructionScenePart
{
    public const float BeltThickness = 0.3f;
    public const float BeltDepth = 1.2f;

    /// <summary>
    /// The shop sets the speed factor from 0.1 up; carried speed is factor × direction × frame time,
    /// so this length gives 1 unit/s at the first conveyor level at 60 frames per second.
    /// </summary>
    public static readonly Vector3 BeltDirection = new(-600f, 0f, 0f);
    public const float BeltStartSpeed = 0.1f;

    // Debris is carried only while this close to the surface; higher up it falls freely.
    public const float CarryBand = 0.14f;

    public const float DebrisSize = 0.14f;
    public const float DebrisMass = 0.2f;
    public const float VoxelSize = 0.095f;
    public const float CoinSize = 0.22f;

    /// <summary>Coin kinds, in pool order: most debris pays copper.</summary>
    public static readonly CoinKind[] CoinKinds =
    {
        new("Copper coin", Amount: 1f, Weight: 70, new Color(0.85f, 0.5f, 0.25f), Scale: 1f),
        new("Silver coin", Amount: 3f, Weight: 25, new Color(0.82f, 0.85f, 0.9f), Scale: 1.15f),
        new("Gold coin", Amount: 10f, Weight: 5, new Color(1f, 0.8f, 0.15f), Scale: 1.35f),
    };

    public readonly record struct CoinKind(string Name, float Amount, int Weight, Color Color, float Scale);

    private const int DebrisPrewarm = 120;
    /// <summary>Pooled copies made in one loading frame, ahead of the scene that takes them over.</summary>
    public const int CopiesPerLoadingFrame = 400;
    public const string VoxelHandover = "Voxel";
    public const string DebrisHandover = "Debris cube";
    public const string RewardTextHandover = "Reward text";
    private const int CoinPrewarm = 24;
    private const int RewardTextPrewarm = 24;
    // A picture's pieces come back as coins faster than coins go (each shows for seconds): a played heavy level had
    // about 400 out at once. Past this many the pools grow in play rather than hold thousands of copies idle.
    public const int MostCoinsAtOnce = 600;
    // Draws by weight stray above a kind's share of a few hundred coins by a few percent.
    private const float CoinShareMargin = 1.2f;

    private static readonly Color BeltColor = new(0.2f, 0.22f, 0.26f);
    private static readonly Color SlatColor = new(0.45f, 0.48f, 0.53f);
    private static readonly Color CollectorColor = new(0.16f, 0.32f, 0.3f);
    private static readonly Color DebrisColor = new(0.98f, 0.92f, 0.76f);

    public static float BeltLength => PlaySpace.BeltStartX - PlaySpace.BeltEndX;

    public static float BeltMiddleX => (PlaySpace.BeltStartX + PlaySpace.BeltEndX) * 0.5f;

    // The collector takes the belt's last stretch and the drop below it, in full view of the camera.
    public static readonly Vector3 CollectorCentre = new(PlaySpace.BeltEndX + 0.3f, PlaySpace.BeltTopY - 0.35f, 0f);
    public static readonly Vector3 CollectorSize = new(0.8f, 1.1f, BeltDepth);
    public const float CoinTrayWidth = 1.1f;
    public const float CoinTrayDepth = 0.45f;

    /// <summary>What destruction made: the belt debris rides, the collector that pays for it, and every object pool.</summary>
    public sealed record Destruction(ConveyourBelt Belt, RandomCoinSpawner Collector, PoolManager Pools);

    public static Destruction Build(Scene scene)
    {
        var belt = BuildBelt(scene);
        var collector = BuildCollector(scene, belt);
        var pools = BuildPools(scene);
        // Every coin made ahead may be out at once in the collector's tray, and every reward text and every voxel
        // knocked loose of the picture at the scene's root.
        int coins = 0;
        foreach (var pool in pools.coinsPool) coins += pool.AvailableCount;
        collector.coinParentT.ReserveChildren(coins);
        scene.ReserveRoots(pools.rewardTextPool.AvailableCount + pools.voxelsPool.AvailableCount);
        // And every piece of debris made ahead may lie on the belt at once.
        belt.onBelt.EnsureCapacity(pools.smallCubes.AvailableCount + pools.voxelsPool.AvailableCount);
        return new Destruction(belt, collector, pools);
    }

    /// <summary>
    /// The pool manager with the debris, voxel, reward-text and coin pools and where reward texts rise;
    /// the slingshot part adds the ball pools. The voxel pool holds the coming level's picture before
    /// the level starts, so the level's first frame only places voxels and makes none.
    /// </summary>
    private static PoolManager BuildPools(Scene scene)
    {
        var host = scene.Host;
        var pools = scene.CreateObject("Pools").AddComponent<PoolManager>();
        pools.smallCubes = new ObjectPool(DebrisTemplate(host), DebrisPrewarm, DebrisHandover);
        // Voxels parked at the last level's end wait across the reload for this level's picture.
        int voxels = GameManager.PictureVoxelsOfComingLevel(host);
        pools.voxelsPool = new ObjectPool(VoxelTemplate(host), voxels, VoxelHandover);
        // Coins and reward texts pile up with a heavy level's debris: made here, behind the loading, for as many as
        // the level's pieces can bring at once, so paying for them in play makes none. Like the voxels, the copies
        // made for one level wait for the next instead of being made again.
        int coins = CoinsAtOnce(voxels + GameManager.BoxDebrisOfComingLevel(host));
        pools.rewardTextPool = new ObjectPool(RewardTextTemplate(host), RewardTextsAhead(coins), RewardTextHandover);
        host.Tweens.Reserve(RewardTextsAhead(coins) * RewardText.TweensEach);
        MakeAmountTexts();
        pools.coinsPool = Array.ConvertAll(CoinKinds, kind => new ObjectPool(CoinTemplate(host, kind), CoinPrewarmOf(kind, coins), kind.Name));

        // Reward texts rise from above the collector, facing the camera.
        var anchor = scene.CreateObject("Reward text anchor");
        anchor.Transform.SetPositionAndRotation(new Vector3(CollectorCentre.X + 0.6f, PlaySpace.BeltTopY + 0.6f, BeltDepth * 0.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        pools.rewardTextSpawnPos = anchor.Transform;
        return pools;
    }

    /// <summary>
    /// The texts of what coins pay, by kind or as a random reward of one to five, made before play, not at the first coin
    /// of each. They are kept for the process in a cache any thread may fill.
    /// </summary>
    public static void MakeAmountTexts()
    {
        foreach (var kind in CoinKinds) RewardText.Shown(kind.Amount);
        for (int amount = 1; amount <= 5; amount++) RewardText.Shown(amount);
    }

    /// <summary>How many coins a level of <paramref name="pieces"/> voxels and debris cubes from its boxes may show at once.</summary>
    public static int CoinsAtOnce(int pieces) => Math.Clamp(pieces, 0, MostCoinsAtOnce);

    /// <summary>Copies of one coin kind made ahead for <paramref name="coins"/> coins at once: its share of the draws, with room to spare.</summary>
    public static int CoinPrewarmOf(CoinKind kind, int coins)
    {
        int totalWeight = 0;
        foreach (var k in CoinKinds) totalWeight += k.Weight;
        return Math.Max(CoinPrewarm, (int)MathF.Ceiling(coins * CoinShareMargin * kind.Weight / totalWeight));
    }

    /// <summary>Reward texts made ahead for <paramref name="coins"/> coins at once.</summary>
    public static int RewardTextsAhead(int coins) => Math.Max(RewardTextPrewarm, coins);

    /// <summary>
    /// The pools the coming level needs filled before its scene is built, in the order they are made: the picture's
    /// voxels, reward texts, coins, debris and the slingshot's balls.
    /// </summary>
    public static List<PoolAhead> PoolsAhead(int voxels, int boxDebris = 0)
    {
        int coins = CoinsAtOnce(voxels + boxDebris);
        var ahead = new List<PoolAhead> { new(VoxelHandover, VoxelTemplate, voxels), new(RewardTextHandover, RewardTextTemplate, RewardTextsAhead(coins)) };
        foreach (var kind in CoinKinds) ahead.Add(new(kind.Name, host => CoinTemplate(host, kind), CoinPrewarmOf(kind, coins)));
        // Debris copies are among the costliest to make and to move on: they start a slice of their own.
        ahead.Add(new(DebrisHandover, DebrisTemplate, DebrisPrewarm, OwnSlice: true));
        ahead.AddRange(SlingshotScenePart.BallPoolsAhead());
        return ahead;
    }

    /// <summary>
    /// Contacts the physics keeps room for from the first load on: a blast freeing a thousand voxels of a two-layer
    /// picture makes about 5,500 in its first steps, a heavy level's play under 2,000.
    /// </summary>
    public const int ContactsAtOnce = 8192;

    /// <summary>
    /// While the game scene loads: the copies of the pools ahead the coming level needs beyond those their pools
    /// hold (copies still out come back before the scene changes) are made a slice a frame, and each slice is moved on to
    /// the old generation of memory behind the loading panel. At launch the pools that make them are made here, and the
    /// scene's own pools take their copies over.
    /// </summary>
    public static IEnumerable<float> PreparePools(GameHost host)
    {
        var ahead = PoolsAhead(GameManager.PictureVoxelsOfComingLevel(host), GameManager.BoxDebrisOfComingLevel(host));
        var missing = ahead.ConvertAll(a => host.Pools.HandoverPool(a.Name) is { } pool ? Math.Max(0, a.Needed - pool.AvailableCount - pool.SpawnedCount) : a.Needed);
        int total = missing.Sum();
        if (total == 0) yield break;
        // The frame that starts the load already carries its memory clean-up.
        yield return 0f;
        // What the load made before the copies (the contact room, the level's template) goes a generation older in a
        // frame of its own, so that the first slice's collection moves only that slice's copies.
        host.Scenes.PromoteNewObjects();
        yield return 0f;
        // A slice may take copies of several pools, so the small ones do not each take a frame.
        int made = 0, inSlice = 0;
        for (int i = 0; i < ahead.Count; i++)
        {
            if (missing[i] == 0) continue;
            if (ahead[i].OwnSlice && inSlice > 0)
            {
                inSlice = 0;
                host.Scenes.PromoteNewObjects();
                yield return (float)made / total;
            }
            var pool = host.Pools.HandoverPool(ahead[i].Name) ?? new ObjectPool(ahead[i].Template(host), 0, ahead[i].Name);
            for (int done = 0; done < missing[i];)
            {
                int copies = Math.Min(CopiesPerLoadingFrame - inSlice, missing[i] - done);
                pool.Prewarm(copies);
                done += copies;
                made += copies;
                inSlice += copies;
                if (inSlice < CopiesPerLoadingFrame && made < total) continue;
                inSlice = 0;
                host.Scenes.PromoteNewObjects();
                yield return (float)made / total;
            }
        }
        // The last slice one generation further, in a frame of its own.
        host.Scenes.PromoteNewObjects();
    }

    private static ConveyourBelt BuildBelt(Scene scene)
    {
        float top = PlaySpace.BeltTopY;
        var beltObject = scene.CreateObject("Conveyor belt");
        beltObject.Layer = Layers.Pieces;
        beltObject.Transform.Position = new Vector3(BeltMiddleX, top - BeltThickness * 0.5f, 0f);
        beltObject.Transform.LocalScale = new Vector3(BeltLength, BeltThickness, BeltDepth);
        beltObject.AddComponent<BoxCollider>();
        Look(beltObject, BeltColor);
        var belt = beltObject.AddComponent<ConveyourBelt>();
        belt.ConveyourBelt_Speed = BeltStartSpeed;
        belt.direction = BeltDirection;

        var trigger = scene.CreateObject("Conveyor trigger");
        trigger.Layer = Layers.BeltTrigger;
        trigger.Transform.Position = new Vector3(BeltMiddleX, top + CarryBand * 0.5f - 0.02f, 0f);
        trigger.Transform.LocalScale = new Vector3(BeltLength, CarryBand, BeltDepth);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        trigger.AddComponent<ConveyourBeltTrigger>();

        var surface = scene.CreateObject("Belt surface");
        surface.Transform.Position = new Vector3(BeltMiddleX, top + 0.01f, 0f);
        var scroll = surface.AddComponent<BeltSurfaceScroll>();
        scroll.belt = belt;
        scroll.length = BeltLength;
        int slatCount = (int)MathF.Round(BeltLength / 0.4f);
        scroll.slats = new Transform[slatCount];
        var slatMaterial = new Material("Belt slat") { color = SlatColor };
        for (int i = 0; i < slatCount; i++)
        {
            var slat = scene.Host.CreateObject("Slat", surface.Transform);
            slat.Transform.LocalScale = new Vector3(0.07f, 0.02f, BeltDepth * 0.98f);
            slat.AddComponent<MeshRenderer>().sharedMaterial = slatMaterial;
            scroll.slats[i] = slat.Transform;
        }
        return belt;
    }

    private static RandomCoinSpawner BuildCollector(Scene scene, ConveyourBelt belt)
    {
        var collectorObject = scene.CreateObject("Coin collector");
        collectorObject.Transform.Position = CollectorCentre;
        collectorObject.Transform.LocalScale = CollectorSize;
        collectorObject.AddComponent<BoxCollider>().IsTrigger = true;
        var collector = collectorObject.AddComponent<RandomCoinSpawner>();
        collector.conveyourBelt = belt;
        foreach (var kind in CoinKinds) collector.CoinPools.Add(new ChanceItem { Chance = kind.Weight });

        // The collector's body under the belt's end, and a tray in front of it where the coins drop and lie until they go back.
        var body = scene.CreateObject("Collector body");
        body.Transform.Position = new Vector3(CollectorCentre.X, PlaySpace.BeltTopY - BeltThickness - 0.3f, 0f);
        body.Transform.LocalScale = new Vector3(CollectorSize.X, 0.6f, BeltDepth);
        Look(body, CollectorColor);
        float trayZ = BeltDepth * 0.5f + CoinTrayDepth * 0.5f + 0.05f;
        float trayFloor = PlaySpace.BeltTopY - 0.55f;
        var tray = scene.CreateObject("Coin tray");
        Wall(scene, tray.Transform, "Floor", new Vector3(CollectorCentre.X, trayFloor - 0.05f, trayZ), new Vector3(CoinTrayWidth, 0.1f, CoinTrayDepth));
        Wall(scene, tray.Transform, "Lip", new Vector3(CollectorCentre.X, trayFloor + 0.05f, trayZ + CoinTrayDepth * 0.5f), new Vector3(CoinTrayWidth, 0.1f, 0.04f));
        foreach (float side in new[] { 1f, -1f })
            Wall(scene, tray.Transform, side > 0 ? "Left end" : "Right end", new Vector3(CollectorCentre.X + side * CoinTrayWidth * 0.5f, trayFloor + 0.15f, trayZ),
                new Vector3(0.06f, 0.4f, CoinTrayDepth));

        var spawn = scene.CreateObject("Coin spawn point");
        spawn.Transform.Position = new Vector3(CollectorCentre.X, PlaySpace.BeltTopY, trayZ);
        collector.spawnPosition = spawn.Transform;
        collector.coinParentT = scene.CreateObject("Coins").Transform;
        var coinAudio = collectorObject.AddComponent<AudioSource>();
        coinAudio.clip = SoundEffects.Get(SoundEffects.Coin);
        collector.coinAudio = coinAudio;
        return collector;
    }

    private static void Wall(Scene scene, Transform parent, string name, Vector3 position, Vector3 size)
    {
        var wall = scene.Host.CreateObject(name, parent);
        wall.Transform.Position = position;
        wall.Transform.LocalScale = size;
        Look(wall, CollectorColor);
        wall.AddComponent<BoxCollider>();
    }

    private static MeshRenderer Look(GameObject obj, Color color)
    {
        var look = obj.AddComponent<MeshRenderer>();
        look.sharedMaterial = new Material(obj.Name) { color = color };
        return look;
    }

    private static GameObject DebrisTemplate(GameHost host)
    {
        var cube = host.CreateTemplate("Debris cube");
        cube.Layer = Layers.Debris;
        cube.Transform.LocalScale = new Vector3(DebrisSize);
        var body = cube.AddComponent<Rigidbody>();
        // Light, so a ball ploughs through debris to the pieces behind it.
        body.Mass = DebrisMass;
        body.FreezePositionZ = true;
        cube.AddComponent<BoxCollider>().Bounciness = 0.1f;
        Look(cube, DebrisColor);
        cube.AddComponent<AudioSource>().clip = SoundEffects.Get(SoundEffects.Debris);
        cube.AddComponent<SmallCubes>();
        return cube;
    }

    private static GameObject VoxelTemplate(GameHost host)
    {
        var voxel = host.CreateTemplate("Voxel");
        voxel.Layer = Layers.Pieces;
        voxel.Transform.LocalScale = new Vector3(VoxelSize);
        var body = voxel.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.FreezePositionZ = true;
        voxel.AddComponent<BoxCollider>();
        Look(voxel, Color.White).isVoxel = true;
        voxel.AddComponent<DestructableVoxel>();
        return voxel;
    }

    private static GameObject CoinTemplate(GameHost host, CoinKind kind)
    {
        var coin = host.CreateTemplate(kind.Name);
        coin.Transform.LocalScale = new Vector3(CoinSize * kind.Scale);
        var body = coin.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        body.FreezePositionZ = true;
        coin.AddComponent<SphereCollider>().Bounciness = 0.3f;
        coin.AddComponent<Coin>().Amount = kind.Amount;
        // A flat disc facing the camera.
        var face = host.CreateTemplate("Face", coin.Transform);
        face.Transform.LocalScale = new Vector3(1f, 1f, 0.3f);
        var look = face.AddComponent<MeshRenderer>();
        look.mesh = Mesh.Sphere;
        look.sharedMaterial = new Material(kind.Name) { color = kind.Color };
        return coin;
    }

    private static GameObject RewardTextTemplate(GameHost host)
    {
        var obj = host.CreateTemplate("Reward text");
        var text = obj.AddComponent<WorldText>();
        text.fontSize = 4.5f;
        text.faceColor = new Color(1f, 0.78f, 0.1f);
        obj.AddComponent<RewardText>().text = text;
        return obj;
    }
}

/// <summary>
/// A pool the coming level needs filled before its scene is built: its handover name, how its copies are made, how many,
/// and whether it starts a loading frame's slice of its own (its template and copies are heavy to make).
/// </summary>
internal readonly record struct PoolAhead(string Name, Func<GameHost, GameObject> Template, int Needed, bool OwnSlice = false);
