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
    /// The bytes rounds allocate once the code under them is steady: rounds repeat (at most
    /// <paramref name="warmRounds"/>) until one allocates nothing, and then two runs of <paramref name="countedRounds"/>
    /// rounds are each counted together, the lesser count given. Code that allocates on every round never gets a clean
    /// one and is counted all the same; a list that grows for ever doubles only every so many rounds, with clean rounds
    /// between, so no single round after a clean one, nor the least of a few, shows it: a list growing by its holes once
    /// doubled in round 5, 11 and 23 of a pool test and in none of the rounds between, which both runs see. A few
    /// kilobytes the runtime now and then allocates on a busy machine fall in one run only.
    /// </summary>
    public static long SteadyBytes(Func<long> round, int warmRounds = 20, int countedRounds = 12)
    {
        for (int i = 0; i < warmRounds; i++)
            if (round() == 0) break;
        long Counted()
        {
            long bytes = 0;
            for (int i = 0; i < countedRounds; i++) bytes += round();
            return bytes;
        }
        long first = Counted();
        return first == 0 ? 0 : Math.Min(first, Counted());
    }
}
