/*
 * Wraps a TestHost and one canvas so that UI tests can place elements without a real window.
 * Element makes a RectTransform under the canvas or a given parent, Button builds on Element, and
 * CentreOf turns a component into a point to click. CentreOf needs a RectTransform on the
 * component's own object. The scene owns the host, so a test must dispose the scene to release it.
 */
using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

namespace Pelterfall.Engine.Tests.UI;

/// <summary>A headless host of a given screen size with one canvas to build elements on.</summary>
internal sealed class UiScene : IDisposable
{
    private readonly TestHost test = new();

    public GameHost Host => test.Host;

    public Canvas Canvas { get; }

    public UiScene(int width = 1080, int height = 1920)
    {
        // The screen gets its size before the canvas is added, so the canvas never exists on a
        // screen of another size.
        Resize(width, height);
        Canvas = Host.CreateObject("canvas").AddComponent<Canvas>();
    }

    public void Resize(int width, int height)
    {
        Host.Screen.Width = width;
        Host.Screen.Height = height;
    }

    /// <summary>A centred element at <paramref name="position"/> unless anchors say otherwise.</summary>
    public RectTransform Element(string name, Vector2 position, Vector2 size, Transform? parent = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rect = Host.CreateObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();
        rect.anchorMin = anchorMin ?? new Vector2(0.5f);
        rect.anchorMax = anchorMax ?? new Vector2(0.5f);
        rect.pivot = pivot ?? new Vector2(0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    public Button Button(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rect = Element(name, position, size, parent);
        // The image goes on first, so the object already has a graphic when the button is added.
        rect.GameObject.AddComponent<Image>();
        return rect.GameObject.AddComponent<Button>();
    }

    /// <summary>The screen point at the middle of an element.</summary>
    public static Vector2 CentreOf(Component c) => c.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public void Dispose() => test.Dispose();
}
