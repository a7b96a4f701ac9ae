/*
 * Builds a full-screen loading panel on the canvas it is given, together with the component that
 * drives it. The panel's pieces are made first, then a separate scene object gets a
 * LoadingSceneBar holding references to the panel and the bar image.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>The loading panel with its bar, shared by the boot scene and the game scene's reloads.</summary>
internal static class LoadingPanel
{
    public static readonly Color Background = new(0.09f, 0.11f, 0.16f);

    public static LoadingSceneBar Build(Scene scene, Canvas canvas, bool visible)
    {
        var panel = UiFactory.FullScreenImage(canvas.Transform, "Loading panel", Background);
        UiFactory.Label(panel.Transform, "Title", "Pelterfall", 140f, new Color(1f, 0.85f, 0.35f), UiFactory.Centre,
            new Vector2(0, 260), new Vector2(1000, 200));
        UiFactory.Image(panel.Transform, "Bar frame", new Color(1f, 1f, 1f, 0.15f), UiFactory.Centre, new Vector2(0, -40),
            new Vector2(720, 56), cornerRadius: 28);
        // Shares the frame's centre and is 20 units narrower and 16 lower, so the frame shows as a
        // rim.
        var bar = UiFactory.Image(panel.Transform, "Bar", new Color(1f, 0.75f, 0.2f), UiFactory.Centre, new Vector2(0, -40),
            new Vector2(700, 40), cornerRadius: 20);
        bar.fillAmount = 0f;
        UiFactory.Label(panel.Transform, "Caption", "Loading...", 54f, new Color(1f, 1f, 1f, 0.8f), UiFactory.Centre,
            new Vector2(0, -130), new Vector2(800, 80));
        panel.GameObject.SetActive(visible);

        // On its own object, not under the panel, so hiding the panel does not deactivate the
        // loader.
        var loader = scene.CreateObject("Scene loader").AddComponent<LoadingSceneBar>();
        loader.loadingScenePanel = panel.GameObject;
        loader.loadingBar = bar;
        return loader;
    }
}
