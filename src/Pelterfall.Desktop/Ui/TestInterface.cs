/*
 * Builds a fixed showcase interface under one canvas. AddTo creates the canvas, has EdgeStrip lay
 * a strip along the top and another along the bottom, and passes each to the method that fills it.
 * Offsets are measured from the centre of the parent, so moving a strip or panel carries its
 * contents along. Most widgets only show a look; the scrollbar, its two arrows and the play button
 * also have listeners, which step the bar or write to the log.
 */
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
    /// <summary>
    /// Ink's colour at three quarters opacity, so the view behind shows through.
    /// </summary>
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
        // The centre anchor passed here is replaced below. With the anchors spread from 0 to 1
        // across, a width of 0 means no more and no less than the parent's width.
        var strip = UiFactory.Element(canvas, name, UiFactory.Centre, Vector2.Zero, new Vector2(0f, height));
        strip.anchorMin = new Vector2(0f, edge);
        strip.anchorMax = new Vector2(1f, edge);
        // The pivot sits on the same edge as the anchors, so the strip grows inwards: down from
        // the top for 1, up from the bottom for 0.
        strip.pivot = new Vector2(0.5f, edge);
        return strip.Transform;
    }

    // Level label, coin counter with its coin, progress bar as a filled image, balls as a slider.
    private static void AddTopBar(GameHost host, Transform top)
    {
        // Centred 130 above the middle and 220 high, it spans 20 to 240, which ends flush with the
        // top of the 480 high strip. The anchors set next stretch it across, hence the width of 0.
        var bar = UiFactory.Image(top, "Top Bar", Panel, UiFactory.Centre, new Vector2(0, 130), new Vector2(0, 220)).GetComponent<RectTransform>()!;
        bar.anchorMin = new Vector2(0f, 0.5f);
        bar.anchorMax = new Vector2(1f, 0.5f);
        UiFactory.Label(bar.Transform, "Level", "LEVEL 7", 72, Color.White, UiFactory.Centre, new Vector2(-300, 40), new Vector2(400, 90), TextAlignment.Left);
        UiFactory.Label(bar.Transform, "Coins", "12.5k$", 72, Gold, UiFactory.Centre, new Vector2(340, 40), new Vector2(300, 90), TextAlignment.Right);
        // A radius of half the side turns the square into a disc; the progress bars get round ends
        // the same way, 22 on a height of 44.
        UiFactory.Image(bar.Transform, "Coin", Gold, UiFactory.Centre, new Vector2(130, 40), new Vector2(70, 70)).cornerRadius = 35;
        UiFactory.Image(bar.Transform, "Progress Track", new Color(1, 1, 1, 0.25f), UiFactory.Centre, new Vector2(0, -60), new Vector2(900, 44)).cornerRadius = 22;
        // Same place and size as the track, so the unfilled part leaves the track in view: 0.65 of
        // 900 shows 585 units.
        var progress = UiFactory.Image(bar.Transform, "Progress", Leaf, UiFactory.Centre, new Vector2(0, -60), new Vector2(900, 44));
        progress.cornerRadius = 22;
        progress.fillAmount = 0.65f;

        // A child of the strip, not of the bar: it spans -190 to -130, clear of the bar's lower
        // edge at 20.
        var balls = UiFactory.Slider(top, "Balls", Panel, Sky, UiFactory.Centre, new Vector2(0, -160), new Vector2(700, 60));
        balls.maxValue = 5;
        balls.value = 3;
        // Fixed text that does not follow the slider; change it together with the two values
        // above.
        UiFactory.Label(balls.Transform, "Balls Label", "BALLS 3/5", 48, Ink, UiFactory.Centre, new Vector2(0, 70), new Vector2(700, 60));
    }

    // A scrollbar between arrows, the three button looks with a turned shine, wrapped and aligned
    // labels, and a panel faded as a group.
    private static void AddBottomPanel(GameHost host, Transform bottom)
    {
        var list = UiFactory.Scrollbar(bottom, "Skins Scroll", Panel, Color.White, UiFactory.Centre, new Vector2(0, 270), new Vector2(600, 36));
        list.size = 0.3f;
        list.value = 0.4f;
        var left = UiFactory.Button(bottom, "Left", "<", 49.5f, Gold, Ink, UiFactory.Centre, new Vector2(-390, 270), new Vector2(110, 110));
        // Each arrow moves the bar by 0.2, so one press to the left takes the starting 0.4 to 0.2.
        left.onClick.AddListener(() => list.value -= 0.2f);
        var right = UiFactory.Button(bottom, "Right", ">", 49.5f, Gold, Ink, UiFactory.Centre, new Vector2(390, 270), new Vector2(110, 110));
        right.onClick.AddListener(() => list.value += 0.2f);
        // Added after the starting value is set, so building the interface logs no scrollbar line.
        list.onValueChanged.AddListener(() => host.Log.Line($"test interface: scrollbar at {list.value:0.0}"));

        var shine = UiFactory.Image(bottom, "Shine", new Color(1f, 0.9f, 0.4f, 0.6f), UiFactory.Centre, new Vector2(0, 110), new Vector2(170, 170));
        // Turned by 30°, the square's corners reach about 116 units above and below its centre,
        // past the play button's 70, so they show behind it.
        shine.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var play = UiFactory.Button(bottom, "Play", "PLAY", 63f, Leaf, Color.White, UiFactory.Centre, new Vector2(0, 110), new Vector2(320, 140));
        play.onClick.AddListener(() => host.Log.Line("test interface: play clicked"));
        // PointerDown is called on it with no matching release, so it keeps the look of a held
        // button.
        var pressed = UiFactory.Button(bottom, "Pressed", "PRESSED", 54f, Sky, Color.White, UiFactory.Centre, new Vector2(-360, 110), new Vector2(320, 120));
        ((IPointerTarget)pressed).PointerDown();
        var locked = UiFactory.Button(bottom, "Disabled", "DISABLED", 54f, Sky, Color.White, UiFactory.Centre, new Vector2(360, 110), new Vector2(320, 120));
        locked.interactable = false;

        var note = UiFactory.Image(bottom, "Note", Panel, UiFactory.Centre, new Vector2(-250, -90), new Vector2(480, 200));
        note.cornerRadius = 24;
        // The box is 40 narrower than the note, a margin of 20 each side; the text is wrapped at
        // its 440 width.
        UiFactory.Label(note.Transform, "Note Text", "Take a break... knock stuff down! This line wraps to the box.", 38, Color.White, UiFactory.Centre, Vector2.Zero, new Vector2(440, 180), TextAlignment.TopLeft);
        var corners = UiFactory.Image(bottom, "Corners", new Color(1, 1, 1, 0.8f), UiFactory.Centre, new Vector2(270, -90), new Vector2(420, 200));
        // This label and the next fill the same box, and only their alignment sends them to
        // opposite corners.
        UiFactory.Label(corners.Transform, "Top Left", "top left", 36, Ink, UiFactory.Centre, Vector2.Zero, new Vector2(400, 180), TextAlignment.TopLeft);
        UiFactory.Label(corners.Transform, "Bottom Right", "bottom right", 36, Ink, UiFactory.Centre, Vector2.Zero, new Vector2(400, 180), TextAlignment.BottomRight);

        var faded = UiFactory.Image(bottom, "Faded Panel", Gold, UiFactory.Centre, new Vector2(0, -270), new Vector2(900, 110));
        faded.cornerRadius = 30;
        // The group's alpha reaches the label added below as well, so panel and text fade together
        // without changing their own colours.
        faded.GameObject.AddComponent<CanvasGroup>().alpha = 0.45f;
        UiFactory.Label(faded.Transform, "Faded Text", "FADED PANEL (GROUP ALPHA)", 52, Ink, UiFactory.Centre, Vector2.Zero, new Vector2(880, 100));
    }
}
