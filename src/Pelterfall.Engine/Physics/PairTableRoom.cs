using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// Resizes the engine's candidate-pair table before the engine does, into memory written before it is read.
///
/// <para>The engine doubles the table (an open-addressed set of 8-byte pairs) when it is half full and shrinks
/// it below an eighth, inside its step, into a fresh array whose pages it reads before it writes them: each page
/// is first mapped to the shared zero page and copied at the first write, and each copy flushes the address maps
/// of every CPU that one of its spinning worker threads is on. On a virtual machine that made a growth after a
/// burst of freed voxels cost 15–40 ms. Here, before each step, the table is doubled once it is a third full and
/// halved below a seventh, inside the engine's own limits, so that it rarely resizes itself, and the new array's
/// pages are written before the pairs go in. The first step after a burst still grows it in the engine: the
/// freed bodies' pairs only appear inside that step, and a table made bigger before them would be shrunk back
/// by the engine at its first removal.</para>
///
/// <para>The table is a private field of the engine: should a later version rename it, the room is off
/// (<see cref="Attached"/> false, which a test pins) and the engine resizes as it always did.</para>
/// </summary>
internal sealed class PairTableRoom
{
    private const int MinimumSlots = 16384;
    private const int SlotsPerPage = 4096 / sizeof(long);

    private readonly DynamicTree tree;
    private readonly object? table;
    private readonly FieldInfo? slotsField;
    private readonly Type? pairType;
    private int leftSize;

    public PairTableRoom(DynamicTree tree)
    {
        this.tree = tree;
        table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree);
        var field = table?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        if (field?.FieldType is { IsArray: true } arrayType && arrayType.GetElementType() is { IsValueType: true } element
            && Unsafe.SizeOf<long>() == Marshal.SizeOf(element))
        {
            slotsField = field;
            pairType = element;
        }
        leftSize = tree.HashSetInfo.TotalSize;
    }

    /// <summary>Whether the engine's table was found.</summary>
    public bool Attached => slotsField != null;

    /// <summary>Resizes made here.</summary>
    public int Resizes { get; private set; }

    /// <summary>Resizes the engine made by itself since the room was made (seen at the next step).</summary>
    public int EngineResizes { get; private set; }

    /// <summary>Call before each step, on the stepping thread, while the engine is not using the table.</summary>
    public void Keep()
    {
        var (size, count) = tree.HashSetInfo;
        if (size != leftSize) EngineResizes++;
        leftSize = size;
        if (!Attached) return;
        int target = size;
        while (count * 3 > target) target *= 2;
        while (target > MinimumSlots && count * 7 < target) target /= 2;
        if (target != size) Resize(target);
    }

    private void Resize(int size)
    {
        var old = (Array)slotsField!.GetValue(table)!;
        var fresh = Array.CreateInstance(pairType!, size);
        var from = Slots(old);
        var to = Slots(fresh);
        // A write fault on an unmapped page maps a fresh one at once, with nothing to flush.
        for (int i = 0; i < to.Length; i += SlotsPerPage) to[i] = 0;
        // The engine's own slot rule: the pair's two ids hashed together, then the next free slot.
        int mask = size - 1;
        foreach (long id in from)
        {
            if (id == 0) continue;
            int slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[slot] != 0) slot = (slot + 1) & mask;
            to[slot] = id;
        }
        slotsField.SetValue(table, fresh);
        leftSize = size;
        Resizes++;
    }

    private static Span<long> Slots(Array slots) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);
}
