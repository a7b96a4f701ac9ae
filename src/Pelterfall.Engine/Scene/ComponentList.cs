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
    // Components reserved for that have not come in yet.
    private int expected;

    public int Count => items.Count;

    public Component this[int index] => items[index];

    /// <summary>The components the list has room for without growing.</summary>
    internal int Room => items.Capacity;

    public void Add(Component component)
    {
        pending.Add(component);
        if (expected > 0) expected--;
    }

    /// <summary>
    /// Room for <paramref name="more"/> components to come in, all in one frame if need be, without the lists
    /// growing: on top of those reserved for before, as several pools reserve before any of their copies comes in.
    /// </summary>
    public void Reserve(int more)
    {
        expected += more;
        Fit(items, items.Count + pending.Count + expected);
        Fit(spare, items.Count + pending.Count + expected);
        Fit(pending, pending.Count + expected);
    }

    /// <summary>One reserved for will never come in: it was destroyed before it was ever created.</summary>
    public void DropExpected()
    {
        if (expected > 0) expected--;
    }

    private static void Fit(List<Component> list, int count)
    {
        if (list.Capacity < count) list.Capacity = count;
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
