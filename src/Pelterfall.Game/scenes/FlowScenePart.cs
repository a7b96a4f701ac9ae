/*
 * Builds the objects that carry a level from its start to its end screens, and wires them to each
 * other. Build puts the manager components on one object, makes the HUD and overlay images, and
 * lets three helpers make the level-complete panel, the out-of-balls panel and the fail stamp, all
 * hidden at first. It needs the world, the economy and the conveyor belt to exist already, since
 * it stores references to them. Control then passes through events: a level's start and win reach
 * the game manager from the play manager, a loss from the fail stamp. The returned Flow hands the
 * results to the scene parts composed later.
 */
using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>The game scene's flow: the managers, the level label and progress bar, the play button, the end screens.</summary>
internal static class FlowScenePart
{
    /// <summary>
    /// Shared with the coin icon and level coins label of the economy part, so a change here
    /// recolours those too.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);
    public static readonly Color Card = new(0.1f, 0.12f, 0.2f, 0.92f);
    public static readonly Color Danger = new(0.9f, 0.2f, 0.22f);

    /// <summary>
    /// The area damage every ball deals at its first contact: a point more for the pieces right around
    /// it, inside the shop's blast; the level-up key widens it.
    /// </summary>
    public const float AreaBallRadius = 0.25f;

    /// <summary>The managers of a level's play and the screens that end it; <paramref name="Managers"/> is the object they sit on.</summary>
    public sealed record Flow(GameObject Managers, GameManager GameManager, GamePlayManager Play, PiecesManager Pieces, LevelComplete Complete,
        LevelOutOfBalls OutOfBalls, FailStamp FailStamp, LoadingSceneBar Loader);

    /// <summary>
    /// Runs on a throwaway scene as well as the real one, so everything made here must belong to
    /// the scene passed in and not to static state.
    /// </summary>
    public static Flow Build(Scene scene, WorldScenePart.World world, EconomyScenePart.Economy economy, ConveyourBelt belt)
    {
        var hud = world.Hud.Transform;
        var managers = scene.CreateObject("Managers");
        // The components are all added before any field is set, because they refer to one another:
        // the out-of-balls screen, for example, needs both the play manager and the level-complete
        // screen.
        var gp = managers.AddComponent<GamePlayManager>();
        var gm = managers.AddComponent<GameManager>();
        var pieces = managers.AddComponent<PiecesManager>();
        var complete = managers.AddComponent<LevelComplete>();
        var outOfBalls = managers.AddComponent<LevelOutOfBalls>();
        var hitSound = managers.AddComponent<AudioSource>();
        hitSound.clip = SoundEffects.Get(SoundEffects.Hit);

        // Level label and progress bar along the top.
        var levelText = UiFactory.Label(hud, "Level label", "0", 84f, Color.White, UiFactory.Top, new Vector2(0, -150), new Vector2(500, 110));
        UiFactory.Label(hud, "Level caption", "LEVEL", 40f, new Color(1, 1, 1, 0.7f), UiFactory.Top, new Vector2(0, -80), new Vector2(400, 60));
        UiFactory.Image(hud, "Progress frame", new Color(0, 0, 0, 0.35f), UiFactory.Top, new Vector2(0, -240), new Vector2(640, 46), cornerRadius: 23);
        // The bar is 620 wide inside a 640 frame, which leaves 10 on each side. Each corner radius
        // is half its image's height (46 and 23, 28 and 14), so the ends are round; change them
        // together.
        pieces.progressBar = UiFactory.Image(hud, "Progress bar", new Color(0.35f, 0.85f, 0.45f), UiFactory.Top, new Vector2(0, -245),
            new Vector2(620, 28), cornerRadius: 14);

        BuildLevelComplete(hud, complete);
        BuildOutOfBalls(hud, outOfBalls, complete, gp, economy.LevelCoins);
        var stamp = BuildFailStamp(scene, hud, gm, world.Camera);

        // The curtain starts opaque so the fade-in reveals the level; the loading panel sits above it.
        var curtain = UiFactory.FullScreenImage(world.Overlay.Transform, "Black fade", Color.Black);
        curtain.raycastTarget = true;
        var loader = LoadingPanel.Build(scene, world.Overlay, visible: false);

        gm.currentLevelText = levelText;
        gm.blackFade = curtain;
        gm.loadingSceneBar = loader;
        gm.nextLevelLoadDelay = 0.5f;

        gp.hitSound = hitSound;
        gp.levelComplete = complete;
        gp.levelOutOfBalls = outOfBalls;
        gp.showRewardText = true;
        gp.cpi_Ball_Radius = AreaBallRadius;
        // The same instance the out-of-balls screen received above, so both work on one count of
        // the level's coins.
        gp.level_Coins = economy.LevelCoins;
        gp.upgradeCalculate = economy.Upgrades;
        gp.savingLoadingTest = economy.Saving;
        gp.conveyourBelt = belt;
        // Only start and win are connected here. A loss reaches the game manager through the
        // stamp's restartEvent, connected in BuildFailStamp.
        gp.levelStartEvent.AddListener(gm.StartGame);
        gp.levelWonEvent.AddListener(gm.NextLevel);
        return new Flow(managers, gm, gp, pieces, complete, outOfBalls, stamp, loader);
    }

    private static void BuildLevelComplete(Transform hud, LevelComplete complete)
    {
        var confetti = UiFactory.Stretched(hud, "Confetti");
        // The pieces are made while the scene is composed and the object is still active; only
        // then is it hidden.
        confetti.GameObject.AddComponent<ConfettiBurst>().MakePieces();
        confetti.GameObject.SetActive(false);

        var panel = UiFactory.Image(hud, "Level complete panel", Card, UiFactory.Centre, new Vector2(0, 120),
            new Vector2(880, 420), cornerRadius: 48);
        UiFactory.Label(panel.Transform, "Title", "LEVEL COMPLETE!", 88f, Gold, UiFactory.Centre, new Vector2(0, 70), new Vector2(840, 120));
        UiFactory.Label(panel.Transform, "Subtitle", "Everything is down", 50f, new Color(1, 1, 1, 0.8f), UiFactory.Centre,
            new Vector2(0, -50), new Vector2(840, 80));
        // Only the panel is inactive. Its LevelComplete component sits on the managers object, so
        // it stays active and can show the panel through the transform stored below.
        panel.GameObject.SetActive(false);

        complete.confetti = confetti.Transform;
        complete.Panel_levelComplete = panel.Transform;
    }

    private static void BuildOutOfBalls(Transform hud, LevelOutOfBalls outOfBalls, LevelComplete complete, GamePlayManager gp, Level_Coins levelCoins)
    {
        var panel = UiFactory.Image(hud, "Out of balls panel", Card, UiFactory.Centre, new Vector2(0, 120),
            new Vector2(880, 420), cornerRadius: 48);
        UiFactory.Label(panel.Transform, "Title", "OUT OF BALLS", 88f, new Color(1f, 0.55f, 0.45f), UiFactory.Centre,
            new Vector2(0, 70), new Vector2(840, 120));
        UiFactory.Label(panel.Transform, "Subtitle", "Upgrade and try again", 50f, new Color(1, 1, 1, 0.8f), UiFactory.Centre,
            new Vector2(0, -50), new Vector2(840, 80));
        panel.GameObject.SetActive(false);

        outOfBalls.Panel_outOfBalls = panel.Transform;
        outOfBalls.levelComplete = complete;
        outOfBalls.gpm = gp;
        outOfBalls.level_Coins = levelCoins;
    }

    private static FailStamp BuildFailStamp(Scene scene, Transform hud, GameManager gm, Camera camera)
    {
        // The component and its audio source get an object of their own, because the stamp image
        // is deactivated below and would take them with it.
        var holder = scene.CreateObject("Fail stamp");
        var stampComponent = holder.AddComponent<FailStamp>();
        var stamp = UiFactory.Image(hud, "Stamp", Danger.WithAlpha(0f), UiFactory.Centre, new Vector2(0, -260),
            new Vector2(640, 220), cornerRadius: 30);
        stamp.raycastTarget = false;
        var caption = UiFactory.Label(stamp.Transform, "Caption", "FAILED", 120f, Color.White, UiFactory.Centre, Vector2.Zero, new Vector2(640, 220));
        // The caption is created opaque white while the stamp starts at alpha 0, so it takes the
        // stamp as its source to fade along with it.
        caption.GameObject.AddComponent<AlphaFollower>().source = stamp;
        stamp.GameObject.SetActive(false);
        var audio = holder.AddComponent<AudioSource>();
        audio.clip = SoundEffects.Get(SoundEffects.Stamp);

        stampComponent.failStamp = stamp;
        stampComponent.failAudio = audio;
        stampComponent.cam = camera;
        stampComponent.restartEvent.AddListener(gm.LostGame);
        return stampComponent;
    }
}
