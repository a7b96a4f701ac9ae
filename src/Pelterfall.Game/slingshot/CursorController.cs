using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.UI;

/// <summary>How the pointer's picture is shown.</summary>
public enum CursorMode
{
    /// <summary>By the platform where it can show a picture, else drawn by the game.</summary>
    Auto,

    /// <summary>Always drawn by the game.</summary>
    ForceSoftware,
}

/// <summary>
/// The pointer's look: a picture at rest and another while pressed, with its hot spot on the pointer.
/// The desktop window cannot give the system pointer a picture, so the game hides it and draws the
/// picture itself, on top of everything.
/// </summary>
public class CursorController : Component
{
    public Image cursor = null!;
    public Image cursorClicked = null!;
    public Vector2 hotSpotAuto;
    public Vector2 hotSpotCustom = new(110f, 5f);
    public Vector2 cursorDimenstions;
    public bool debug;
    public CursorMode cursorMode;

    private Image? shown;
    private LineRenderer? debugLine;

    protected override void OnStart()
    {
        ChangeCursor(cursor);
        // The window library offers no way to keep the pointer inside the window.
    }

    protected override void OnDestroyed() => Host.Input.SystemPointerVisible = true;

    /// <summary>Shows <paramref name="image"/> as the pointer, its hot spot in picture units from the top left.</summary>
    public void ChangeCursor(Image image)
    {
        var rect = image.GetComponent<RectTransform>()!;
        cursorDimenstions = rect.sizeDelta;
        Host.Input.SystemPointerVisible = false;
        if (shown != null && shown != image) shown.GameObject.SetActive(false);
        shown = image;
        image.GameObject.SetActive(true);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(hotSpotCustom.X / cursorDimenstions.X, 1f - hotSpotCustom.Y / cursorDimenstions.Y);
        FollowPointer();
    }

    public void clickedCursor() => ChangeCursor(cursorClicked);

    public void DefaultCursor() => ChangeCursor(cursor);

    protected override void OnLateUpdate()
    {
        FollowPointer();
        if (debug) DrawPointerRay();
    }

    private void FollowPointer()
    {
        if (shown == null) return;
        var canvas = shown.GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        shown.GetComponent<RectTransform>()!.anchoredPosition = Host.Input.PointerPosition / scale;
    }

    /// <summary>For looking at while developing: what a flat ray through the pointer meets in the play plane.</summary>
    private void DrawPointerRay()
    {
        var cam = Camera.Main(Host);
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Host.Input.PointerPosition);
        var flat = new Vector3(ray.Direction.X, ray.Direction.Y, 0f);
        if (!Host.Physics.Raycast(ray.Origin, flat, out var hit)) return;
        if (debugLine == null)
        {
            debugLine = Host.CreateObject("Pointer ray").AddComponent<LineRenderer>();
            debugLine.color = new Color(1f, 0f, 1f);
            debugLine.startWidth = debugLine.endWidth = 0.02f;
        }
        debugLine.SetPositions([ray.Origin, new Vector3(hit.Point.X, hit.Point.Y, 0f)]);
    }
}
