using System.Runtime.InteropServices;

namespace Pelterfall.Engine.Scene;

/// <summary>Orders components by execution order, then by creation.</summary>
internal sealed class ComponentOrder : IComparer<Component>
{
    public static readonly ComponentOrder Instance = new();

    /// <summary>The order as a delegate made once: sorting with the comparer object makes a new delegate on every sort.</summary>
    public static readonly Comparison<Component> Comparison = Instance.Compare;

    public int Compare(Component? a, Component? b)
    {
        int c = a!.TypeInfo.ExecutionOrder.CompareTo(b!.TypeInfo.ExecutionOrder);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }
}

/// <summary>
/// A list of components kept in execution order. Additions wait until <see cref="Flush"/>, so the
/// list never changes under a loop that walks it; dead entries go at <see cref="RemoveDead"/>.
/// </summary>
internal sealed class ComponentList
{
    private List<Component> items = new();
    private List<Component> spare = new();
    private readonly List<Component> pending = new();

    public int Count => items.Count;

    public Component this[int index] => items[index];

    public void Add(Component component) => pending.Add(component);

    /// <summary>
    /// Room for <paramref name="more"/> components to come in, all in one frame if need be, without the lists
    /// growing: on top of the room already made, as several pools reserve before any of their copies comes in.
    /// </summary>
    public void Reserve(int more)
    {
        int total = Math.Max(items.Capacity, items.Count + pending.Count) + more;
        items.EnsureCapacity(total);
        spare.EnsureCapacity(total);
        pending.EnsureCapacity(Math.Max(pending.Capacity, pending.Count) + more);
    }

    public void Flush()
    {
        if (pending.Count == 0) return;
        CollectionsMarshal.AsSpan(pending).Sort(ComponentOrder.Comparison);
        if (items.Count == 0 || ComponentOrder.Instance.Compare(items[^1], pending[0]) < 0)
        {
            items.AddRange(pending);
        }
        else
        {
            spare.Clear();
            int i = 0, j = 0;
            while (i < items.Count && j < pending.Count)
                spare.Add(ComponentOrder.Instance.Compare(items[i], pending[j]) <= 0 ? items[i++] : pending[j++]);
            while (i < items.Count) spare.Add(items[i++]);
            while (j < pending.Count) spare.Add(pending[j++]);
            (items, spare) = (spare, items);
            spare.Clear();
        }
        pending.Clear();
    }

    public void RemoveDead()
    {
        items.RemoveAll(static c => c.Destroyed);
        pending.RemoveAll(static c => c.Destroyed);
    }
}
