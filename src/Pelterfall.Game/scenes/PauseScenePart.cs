/*
 * Composes the pause menu and the settings panel on one canvas of their own and wires them to the
 * objects made by the world, flow, slingshot and menu parts. Settings are built first because the
 * pause menu keeps a reference to them and listens for their closing. Both panels start hidden,
 * while their controlling components sit on the managers' object and so stay active. The menu part
 * must have run before, since a button is added to its level panel.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>
/// The pause panel with its buttons and key list, and the settings panel it shares with the level
/// menu, on a canvas above the HUD and the fade; a dimmed backdrop keeps presses off the level.
/// </summary>
internal static class PauseScenePart
{
    /// <summary>
    /// Above the fade and loading panel (10): a pause during the level's fade-in is seen and pressed
    /// over the held curtain. No fade-out or loading is ever under an open pause, which shuts once a
    /// level's end has begun. Below the pointer (100).
    /// </summary>
    public const int CanvasOrder = 20;

    static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Color Plain = new(1f, 1f, 1f, 0.9f);
    static readonly Color DarkCaption = new(0.15f, 0.15f, 0.2f);
    /// <summary>
    /// Shared by the pause buttons, which stand 160 apart (300, 140, -20, -180) and so leave gaps
    /// of 30, and by the BACK button.
    /// </summary>
    static readonly Vector2 MenuButtonSize = new(640, 130);
    /// <summary>
    /// Distance between the centres of two settings rows; the card's height is worked out from it
    /// too, so changing it resizes the card.
    /// </summary>
    const float RowStep = 130f;

    /// <summary>
    /// Only the text on the card: changing it rebinds no key, so it has to be kept in step with the
    /// keys by hand.
    /// </summary>
    public const string KeyList = "Esc or P   pause and resume\nF11   fullscreen\nF3   frame time\nF12   screenshot";

    public sealed record Pause(PauseMenu Menu, SettingsPanel Settings);

    public static Pause Build(Scene scene, WorldScenePart.World world, FlowScenePart.Flow flow, SlingshotScenePart.SlingshotPart slingshot,
        MenuScenePart.Menu menu)
    {
        var canvas = UiFactory.Canvas(scene, "Pause", CanvasOrder);
        var settings = BuildSettings(canvas.Transform, flow.Managers, world, flow);
        var pause = BuildPauseMenu(canvas.Transform, flow, slingshot, settings);

        // A child of the level panel, so it shows and hides with it. It opens the same settings
        // panel as the pause menu does.
        UiFactory.Button(menu.Manager.levelUI.Transform, "Settings button", "SETTINGS", 34f, Plain, DarkCaption,
            UiFactory.TopLeft, new Vector2(40, -100), new Vector2(220, 90), settings.Open);
        return new Pause(pause, settings);
    }

    static PauseMenu BuildPauseMenu(Transform canvas, FlowScenePart.Flow flow, SlingshotScenePart.SlingshotPart slingshot, SettingsPanel settings)
    {
        var panel = Backdrop(canvas, "Pause panel");
        var card = UiFactory.Image(panel.Transform, "Card", FlowScenePart.Card, UiFactory.Centre, Vector2.Zero, new Vector2(880, 1280), cornerRadius: 48);
        var t = card.Transform;
        UiFactory.Label(t, "Title", "PAUSED", 110f, FlowScenePart.Gold, UiFactory.Centre, new Vector2(0, 500), new Vector2(800, 140));

        // Added to the managers' object rather than to the panel, which is switched off below and
        // would take the component with it.
        var pause = flow.Managers.AddComponent<PauseMenu>();
        pause.panel = panel.GameObject;
        pause.settings = settings;
        pause.slingshot = slingshot.Slingshot;
        pause.levelComplete = flow.Complete;
        pause.levelOutOfBalls = flow.OutOfBalls;
        pause.gameManager = flow.GameManager;

        MenuButton(t, "Resume", "RESUME", 300, FlowScenePart.Gold, new Color(0.2f, 0.12f, 0.02f), pause.Resume);
        MenuButton(t, "Restart level", "RESTART LEVEL", 140, Plain, DarkCaption, pause.RestartLevel);
        MenuButton(t, "Settings", "SETTINGS", -20, Plain, DarkCaption, pause.OpenSettings);
        MenuButton(t, "Quit", "QUIT", -180, FlowScenePart.Danger, Color.White, pause.Quit);
        UiFactory.Label(t, "Keys", KeyList, 38f, new Color(1, 1, 1, 0.75f), UiFactory.Centre, new Vector2(0, -440), new Vector2(760, 260));
        // The settings panel also opens from the level menu, so this listener can be called when
        // no pause is open.
        settings.closed.AddListener(pause.SettingsClosed);
        panel.GameObject.SetActive(false);
        return pause;
    }

    /// <summary>The switches of the settings panel, in order, under the two volume rows.</summary>
    static readonly (string Caption, PlayerSetting Setting)[] Switches =
    [
        ("MUTE", PlayerSettings.Muted),
        ("FULLSCREEN  (F11)", PlayerSettings.Fullscreen),
        ("CAMERA SHAKE", PlayerSettings.CameraShake),
        ("SHOW FRAME TIME  (F3)", PlayerSettings.ShowFrameTime),
        ("SHARE PLAY STATISTICS", PlayerSettings.SharePlayStatistics),
        ("REMINDERS", PlayerSettings.Reminders),
    ];

    static SettingsPanel BuildSettings(Transform canvas, GameObject managers, WorldScenePart.World world, FlowScenePart.Flow flow)
    {
        // The card grows with its rows: a title above them, the BACK button below.
        const float titleSpace = 250f, backSpace = 260f;
        // Two volume rows plus the switches: with six switches, 250 + 8 * 130 + 260 = 1550. A
        // further entry in Switches makes the card 130 taller without other changes here.
        float height = titleSpace + (2 + Switches.Length) * RowStep + backSpace;
        // Positions on the card are measured from its centre, so its top edge is at half the
        // height, 775 for a height of 1550.
        float top = height / 2f;
        var panel = Backdrop(canvas, "Settings panel");
        var card = UiFactory.Image(panel.Transform, "Card", FlowScenePart.Card, UiFactory.Centre, Vector2.Zero, new Vector2(960, height), cornerRadius: 48);
        var t = card.Transform;
        UiFactory.Label(t, "Title", "SETTINGS", 96f, FlowScenePart.Gold, UiFactory.Centre, new Vector2(0, top - 120), new Vector2(880, 130));

        // The component has to exist before the rows, because their buttons are bound to its
        // methods as they are made.
        var settings = managers.AddComponent<SettingsPanel>();
        settings.panel = panel.GameObject;
        settings.cameraRig = world.Rig;
        settings.failStamp = flow.FailStamp;
        settings.shakenCamera = world.Camera;

        // Centre of the first row, half a step below the title space: 775 - 250 - 65 = 460.
        float y = top - titleSpace - RowStep / 2f;
        settings.masterVolume = VolumeRow(t, "MASTER VOLUME", y, settings.MasterVolumeDown, settings.MasterVolumeUp);
        // The assignment inside the argument moves y down first and passes the new value, so this
        // row lands at 330 and the switches follow from 200 to -450.
        settings.effectsVolume = VolumeRow(t, "EFFECTS VOLUME", y -= RowStep, settings.EffectsVolumeDown, settings.EffectsVolumeUp);
        foreach (var (caption, setting) in Switches) SwitchRow(t, settings, caption, setting, y -= RowStep);
        // Centred in the space left under the rows: -775 + 130 = -645, clear of the last row,
        // which ends at -515.
        MenuButton(t, "Back", "BACK", -top + backSpace / 2f, FlowScenePart.Gold, new Color(0.2f, 0.12f, 0.02f), settings.Close);
        panel.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>The dimmed full-screen layer a panel sits on; it takes every press that misses the panel's buttons.</summary>
    static Image Backdrop(Transform canvas, string name)
    {
        var backdrop = UiFactory.FullScreenImage(canvas, name, Dim);
        backdrop.raycastTarget = true;
        return backdrop;
    }

    static void MenuButton(Transform card, string name, string caption, float y, Color color, Color captionColor, Action onClick) =>
        UiFactory.Button(card, name, caption, 56f, color, captionColor, UiFactory.Centre, new Vector2(0, y), MenuButtonSize, onClick);

    /// <summary>
    /// The caption serves both as the object's name and as the text shown.
    /// </summary>
    static void RowLabel(Transform card, string caption, float y) =>
        UiFactory.Label(card, caption, caption, 40f, Color.White, UiFactory.Centre, new Vector2(-200, y), new Vector2(480, 80), TextAlignment.Left);

    /// <summary>
    /// Lays the row out left to right as label, minus, bar, plus, and returns only the bar, which
    /// the caller stores in the settings panel. The buttons call the given actions and never touch
    /// the bar themselves.
    /// </summary>
    static Slider VolumeRow(Transform card, string caption, float y, Action down, Action up)
    {
        RowLabel(card, caption, y);
        UiFactory.Button(card, caption + " down", "-", 60f, Plain, DarkCaption, UiFactory.Centre, new Vector2(130, y), new Vector2(90, 90), down);
        var bar = UiFactory.Slider(card, caption + " bar", new Color(1, 1, 1, 0.2f), FlowScenePart.Gold, UiFactory.Centre, new Vector2(265, y),
            new Vector2(160, 40));
        UiFactory.Button(card, caption + " up", "+", 60f, Plain, DarkCaption, UiFactory.Centre, new Vector2(400, y), new Vector2(90, 90), up);
        return bar;
    }

    /// <summary>
    /// The lambda captures this call's own setting, so each button toggles its own entry although
    /// all rows come from one loop.
    /// </summary>
    static void SwitchRow(Transform card, SettingsPanel settings, string caption, PlayerSetting setting, float y)
    {
        RowLabel(card, caption, y);
        var button = UiFactory.Button(card, caption + " switch", "OFF", 44f, Plain, DarkCaption, UiFactory.Centre, new Vector2(330, y),
            new Vector2(200, 90), () => settings.Toggle(setting));
        // The button's caption is its first child. It is filed under its setting so that the panel
        // can find the text to change; "OFF" is just what it is created with.
        settings.switchCaptions[setting] = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
    }
}
