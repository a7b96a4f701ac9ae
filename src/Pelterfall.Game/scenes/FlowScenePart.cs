using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>The game scene's flow: the managers, the level label and progress bar, the play button, the end screens.</summary>
internal static class FlowScenePart
{
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);
    public static readonly Color Card = new(0.1f, 0.12f, 0.2f, 0.92f);
    public static readonly Color Danger = new(0.9f, 0.2f, 0.22f);

    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.Scene;
        ctx.Hud = UiFactory.Canvas(scene, "Hud", sortingOrder: 0);
        ctx.Overlay = UiFactory.Canvas(scene, "Overlay", sortingOrder: 10);
        var hud = ctx.Hud.Transform;

        ctx.Managers = scene.CreateObject("Managers");
        var managers = ctx.Managers;
        ctx.GamePlay = managers.AddComponent<GamePlayManager>();
        ctx.GameManager = managers.AddComponent<GameManager>();
        ctx.Pieces = managers.AddComponent<PiecesManager>();
        ctx.LevelStart = managers.AddComponent<LevelStart>();
        ctx.LevelComplete = managers.AddComponent<LevelComplete>();
        ctx.OutOfBalls = managers.AddComponent<LevelOutOfBalls>();
        var hitSound = managers.AddComponent<AudioSource>();
        hitSound.clip = AudioClips.Get(AudioClips.Hit);

        // Level label and progress bar along the top.
        var levelText = UiFactory.Label(hud, "Level label", "0", 84f, Color.White, UiFactory.Top, new Vector2(0, -150), new Vector2(500, 110));
        UiFactory.Label(hud, "Level caption", "LEVEL", 40f, new Color(1, 1, 1, 0.7f), UiFactory.Top, new Vector2(0, -80), new Vector2(400, 60));
        UiFactory.Image(hud, "Progress frame", new Color(0, 0, 0, 0.35f), UiFactory.Top, new Vector2(0, -240), new Vector2(640, 46), cornerRadius: 23);
        var progress = UiFactory.Image(hud, "Progress bar", new Color(0.35f, 0.85f, 0.45f), UiFactory.Top, new Vector2(0, -245), new Vector2(620, 28), cornerRadius: 14);
        ctx.Pieces.progressBar = progress;

        // The menu: the play button and its hint; both go when play starts.
        var play = UiFactory.Button(hud, "Play button", "PLAY", 96f, Gold, new Color(0.2f, 0.12f, 0.02f), UiFactory.Bottom,
            new Vector2(0, 330), new Vector2(520, 180));
        var tapHint = UiFactory.Label(hud, "Menu hint", "Knock it all down!", 52f, new Color(1, 1, 1, 0.9f), UiFactory.Bottom,
            new Vector2(0, 540), new Vector2(620, 80));

        // The play view: the back button slides in from the left, the control hint and the ball gauge appear.
        var backMin = UiFactory.Element(hud, "Back button min", UiFactory.TopLeft, new Vector2(-200, -100), new Vector2(10, 10));
        var backMax = UiFactory.Element(hud, "Back button max", UiFactory.TopLeft, new Vector2(40, -100), new Vector2(10, 10));
        var back = UiFactory.Button(hud, "Back button", "RETRY", 40f, new Color(1, 1, 1, 0.9f), new Color(0.15f, 0.15f, 0.2f),
            UiFactory.TopLeft, new Vector2(-200, -100), new Vector2(170, 90));
        var controlHint = UiFactory.Label(hud, "Control hint", "Pull back and let go", 44f, new Color(1, 1, 1, 0.9f),
            UiFactory.Bottom, new Vector2(0, 120), new Vector2(900, 70));
        controlHint.GameObject.SetActive(false);
        var ballGauge = UiFactory.Element(hud, "Ball gauge", UiFactory.Bottom, new Vector2(0, 220), new Vector2(700, 70));
        ballGauge.GameObject.SetActive(false);
        var menuCamera = scene.CreateObject("Menu view");

        var start = ctx.LevelStart;
        start.gpm = ctx.GamePlay;
        start.backButtonT = back.Transform;
        start.backButtonMin = backMin.Transform;
        start.backButtonMax = backMax.Transform;
        start.UpgradeUI = new[] { play.Transform, tapHint.Transform };
        start.waterSlider = ballGauge.Transform;
        start.cam_0 = menuCamera.Transform;
        start.controlNozzle = controlHint.Transform;
        play.onClick.AddListener(start.hitPlay_Button);
        ctx.BallGauge = ballGauge;
        ctx.MenuElements.AddRange(start.UpgradeUI);

        BuildLevelComplete(ctx);
        BuildOutOfBalls(ctx);
        BuildFailStamp(ctx);

        // The curtain starts opaque so the fade-in reveals the level; the loading panel sits above it.
        var curtain = UiFactory.FullScreenImage(ctx.Overlay.Transform, "Black fade", Color.Black);
        curtain.raycastTarget = true;
        ctx.Loader = LoadingPanel.Build(scene, ctx.Overlay, visible: false);

        var gm = ctx.GameManager;
        gm.currentLevelText = levelText;
        gm.blackFade = curtain;
        gm.loadingSceneBar = ctx.Loader;
        gm.nextLevelLoadDelay = 0.5f;

        var gp = ctx.GamePlay;
        gp.hitSound = hitSound;
        gp.levelComplete = ctx.LevelComplete;
        gp.levelOutOfBalls = ctx.OutOfBalls;
        gp.showRewardText = true;
        gp.cpi_Ball_Radius = 1f;
        gp.levelStartEvent.AddListener(gm.StartGame);
        gp.levelWonEvent.AddListener(gm.NextLevel);
        back.onClick.AddListener(gm.LostGame);

        ctx.AfterBuild(() =>
        {
            gp.level_Coins = ctx.LevelCoins;
            gp.upgradeCalculate = ctx.Upgrades;
            gp.savingLoadingTest = ctx.Saving;
            gp.conveyourBelt = ctx.Belt;
            start.slingshot = ctx.Slingshot;
            ctx.OutOfBalls.level_Coins = ctx.LevelCoins;
            ctx.FailStamp.cam = ctx.MainCamera;
        });
    }

    private static void BuildLevelComplete(GameSceneContext ctx)
    {
        var confetti = UiFactory.Stretched(ctx.Hud.Transform, "Confetti");
        confetti.GameObject.AddComponent<ConfettiBurst>();
        confetti.GameObject.SetActive(false);

        var panel = UiFactory.Image(ctx.Hud.Transform, "Level complete panel", Card, UiFactory.Centre, new Vector2(0, 120),
            new Vector2(880, 420), cornerRadius: 48);
        UiFactory.Label(panel.Transform, "Title", "LEVEL COMPLETE!", 88f, Gold, UiFactory.Centre, new Vector2(0, 70), new Vector2(840, 120));
        UiFactory.Label(panel.Transform, "Subtitle", "Everything is down", 50f, new Color(1, 1, 1, 0.8f), UiFactory.Centre,
            new Vector2(0, -50), new Vector2(840, 80));
        panel.GameObject.SetActive(false);

        var complete = ctx.LevelComplete;
        complete.confetti = confetti.Transform;
        complete.Panel_levelComplete = panel.Transform;
    }

    private static void BuildOutOfBalls(GameSceneContext ctx)
    {
        var panel = UiFactory.Image(ctx.Hud.Transform, "Out of balls panel", Card, UiFactory.Centre, new Vector2(0, 120),
            new Vector2(880, 420), cornerRadius: 48);
        UiFactory.Label(panel.Transform, "Title", "OUT OF BALLS", 88f, new Color(1f, 0.55f, 0.45f), UiFactory.Centre,
            new Vector2(0, 70), new Vector2(840, 120));
        UiFactory.Label(panel.Transform, "Subtitle", "Upgrade and try again", 50f, new Color(1, 1, 1, 0.8f), UiFactory.Centre,
            new Vector2(0, -50), new Vector2(840, 80));
        panel.GameObject.SetActive(false);

        var outOfBalls = ctx.OutOfBalls;
        outOfBalls.Panel_outOfBalls = panel.Transform;
        outOfBalls.levelComplete = ctx.LevelComplete;
        outOfBalls.gpm = ctx.GamePlay;
    }

    private static void BuildFailStamp(GameSceneContext ctx)
    {
        var holder = ctx.Scene.CreateObject("Fail stamp");
        var stampComponent = holder.AddComponent<FailStamp>();
        var stamp = UiFactory.Image(ctx.Hud.Transform, "Stamp", Danger.WithAlpha(0f), UiFactory.Centre, new Vector2(0, -260),
            new Vector2(640, 220), cornerRadius: 30);
        stamp.raycastTarget = false;
        var caption = UiFactory.Label(stamp.Transform, "Caption", "FAILED", 120f, Color.White, UiFactory.Centre, Vector2.Zero, new Vector2(640, 220));
        caption.GameObject.AddComponent<AlphaFollower>().source = stamp;
        stamp.GameObject.SetActive(false);
        var audio = holder.AddComponent<AudioSource>();
        audio.clip = AudioClips.Get(AudioClips.Stamp);

        stampComponent.failStamp = stamp;
        stampComponent.failAudio = audio;
        stampComponent.restartEvent.AddListener(ctx.GameManager.LostGame);
        ctx.FailStamp = stampComponent;
    }
}
