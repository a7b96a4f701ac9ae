using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

namespace Pelterfall.Desktop.Ui;

/// <summary>
/// An interface with every kind of widget and look, for the test scene's screenshot: a bar along
/// the top edge, a panel along the bottom edge, and the middle left clear for the 3D view.
/// </summary>
internal static class TestInterface
{
    private static readonly Color Ink = new(0.1f, 0.12f, 0.18f);
    private static readonly Color Panel = new(0.1f, 0.12f, 0.18f, 0.75f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Leaf = new(0.3f, 0.8f, 0.35f);
    private static readonly Color Sky = new(0.3f, 0.6f, 1f);

    public static Canvas AddTo(GameHost host)
    {
        var canvas = host.CreateObject("Test Interface").AddComponent<Canvas>();
        AddTopBar(host, EdgeStrip(host, canvas.Transform, "Top", 1f, 480f));
        AddBottomPanel(host, EdgeStrip(host, canvas.Transform, "Bottom", 0f, 700f));
        return canvas;
    }

    /// <summary>A plain strip the full width of the screen, held to the top (1) or bottom (0) edge.</summary>
    private static Transform EdgeStrip(GameHost host, Transform canvas, string name, float edge, float height)
    {
        var strip = UiFactory.Element(host, canvas, name, Vector2.Zero, new Vector2(0f, height));
        strip.anchorMin = new Vector2(0f, edge);
        strip.anchorMax = new Vector2(1f, edge);
        strip.pivot = new Vector2(0.5f, edge);
        return strip.Transform;
    }

    // Level label, coin counter with its coin, progress bar as a filled image, balls as a slider.
    private static void AddTopBar(GameHost host, Transform top)
    {
        var bar = UiFactory.Image(host, top, "Top Bar", new Vector2(0, 130), new Vector2(0, 220), Panel).GetComponent<RectTransform>()!;
        bar.anchorMin = new Vector2(0f, 0.5f);
        bar.anchorMax = new Vector2(1f, 0.5f);
        UiFactory.Label(host, bar.Transform, "Level", "LEVEL 7", new Vector2(-300, 40), new Vector2(400, 90), 72, Color.White, TextAlignment.Left);
        UiFactory.Label(host, bar.Transform, "Coins", "12.5k$", new Vector2(340, 40), new Vector2(300, 90), 72, Gold, TextAlignment.Right);
        UiFactory.Image(host, bar.Transform, "Coin", new Vector2(130, 40), new Vector2(70, 70), Gold).cornerRadius = 35;
        UiFactory.Image(host, bar.Transform, "Progress Track", new Vector2(0, -60), new Vector2(900, 44), new Color(1, 1, 1, 0.25f)).cornerRadius = 22;
        var progress = UiFactory.Image(host, bar.Transform, "Progress", new Vector2(0, -60), new Vector2(900, 44), Leaf);
        progress.cornerRadius = 22;
        progress.fillAmount = 0.65f;

        var balls = UiFactory.Slider(host, top, "Balls", new Vector2(0, -160), new Vector2(700, 60), Panel, Sky);
        balls.maxValue = 5;
        balls.value = 3;
        UiFactory.Label(host, balls.Transform, "Balls Label", "BALLS 3/5", new Vector2(0, 70), new Vector2(700, 60), 48, Ink);
    }

    // A scrollbar between arrows, the three button looks with a turned shine, wrapped and aligned
    // labels, and a panel faded as a group.
    private static void AddBottomPanel(GameHost host, Transform bottom)
    {
        var list = UiFactory.Scrollbar(host, bottom, "Skins Scroll", new Vector2(0, 270), new Vector2(600, 36), Panel, Color.White);
        list.size = 0.3f;
        list.value = 0.4f;
        var left = UiFactory.Button(host, bottom, "Left", "<", new Vector2(-390, 270), new Vector2(110, 110), Gold, Ink);
        left.onClick.AddListener(() => list.value -= 0.2f);
        var right = UiFactory.Button(host, bottom, "Right", ">", new Vector2(390, 270), new Vector2(110, 110), Gold, Ink);
        right.onClick.AddListener(() => list.value += 0.2f);
        list.onValueChanged.AddListener(() => host.Log.Line($"test interface: scrollbar at {list.value:0.0}"));

        var shine = UiFactory.Image(host, bottom, "Shine", new Vector2(0, 110), new Vector2(170, 170), new Color(1f, 0.9f, 0.4f, 0.6f));
        shine.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var play = UiFactory.Button(host, bottom, "Play", "PLAY", new Vector2(0, 110), new Vector2(320, 140), Leaf, Color.White);
        play.onClick.AddListener(() => host.Log.Line("test interface: play clicked"));
        var pressed = UiFactory.Button(host, bottom, "Pressed", "PRESSED", new Vector2(-360, 110), new Vector2(320, 120), Sky, Color.White);
        ((IPointerTarget)pressed).PointerDown();
        var locked = UiFactory.Button(host, bottom, "Disabled", "DISABLED", new Vector2(360, 110), new Vector2(320, 120), Sky, Color.White);
        locked.interactable = false;

        var note = UiFactory.Image(host, bottom, "Note", new Vector2(-250, -90), new Vector2(480, 200), Panel);
        note.cornerRadius = 24;
        UiFactory.Label(host, note.Transform, "Note Text", "Take a break... knock stuff down! This line wraps to the box.",
            Vector2.Zero, new Vector2(440, 180), 38, Color.White, TextAlignment.TopLeft);
        var corners = UiFactory.Image(host, bottom, "Corners", new Vector2(270, -90), new Vector2(420, 200), new Color(1, 1, 1, 0.8f));
        UiFactory.Label(host, corners.Transform, "Top Left", "top left", Vector2.Zero, new Vector2(400, 180), 36, Ink, TextAlignment.TopLeft);
        UiFactory.Label(host, corners.Transform, "Bottom Right", "bottom right", Vector2.Zero, new Vector2(400, 180), 36, Ink, TextAlignment.BottomRight);

        var faded = UiFactory.Image(host, bottom, "Faded Panel", new Vector2(0, -270), new Vector2(900, 110), Gold);
        faded.cornerRadius = 30;
        faded.GameObject.AddComponent<CanvasGroup>().alpha = 0.45f;
        UiFactory.Label(host, faded.Transform, "Faded Text", "FADED PANEL (GROUP ALPHA)", Vector2.Zero, new Vector2(880, 100), 52, Ink);
    }
}
