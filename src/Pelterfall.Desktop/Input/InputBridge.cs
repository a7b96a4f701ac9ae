using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Input;
using Raylib_cs;

namespace Pelterfall.Desktop.Input;

/// <summary>
/// Passes the window's input to the engine once a frame: the left mouse button is the one finger
/// (raylib reports a touch screen's first finger the same way), keys go by name.
/// </summary>
internal sealed class InputBridge(GameHost host)
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private Vector2 lastPointer = new(float.NaN);
    private bool pointerShown = true;

    public void Poll()
    {
        if (host.Input.SystemPointerVisible != pointerShown)
        {
            pointerShown = host.Input.SystemPointerVisible;
            if (pointerShown) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
        var mouse = Raylib.GetMousePosition();
        // raylib counts pixels from the top; the engine from the bottom.
        var pointer = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        var input = host.Input;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.QueuePointerDown(pointer);
        else if (pointer != lastPointer) input.QueuePointerMove(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.QueuePointerUp(pointer);
        lastPointer = pointer;

        foreach (var (key, raylibKey) in Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey)) input.QueueKeyDown(key);
            if (Raylib.IsKeyReleased(raylibKey)) input.QueueKeyUp(key);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            string name = key.ToString();
            string raylibName = name.StartsWith("Digit", StringComparison.Ordinal) ? name.Replace("Digit", "", StringComparison.Ordinal) switch
            {
                "0" => "Zero", "1" => "One", "2" => "Two", "3" => "Three", "4" => "Four",
                "5" => "Five", "6" => "Six", "7" => "Seven", "8" => "Eight", _ => "Nine",
            } : name;
            if (!Enum.TryParse<KeyboardKey>(raylibName, out var raylibKey))
                throw new InvalidOperationException($"No raylib key for the engine's {name}.");
            map.Add((key, raylibKey));
        }
        return map.ToArray();
    }
}
