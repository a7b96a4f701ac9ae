using Jitter2.Collision;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// Tells, before a step, whether the broad phase's candidate-pair table will probably grow in it. The engine
/// doubles that table when more than half of its slots are used, into a fresh array; filling it faults in page
/// after page of new memory, and each fault stops every processor that runs one of our threads. With the
/// engine's worker threads awake for a step, that made growing a table of 32k–128k pairs cost 15–40 ms; on one
/// thread it costs 1–3 ms. A burst of loose pieces grows the table step after step (a loose 0.1 cube's enlarged
/// box meets about 40 others), so such steps run on one thread.
/// </summary>
internal sealed class BroadPhaseGrowth(DynamicTree tree)
{
    /// <summary>Candidate pairs a body that turned dynamic among its neighbours brings, as a freed 0.1 voxel does.</summary>
    internal const int PairsPerLooseBody = 40;

    private int lastCount;

    // Pairs still to come from bodies that turned dynamic: they come over the next few steps, as the bodies move.
    private int pending;

    /// <summary>Before a step, with the bodies that turned dynamic where they stood since the last one.</summary>
    public bool Expected(int newLooseBodies)
    {
        var (slots, count) = tree.HashSetInfo;
        int grown = Math.Max(0, count - lastCount);
        lastCount = count;
        pending = Math.Max(0, pending - grown) / 2 + PairsPerLooseBody * newLooseBodies;
        // Pieces that settle keep bringing pairs: the next step may grow as much as the last did.
        return (long)count + pending + grown > slots / 2;
    }
}
