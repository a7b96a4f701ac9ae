using Jitter2;
using Jitter2.Dynamics;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// Grows the engine's contact storage ahead of play: its buffer of contact data, its pool of arbiters and the
/// lookup that finds them. The engine grows each of them inside its step, in the one where a burst of freed pieces
/// first touches, and every worker thread waits on the lock it grows them under: after a blast of a thousand
/// voxels that step's contact search took 14–15 ms on many threads instead of about 5. Here the room is made
/// behind a loading screen by making that many arbiters and removing them again; the engine keeps the memory and
/// pools the arbiters, so the burst only takes what is there.
/// </summary>
internal sealed class ContactRoom(World world)
{
    // Far above any shape id the engine hands out, so a key made here never names a real pair.
    private const ulong FirstKey = ulong.MaxValue;

    /// <summary>The most contacts room was made for.</summary>
    public int Reserved { get; private set; }

    /// <summary>Makes room for <paramref name="count"/> contacts at once; call outside a step.</summary>
    public void Reserve(int count)
    {
        if (count <= Reserved) return;
        var made = new Arbiter[count];
        var none = world.NullBody;
        for (int i = 0; i < count; i++)
        {
            ulong key = FirstKey - 2 * (ulong)i;
            world.GetOrCreateArbiter(key, key - 1, none, none, out made[i]);
        }
        // Arbiters made outside a step wait in a list that the engine searches from its start, filling a removed
        // one's place with its last: taken in this order, each is the first it looks at.
        world.Remove(made[0]);
        for (int i = count - 1; i > 0; i--) world.Remove(made[i]);
        Reserved = count;
    }
}
