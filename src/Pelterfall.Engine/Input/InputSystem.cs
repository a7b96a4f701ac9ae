using System.Numerics;
using Pelterfall.Engine.Events;

namespace Pelterfall.Engine.Input;

/// <summary>Something on screen that takes presses before the play area does (an interface widget).</summary>
public interface IPointerTarget
{
    bool Interactable { get; }

    void PointerDown();

    /// <summary>The press ended; <paramref name="over"/> tells whether the pointer was still on the target.</summary>
    void PointerUp(bool over);
}

/// <summary>Finds the topmost pointer target under a screen point (the interface registers one).</summary>
public interface IPointerHitTester
{
    IPointerTarget? HitTest(Vector2 screenPoint);
}

/// <summary>
/// The one pointer (mouse or finger) and the keyboard. Raw events queue up between frames and are
/// latched in order at the start of the next frame, so a press and release in one frame both count.
/// Screen coordinates are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputSystem
{
    private enum Kind { Move, Down, Up, KeyDown, KeyUp }

    private readonly record struct RawEvent(Kind Kind, Vector2 Position, Key Key);

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly List<RawEvent> queue = new();
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private IPointerTarget? pressedTarget;
    private bool pressOnPlayArea;

    /// <summary>Raised when a press lands on the play area rather than on a widget.</summary>
    public GameEvent PlayAreaPressed { get; } = new();

    /// <summary>Raised when a press that began on the play area ends.</summary>
    public GameEvent PlayAreaReleased { get; } = new();

    public IPointerHitTester? HitTester { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>True while a press that began on the play area is held.</summary>
    public bool PlayAreaHeld => PointerHeld && pressOnPlayArea;

    /// <summary>One pointer only; a second finger is ignored by the hosts.</summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>Off: a window host hides the system pointer, for a game that draws its own.</summary>
    public bool SystemPointerVisible { get; set; } = true;

    public bool IsKeyHeld(Key key) => held[(int)key];

    public bool IsKeyPressed(Key key) => pressed[(int)key];

    public bool IsKeyReleased(Key key) => released[(int)key];

    public void QueuePointerMove(Vector2 screen) => queue.Add(new RawEvent(Kind.Move, screen, Key.None));

    public void QueuePointerDown(Vector2 screen) => queue.Add(new RawEvent(Kind.Down, screen, Key.None));

    public void QueuePointerUp(Vector2 screen) => queue.Add(new RawEvent(Kind.Up, screen, Key.None));

    public void QueueKeyDown(Key key) => queue.Add(new RawEvent(Kind.KeyDown, default, key));

    public void QueueKeyUp(Key key) => queue.Add(new RawEvent(Kind.KeyUp, default, key));

    /// <summary>Step 1 of the frame: applies the queued events and raises press, release and click.</summary>
    internal void Latch()
    {
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
        Array.Clear(pressed);
        Array.Clear(released);
        for (int i = 0; i < queue.Count; i++) Apply(queue[i]);
        queue.Clear();
    }

    private void Apply(in RawEvent e)
    {
        switch (e.Kind)
        {
            case Kind.Move:
                PointerPosition = e.Position;
                break;
            case Kind.Down:
                PointerPosition = e.Position;
                if (PointerHeld) break;
                PointerHeld = true;
                PointerPressedThisFrame = true;
                var target = HitTester?.HitTest(e.Position);
                if (target is { Interactable: true })
                {
                    pressedTarget = target;
                    pressOnPlayArea = false;
                    target.PointerDown();
                }
                else
                {
                    pressedTarget = null;
                    // A press on a widget that does not take it is swallowed, not passed to play.
                    pressOnPlayArea = target == null;
                    if (pressOnPlayArea) PlayAreaPressed.Invoke();
                }
                break;
            case Kind.Up:
                PointerPosition = e.Position;
                if (!PointerHeld) break;
                PointerHeld = false;
                PointerReleasedThisFrame = true;
                if (pressedTarget != null)
                {
                    var t = pressedTarget;
                    pressedTarget = null;
                    t.PointerUp(HitTester?.HitTest(e.Position) == t);
                }
                else if (pressOnPlayArea)
                {
                    pressOnPlayArea = false;
                    PlayAreaReleased.Invoke();
                }
                break;
            case Kind.KeyDown:
                if (!held[(int)e.Key]) pressed[(int)e.Key] = true;
                held[(int)e.Key] = true;
                break;
            case Kind.KeyUp:
                if (held[(int)e.Key]) released[(int)e.Key] = true;
                held[(int)e.Key] = false;
                break;
        }
    }
}
