using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.UI;

namespace Pelterfall.Desktop.Ui;

/// <summary>An interface with every kind of widget and look, for the test scene's screenshot.</summary>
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
        var root = canvas.Transform;

        // Top bar: level label, coin counter with its coin, progress bar.
        var bar = UiFactory.Image(host, root, "Top Bar", Vector2.Zero, new Vector2(0, 220), Panel);
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.anchorMin = new Vector2(0, 1);
        barRect.anchorMax = Vector2.One;
        barRect.pivot = new Vector2(0.5f, 1);
        UiFactory.Label(host, bar.Transform, "Level", "LEVEL 7", new Vector2(-300, 40), new Vector2(400, 90), 72, Color.White, TextAlignment.Left);
        UiFactory.Label(host, bar.Transform, "Coins", "12.5k$", new Vector2(340, 40), new Vector2(300, 90), 72, Gold, TextAlignment.Right);
        var coin = UiFactory.Image(host, bar.Transform, "Coin", new Vector2(130, 40), new Vector2(70, 70), Gold);
        coin.cornerRadius = 35;
        var track = UiFactory.Image(host, bar.Transform, "Progress Track", new Vector2(0, -60), new Vector2(900, 44), new Color(1, 1, 1, 0.25f));
        track.cornerRadius = 22;
        var progress = UiFactory.Image(host, bar.Transform, "Progress", new Vector2(0, -60), new Vector2(900, 44), Leaf);
        progress.cornerRadius = 22;
        progress.fillAmount = 0.65f;

        // Balls left as a slider, and a list scrollbar between arrows.
        var balls = UiFactory.Slider(host, root, "Balls", new Vector2(0, 560), new Vector2(700, 60), Panel, Sky);
        balls.maxValue = 5;
        balls.value = 3;
        UiFactory.Label(host, balls.Transform, "Balls Label", "BALLS 3/5", new Vector2(0, 70), new Vector2(700, 60), 48, Ink);
        var list = UiFactory.Scrollbar(host, root, "Skins Scroll", new Vector2(0, 380), new Vector2(600, 36), Panel, Color.White);
        list.size = 0.3f;
        list.value = 0.4f;
        UiFactory.Button(host, root, "Left", "<", new Vector2(-390, 380), new Vector2(110, 110), Gold, Ink);
        UiFactory.Button(host, root, "Right", ">", new Vector2(390, 380), new Vector2(110, 110), Gold, Ink);

        // A turned shine behind the buttons, then the three button looks.
        var shine = UiFactory.Image(host, root, "Shine", new Vector2(0, -40), new Vector2(380, 380), new Color(1f, 0.9f, 0.4f, 0.5f));
        shine.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        UiFactory.Button(host, root, "Play", "PLAY", new Vector2(0, -40), new Vector2(520, 180), Leaf, Color.White);
        var pressed = UiFactory.Button(host, root, "Shop", "PRESSED", new Vector2(-270, -320), new Vector2(460, 150), Sky, Color.White);
        ((IPointerTarget)pressed).PointerDown();
        var locked = UiFactory.Button(host, root, "Locked", "DISABLED", new Vector2(270, -320), new Vector2(460, 150), Sky, Color.White);
        locked.interactable = false;

        // Wrapped text, alignments, and a panel faded as a group.
        var note = UiFactory.Image(host, root, "Note", new Vector2(-250, -620), new Vector2(480, 300), Panel);
        note.cornerRadius = 24;
        UiFactory.Label(host, note.Transform, "Note Text", "Take a break... knock stuff down! This line wraps to the box.",
            Vector2.Zero, new Vector2(440, 280), 40, Color.White, TextAlignment.TopLeft);
        var corners = UiFactory.Image(host, root, "Corners", new Vector2(270, -620), new Vector2(420, 300), new Color(1, 1, 1, 0.8f));
        UiFactory.Label(host, corners.Transform, "Top Left", "top left", Vector2.Zero, new Vector2(400, 280), 36, Ink, TextAlignment.TopLeft);
        UiFactory.Label(host, corners.Transform, "Bottom Right", "bottom right", Vector2.Zero, new Vector2(400, 280), 36, Ink, TextAlignment.BottomRight);
        var faded = UiFactory.Image(host, root, "Faded Panel", new Vector2(0, -860), new Vector2(900, 120), Gold);
        faded.cornerRadius = 30;
        faded.GameObject.AddComponent<CanvasGroup>().alpha = 0.45f;
        UiFactory.Label(host, faded.Transform, "Faded Text", "FADED PANEL (GROUP ALPHA)", Vector2.Zero, new Vector2(880, 110), 52, Ink);
        return canvas;
    }
}
