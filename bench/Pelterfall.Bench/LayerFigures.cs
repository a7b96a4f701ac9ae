/*
 * Prints the times and counters gathered in a PhysicsProfile, each line starting with the caller's
 * prefix so that several benches can share the format. Tick counts go through Ms first, and
 * divisors are held to at least 1, so a profile with no steps or callbacks still prints.
 */
using Jitter2;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Bench;

/// <summary>Our physics layer's own time from a profile: per step, per phase, and per engine contact callback.</summary>
internal static class LayerFigures
{
    public static void Print(string prefix, PhysicsProfile p)
    {
        Console.WriteLine($"{prefix}.layer_ms_per_step: {Ms(p.LayerTicks) / Math.Max(p.Steps, 1):F3}");
        Console.WriteLine($"{prefix}.layer_ms_phases: sync {Ms(p.SyncTicks):F1} contacts {Ms(p.ContactTicks):F1} " +
            $"writeback {Ms(p.WriteBackTicks):F1} triggers {Ms(p.TriggerTicks):F1} ends {Ms(p.EndTicks):F1} " +
            $"deliver {Ms(p.DeliverTicks):F1} (totals over {p.Steps} steps)");
        long callbacks = p.ContactBegins + p.ContactEnds;
        // Contact time is in ms, so times 1000 gives microseconds: 2 ms over 500 begins and ends
        // prints 4.00 us each.
        Console.WriteLine($"{prefix}.contact_callbacks: {p.ContactBegins} begins, {p.ContactEnds} ends, " +
            $"{Ms(p.ContactTicks) * 1000.0 / Math.Max(callbacks, 1):F2} us each; {p.NoticesDelivered} notices delivered");
        // Indexed by the engine's own World.Timings values; "all" sums the whole array, not just
        // the five phases named.
        var e = p.EnginePhaseMs;
        Console.WriteLine($"{prefix}.engine_ms_phases: narrow {e[(int)World.Timings.NarrowPhase]:F1} " +
            $"solve {e[(int)World.Timings.Solve]:F1} contacts {e[(int)World.Timings.UpdateContacts]:F1} " +
            $"bodies {e[(int)World.Timings.UpdateBodies]:F1} broad {e[(int)World.Timings.BroadPhase]:F1} " +
            $"all {e.Sum():F1}; {p.EngineContacts / Math.Max(p.Steps, 1)} contacts a step");
        Console.WriteLine($"{prefix}.pair_table_resizes: {p.PairTableResizes} ahead, {p.EnginePairTableResizes} by the engine in its step; {p.SweptPairs} stale pairs swept out ahead");
    }

    private static double Ms(long ticks) => FrameCost.ToMs(ticks);
}
