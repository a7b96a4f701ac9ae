namespace Pelterfall.Engine.Physics;

/// <summary>
/// Where the physics steps' time goes, and what the layer allocates: filled while set on
/// <see cref="PhysicsWorld.Profile"/> (benchmarks and tests), untouched otherwise. Times are Stopwatch ticks.
/// </summary>
internal sealed class PhysicsProfile
{
    public long Steps;
    public long SyncTicks, EngineTicks, WriteBackTicks, TriggerTicks, EndTicks, DeliverTicks;

    /// <summary>Ticks in the engine's contact begin and end callbacks, and how many of each came.</summary>
    public long ContactTicks, ContactBegins, ContactEnds;

    /// <summary>Resizes of the engine's candidate-pair table made ahead by the layer, and those the engine still made itself.</summary>
    public int PairTableResizes, EnginePairTableResizes;

    /// <summary>Stale candidate pairs taken out of the engine's table ahead of the engine.</summary>
    public long SweptPairs;

    /// <summary>Contact and trigger notices delivered to the components' objects.</summary>
    public long NoticesDelivered;

    /// <summary>The layer's ticks inside the current engine step, taken out of <see cref="EngineTicks"/>.</summary>
    internal long LastLayerTicks;

    /// <summary>
    /// Bytes allocated on the stepping thread by the layer: its own work before and after the engine's step,
    /// its engine callbacks and the notice delivery (the components' callbacks included); not the engine's.
    /// </summary>
    public long LayerBytes;

    /// <summary>
    /// Bytes the engine itself allocated on the stepping thread inside its steps (its arbiters, tables and islands,
    /// its candidate-pair table resized ahead by the layer among them), the layer's callbacks left out, and between
    /// steps when it removes the contacts of a body leaving the world.
    /// </summary>
    public long EngineBytes;

    /// <summary>The engine's own phase times summed over the steps (ms, indexed by <see cref="Jitter2.World.Timings"/>).</summary>
    public readonly double[] EnginePhaseMs = new double[(int)Jitter2.World.Timings.Last];

    /// <summary>Engine contacts (shape pairs in touch) summed over the steps, after each.</summary>
    public long EngineContacts;

    /// <summary>The layer's own time: its work around the engine's steps, its contact callbacks inside them and the delivery.</summary>
    public long LayerTicks => SyncTicks + ContactTicks + WriteBackTicks + TriggerTicks + EndTicks + DeliverTicks;

    /// <summary>Time in a contact callback, raised inside the engine's step: it is the layer's, not the engine's.</summary>
    public void AddContactTicks(long ticks)
    {
        ContactTicks += ticks;
        LastLayerTicks += ticks;
    }

    public void Clear()
    {
        Steps = SyncTicks = EngineTicks = WriteBackTicks = TriggerTicks = EndTicks = DeliverTicks = LayerBytes = EngineBytes = LastLayerTicks = 0;
        ContactTicks = ContactBegins = ContactEnds = NoticesDelivered = SweptPairs = 0;
        PairTableResizes = EnginePairTableResizes = 0;
        EngineContacts = 0;
        Array.Clear(EnginePhaseMs);
    }
}
