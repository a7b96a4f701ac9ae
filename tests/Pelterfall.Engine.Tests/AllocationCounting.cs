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
}
