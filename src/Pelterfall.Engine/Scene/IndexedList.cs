using System.Collections;

namespace Pelterfall.Engine.Scene;

/// <summary>An item that remembers its place in the one <see cref="IndexedList{T}"/> it can be in.</summary>
internal interface IListed
{
    int ListIndex { get; set; }
}

/// <summary>
/// A list in the order items were added, whose items know their place: a removal leaves a hole at once and the
/// holes close on the next read, so freeing many children of a big parent costs per child freed, not per child
/// left. Reads see exactly what a <see cref="List{T}"/> would hold.
/// </summary>
internal sealed class IndexedList<T> : IReadOnlyList<T> where T : class, IListed
{
    private T?[] items = new T?[4];
    private int used; // slots in use, holes included
    private int holes;
    private int version;

    public int Count
    {
        get
        {
            Close();
            return used;
        }
    }

    public T this[int index]
    {
        get
        {
            Close();
            if ((uint)index >= (uint)used) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    public bool Contains(T item)
    {
        int i = item.ListIndex;
        return (uint)i < (uint)used && items[i] == item;
    }

    /// <summary>Room for <paramref name="more"/> items beyond those in it now, holes left by removals included.</summary>
    public void Reserve(int more)
    {
        if (used + more > items.Length) Array.Resize(ref items, used + more);
    }

    public void Add(T item)
    {
        // A list that items keep leaving and joining unread would otherwise grow by its holes for ever.
        if (used == items.Length) Close();
        if (used == items.Length) Array.Resize(ref items, used * 2);
        item.ListIndex = used;
        items[used++] = item;
        version++;
    }

    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        int i = item.ListIndex;
        items[i] = null;
        item.ListIndex = -1;
        if (i == used - 1) used--;
        else holes++;
        version++;
        return true;
    }

    public int IndexOf(T item)
    {
        if (!Contains(item)) return -1;
        Close();
        return item.ListIndex;
    }

    private void Close()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < used; r++)
        {
            var item = items[r];
            if (item == null) continue;
            item.ListIndex = w;
            items[w++] = item;
        }
        Array.Clear(items, w, used - w);
        used = w;
        holes = 0;
    }

    public Enumerator GetEnumerator()
    {
        Close();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly IndexedList<T> list;
        private readonly int version;
        private int index;

        internal Enumerator(IndexedList<T> list)
        {
            this.list = list;
            version = list.version;
            index = -1;
        }

        public readonly T Current => list.items[index]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (list.version != version) throw new InvalidOperationException("The list changed while it was walked.");
            return ++index < list.used;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
