namespace Pelterfall.Engine.Tests;

/// <summary>
/// Tests that count what one thread allocates run on their own, after the rest: while the other tests of the
/// assembly ran beside them, the per-thread count now and then took in kilobytes that the measured code never
/// allocated (never when the same tests ran alone).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "allocation counting";

    /// <summary>
    /// The bytes a round allocates once the code under it is steady: rounds repeat (at most
    /// <paramref name="warmRounds"/>) until one allocates nothing, and the least of the next three rounds counts.
    /// The runtime swaps a busy method's first code for optimised code some time later (later still while it is
    /// compiling for a loaded machine), and that swap once allocated a few hundred bytes in the middle of a
    /// counted round; a table shared by every copy (the physics engine's own, say) doubles in some round or other.
    /// Code that allocates on every round never gets a clean one and is counted all the same.
    /// </summary>
    public static long SteadyBytes(Func<long> round, int warmRounds = 20)
    {
        for (int i = 0; i < warmRounds; i++)
            if (round() == 0) break;
        return Math.Min(round(), Math.Min(round(), round()));
    }
}
