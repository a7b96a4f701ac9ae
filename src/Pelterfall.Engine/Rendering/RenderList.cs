namespace Pelterfall.Engine.Rendering;

/// <summary>The live renderers of one kind. Order is not kept: removal swaps in the last entry.</summary>
public sealed class RenderList<T> where T : Renderer
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    internal void Add(T renderer)
    {
        if (renderer.ListSlot >= 0) return;
        renderer.ListSlot = items.Count;
        items.Add(renderer);
    }

    internal void Remove(T renderer)
    {
        int slot = renderer.ListSlot;
        if (slot < 0) return;
        int last = items.Count - 1;
        if (slot != last)
        {
            items[slot] = items[last];
            items[slot].ListSlot = slot;
        }
        items.RemoveAt(last);
        renderer.ListSlot = -1;
    }
}
