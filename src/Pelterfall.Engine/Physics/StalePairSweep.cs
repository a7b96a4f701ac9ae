using System.Reflection;
using Jitter2.Collision;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// Takes stale pairs out of the engine's candidate-pair table sooner than the engine does.
///
/// <para>The engine keeps a pair of shapes while their enlarged boxes overlap and one of them is awake, and tests
/// every pair it keeps in every step; but it looks for pairs gone stale in only a 128th of the table a step, so a
/// pair left behind by a falling voxel stays for about two and a half seconds. On a heavy level four pairs in five
/// were such pairs, and going through them was most of the contact tests' time. Here the engine's own look runs
/// up to <see cref="MostLooksPerStep"/> more times before each step, and takes out only what the engine would take out later:
/// pairs whose enlarged boxes no longer meet (they can only meet again once one of the shapes is put back in the
/// tree, which finds its pairs anew) and pairs of two sleeping shapes (a shape that wakes is put back too).</para>
///
/// <para>It leaves a table larger than the engine's smallest over a seventh full, so that the engine, which shrinks
/// such a table below an eighth inside its step, does not; the candidate-pair room shrinks it ahead instead. The look is a private method of the engine:
/// should a later version rename it, the sweep is off (<see cref="Attached"/> false, which a test pins).</para>
/// </summary>
internal sealed class StalePairSweep
{
    /// <summary>Each look covers a 128th of the table: sixteen make a full pass every eight steps.</summary>
    public const int MostLooksPerStep = 16;

    // The slots looked at in a step: a heavy level's tables in play get all sixteen looks, the far larger ones
    // of a big burst fewer, so that a step's sweep costs about the same whatever the size of the table.
    private const int SlotsPerStep = 16384;
    private const int LooksPerPass = 128;

    // The engine's smallest table, which it never shrinks.
    private const int SmallestTable = 16384;

    private readonly DynamicTree tree;
    private readonly Action? look;

    public StalePairSweep(DynamicTree tree)
    {
        this.tree = tree;
        var method = typeof(DynamicTree).GetMethod("PruneInvalidPairs", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method?.ReturnType == typeof(void)) look = method.CreateDelegate<Action>(tree);
    }

    /// <summary>Whether the engine's look was found.</summary>
    public bool Attached => look != null;

    /// <summary>
    /// Call before each step, on the stepping thread, while the engine is not using the table; returns the pairs
    /// taken out.
    /// </summary>
    public int Sweep()
    {
        if (look == null) return 0;
        var (slots, before) = tree.HashSetInfo;
        int count = before;
        int looks = Math.Clamp(SlotsPerStep / Math.Max(slots / LooksPerPass, 1), 1, MostLooksPerStep);
        // The engine never shrinks its smallest table. A larger one: a look takes out about a 128th of the slots at
        // most, so a margin of a 32nd keeps the rest over a seventh.
        for (int i = 0; i < looks && (slots <= SmallestTable || (count - slots / 32) * 7 > slots); i++)
        {
            look();
            count = tree.HashSetInfo.Count;
        }
        return before - count;
    }
}
