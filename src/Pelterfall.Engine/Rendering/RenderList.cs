namespace Pelterfall.Engine.Rendering;

/// <summary>The live renderers of one kind. Order is not kept: removal swaps in the last entry.</summary>
public sealed class RenderList<T> where T : Renderer
{
    private readonly List<T> items = new();
    // Renderers of pooled copies made ahead that have not come into play yet: the list keeps room for them.
    private int awaited;

    public int Count => items.Count;

    public T this[int index] => items[index];

    internal void Add(T renderer)
    {
        if (renderer.ListSlot >= 0) return;
        if (renderer.Awaited)
        {
            renderer.Awaited = false;
            awaited--;
        }
        renderer.ListSlot = items.Count;
        items.Add(renderer);
    }

    /// <summary>Keeps room for a renderer that will come into play later (<paramref name="coming"/>), or gives it back.</summary>
    internal void Await(T renderer, bool coming)
    {
        if (coming == renderer.Awaited || (coming && renderer.ListSlot >= 0)) return;
        renderer.Awaited = coming;
        awaited += coming ? 1 : -1;
        if (coming) items.EnsureCapacity(items.Count + awaited);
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
