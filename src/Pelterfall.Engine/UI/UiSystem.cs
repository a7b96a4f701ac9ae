using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.UI;

/// <summary>
/// The active canvases of one host, in draw order, and the pointer hit tester over them: the
/// topmost element under a point that takes presses decides. Its button (on it or above it) gets
/// the press; an element without one swallows it, so the play area never sees presses on panels.
/// </summary>
public sealed class UiSystem : IPointerHitTester
{
    private static readonly Comparison<Canvas> DrawOrder = static (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.ActivationIndex.CompareTo(b.ActivationIndex);
    };

    private readonly List<Canvas> canvases = new();
    private readonly List<UiElement> scratch = new();
    private long activations;

    /// <summary>Made by the host (<see cref="GameHost.Ui"/>), and put in charge of its hit testing.</summary>
    internal UiSystem(GameHost host) => host.Input.HitTester = this;

    /// <summary>The active canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            canvases.Sort(DrawOrder);
            return canvases;
        }
    }

    public IPointerTarget? HitTest(Vector2 screenPoint)
    {
        var ordered = Canvases;
        for (int c = ordered.Count - 1; c >= 0; c--)
        {
            scratch.Clear();
            ordered[c].CollectDrawOrder(scratch);
            for (int i = scratch.Count - 1; i >= 0; i--)
            {
                var element = scratch[i];
                if (!element.BlocksRaycasts || !TakesPresses(element.Rect.GameObject) || !element.Contains(screenPoint)) continue;
                return TargetAbove(element.Rect.Transform) ?? Swallow.Instance;
            }
        }
        scratch.Clear();
        return null;
    }

    internal void Add(Canvas canvas)
    {
        canvas.ActivationIndex = ++activations;
        canvases.Add(canvas);
        // Lay out at once, so positions read by the scene's first callbacks are already right.
        scratch.Clear();
        canvas.CollectDrawOrder(scratch);
        scratch.Clear();
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    // Walked by index: a foreach over the read-only view boxes its enumerator, for every element under the press.
    private static bool TakesPresses(GameObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Enabled && (list[i] is Graphic { raycastTarget: true } || list[i] is IPointerTarget)) return true;
        return false;
    }

    private static IPointerTarget? TargetAbove(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var list = x.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Enabled && list[i] is IPointerTarget target) return target;
            if (x.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>What a press on an element without a button lands on: nothing that takes it.</summary>
    private sealed class Swallow : IPointerTarget
    {
        public static readonly Swallow Instance = new();

        public bool Interactable => false;

        public void PointerDown() { }

        public void PointerUp(bool over) { }
    }
}
