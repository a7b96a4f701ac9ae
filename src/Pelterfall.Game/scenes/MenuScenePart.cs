using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// The menu over the level before play: the play button, the level panel, the upgrade shop and the skin
/// shop, with the two side buttons on the left edge that open the shops and slide out while theirs is
/// open; and the switch to the play view when play is pressed.
/// </summary>
internal static class MenuScenePart
{
    static readonly Vector2 SideButtonSize = new(280, 150);
    // A side button at rest pokes in from the edge; open, it slides further in.
    const float SideButtonRestX = -50f;
    const float SideButtonOpenX = 30f;

    /// <summary>What the menu made: <paramref name="Start"/> turns the menu view into the play view.</summary>
    public sealed record Menu(LevelStart Start, UI_Manager Manager, ShopScenePart.Shop Shop, SkinsScenePart.Built Skins);

    public static Menu Build(Scene scene, WorldScenePart.World world, EconomyScenePart.Economy economy, FlowScenePart.Flow flow,
        SlingshotScenePart.SlingshotPart slingshot, DestructionScenePart.Destruction destruction)
    {
        var start = BuildPlayView(scene, world.Hud.Transform, flow, slingshot);

        var root = UiFactory.Stretched(world.Hud.Transform, "Menu");
        var levelPanel = BuildLevelPanel(root.Transform);
        var shop = ShopScenePart.Build(scene, root.Transform, flow.Managers, economy.Upgrades, slingshot.Supply, destruction.Belt, flow.Play);
        var skins = SkinsScenePart.Build(scene, root.Transform, flow.Managers, economy, slingshot, flow.Complete);

        var min = UiFactory.Element(root.Transform, "Side button min", UiFactory.BottomLeft, new Vector2(SideButtonRestX, 0), new Vector2(10, 10));
        var max = UiFactory.Element(root.Transform, "Side button max", UiFactory.BottomLeft, new Vector2(SideButtonOpenX, 0), new Vector2(10, 10));
        var menu = flow.Managers.AddComponent<UI_Manager>();
        var upgradeButton = SideButton(root.Transform, "Upgrades side button", "UPGRADES", new Color(0.3f, 0.75f, 0.4f), 470, menu.upgradeButton_toggle);
        // Skins come to players who have finished a few levels: the group starts hidden.
        var sideButtons = UiFactory.Stretched(root.Transform, "Side buttons");
        var skinButton = SideButton(sideButtons.Transform, "Skins side button", "SKINS", new Color(0.35f, 0.55f, 0.95f), 300, menu.skinButton_toggle);
        sideButtons.GameObject.SetActive(false);

        SkinsScenePart.BuildPopUps(root.Transform, skins);

        menu.sideButtonMin = min.Transform;
        menu.sideButtonMax = max.Transform;
        menu.upgradeButtonT = upgradeButton;
        menu.skinButtonT = skinButton;
        menu.skinsUI = skins.Panel;
        menu.upgradesUI = shop.Panel;
        menu.levelUI = levelPanel;
        menu.scrollbar = skins.Scrollbar;
        menu.sideButtons = sideButtons.Transform;
        skins.LeftArrow.onClick.AddListener(menu.scrollbarMoveLeft);
        skins.RightArrow.onClick.AddListener(menu.scrollbarMoveRight);
        shop.Extras.spawnFireBallEvent.AddListener(skins.BallSkins.spawnFireBall);
        shop.Manager.lengthBoughtEvent.AddListener(skins.BallSkins.add_LengthUpgraded);

        // The play button hides the whole menu; a first launch skips it together with the play button.
        start.UpgradeUI = [.. start.UpgradeUI, root.Transform];
        menu.CompleteUI = start.UpgradeUI;
        return new Menu(start, menu, shop, skins);
    }

    /// <summary>
    /// The play button and its hint, and what play shows instead: the back ("RETRY") button sliding in from
    /// the left, the control hint and the ball gauge.
    /// </summary>
    static LevelStart BuildPlayView(Scene scene, Transform hud, FlowScenePart.Flow flow, SlingshotScenePart.SlingshotPart slingshot)
    {
        var play = UiFactory.Button(hud, "Play button", "PLAY", 96f, FlowScenePart.Gold, new Color(0.2f, 0.12f, 0.02f), UiFactory.Bottom,
            new Vector2(0, 330), new Vector2(520, 180));
        var tapHint = UiFactory.Label(hud, "Menu hint", "Knock it all down!", 52f, new Color(1, 1, 1, 0.9f), UiFactory.Bottom,
            new Vector2(0, 540), new Vector2(620, 80));

        var backMin = UiFactory.Element(hud, "Back button min", UiFactory.TopLeft, new Vector2(-200, -100), new Vector2(10, 10));
        var backMax = UiFactory.Element(hud, "Back button max", UiFactory.TopLeft, new Vector2(40, -100), new Vector2(10, 10));
        var back = UiFactory.Button(hud, "Back button", "RETRY", 40f, new Color(1, 1, 1, 0.9f), new Color(0.15f, 0.15f, 0.2f),
            UiFactory.TopLeft, new Vector2(-200, -100), new Vector2(170, 90));
        var controlHint = UiFactory.Label(hud, "Control hint", "Pull back and let go", 44f, new Color(1, 1, 1, 0.9f),
            UiFactory.Bottom, new Vector2(0, 120), new Vector2(900, 70));
        controlHint.GameObject.SetActive(false);
        var menuCamera = scene.CreateObject("Menu view");

        // On the play managers' object, where the menu finds it at a first launch.
        var start = flow.Managers.AddComponent<LevelStart>();
        start.gpm = flow.Play;
        start.slingshot = slingshot.Slingshot;
        start.backButtonT = back.Transform;
        start.backButtonMin = backMin.Transform;
        start.backButtonMax = backMax.Transform;
        start.UpgradeUI = [play.Transform, tapHint.Transform];
        start.waterSlider = slingshot.Gauge.Transform;
        start.cam_0 = menuCamera.Transform;
        start.controlNozzle = controlHint.Transform;
        play.onClick.AddListener(start.hitPlay_Button);
        back.onClick.AddListener(flow.GameManager.LostGame);
        return start;
    }

    static GameObject BuildLevelPanel(Transform parent)
    {
        var panel = UiFactory.Stretched(parent, "Level panel");
        // Centred on the call, so that it turns in place.
        Shine(panel.Transform, new Vector2(0, 375), 220f, 8f);

        var call = UiFactory.Label(panel.Transform, "Call", "READY?", 76f, Color.White, UiFactory.Bottom, new Vector2(0, 1280), new Vector2(600, 110));
        call.GameObject.AddComponent<TextColor>().txtColor = new Color(1f, 0.5f, 0.08f);
        call.GameObject.AddComponent<ScaleTween>();
        return panel.GameObject;
    }

    /// <summary>A slowly turning star of light behind a centrepiece.</summary>
    public static void Shine(Transform parent, Vector2 centre, float size, float secondsPerTurn)
    {
        var shine = UiFactory.Element(parent, "Shine", UiFactory.Centre, centre, new Vector2(size));
        var light = new Color(1f, 0.9f, 0.5f, 0.22f);
        UiFactory.Image(shine.Transform, "Ray", light, UiFactory.Centre, Vector2.Zero, new Vector2(size), cornerRadius: size * 0.11f);
        var turned = UiFactory.Image(shine.Transform, "Ray turned", light, UiFactory.Centre, Vector2.Zero, new Vector2(size), cornerRadius: size * 0.11f);
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var spin = shine.GameObject.AddComponent<RotateObject>();
        spin.objectT = shine.Transform;
        spin.rotationDuration = secondsPerTurn;
        spin.rotateVector = new Vector3(0, 0, 360);
    }

    static Transform SideButton(Transform parent, string name, string caption, Color color, float y, Action toggle)
    {
        var button = UiFactory.Button(parent, name, caption, 42f, color, Color.White, UiFactory.BottomLeft, new Vector2(SideButtonRestX, y),
            SideButtonSize, toggle);
        // The caption sits in the part that shows while the button is at rest.
        button.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(25, 0);
        return button.Transform;
    }
}
