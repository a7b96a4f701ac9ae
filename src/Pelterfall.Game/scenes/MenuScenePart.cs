using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// The menu over the level before play: the level panel, the upgrade shop and the skin shop, with
/// the two side buttons on the left edge that open the shops and slide out while theirs is open.
/// </summary>
internal static class MenuScenePart
{
    static readonly Vector2 SideButtonSize = new(280, 150);
    // A side button at rest pokes in from the edge; open, it slides further in.
    const float SideButtonRestX = -50f;
    const float SideButtonOpenX = 30f;

    public static void Build(GameSceneContext ctx)
    {
        var root = UiFactory.Stretched(ctx.Hud.Transform, "Menu");
        var levelPanel = BuildLevelPanel(root.Transform);
        var shop = ShopScenePart.Build(ctx, root.Transform);
        var skins = SkinsScenePart.Build(ctx, root.Transform);

        var min = UiFactory.Element(root.Transform, "Side button min", UiFactory.BottomLeft, new Vector2(SideButtonRestX, 0), new Vector2(10, 10));
        var max = UiFactory.Element(root.Transform, "Side button max", UiFactory.BottomLeft, new Vector2(SideButtonOpenX, 0), new Vector2(10, 10));
        var menu = ctx.Managers.AddComponent<UI_Manager>();
        var upgradeButton = SideButton(root.Transform, "Upgrades side button", "UPGRADES", new Color(0.3f, 0.75f, 0.4f), 470, menu.upgradeButton_toggle);
        // Skins come to players who have finished a few levels: the group starts hidden.
        var sideButtons = UiFactory.Stretched(root.Transform, "Side buttons");
        var skinButton = SideButton(sideButtons.Transform, "Skins side button", "SKINS", new Color(0.35f, 0.55f, 0.95f), 300, menu.skinButton_toggle);
        sideButtons.GameObject.SetActive(false);

        SkinsScenePart.BuildPopUps(ctx, root.Transform, skins);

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
        shop.LengthBought.AddListener(skins.BallSkins.add_LengthUpgraded);

        // The play button hides the whole menu; a first launch skips it together with the play button.
        ctx.LevelStart.UpgradeUI = [.. ctx.LevelStart.UpgradeUI, root.Transform];
        ctx.MenuElements.Add(root.Transform);
        menu.CompleteUI = ctx.LevelStart.UpgradeUI;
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
