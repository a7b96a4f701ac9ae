using System.Numerics;

namespace Pelterfall.Engine.Physics;

/// <summary>A contact pair of two bodies, or the membership of a collider in a trigger.</summary>
internal struct Link
{
    public int Serial;
    public bool InUse;
    public bool IsTrigger;

    /// <summary>Contacts: the body with the lower id. Triggers: the trigger's body.</summary>
    public PhysicsBody BodyA;
    public PhysicsBody BodyB;

    /// <summary>Contacts: the colliders of the first shape pair. Triggers: the trigger, then the member.</summary>
    public Collider ColliderA;
    public Collider ColliderB;

    /// <summary>Live engine contacts (arbiters) of the pair.</summary>
    public int Count;

    /// <summary>Sides told of the begin or enter: bit 1 side A, bit 2 side B.</summary>
    public byte Delivered;

    /// <summary>Step at which the count fell to 0, or −1.</summary>
    public long ZeroSince;

    public long OpenedStep;
    public ulong ShapeKey1, ShapeKey2;
    public ulong PairKey;

    // From side A's point of view: normal from B towards A, relative velocity vB − vA.
    public Vector3 Point, NormalA, RelVelA;

    /// <summary>Triggers: the last step at which the member was found inside.</summary>
    public long Stamp;

    /// <summary>
    /// The chains through side A's and side B's links: contacts, the two bodies' chains; triggers, the trigger's
    /// chain of members (A) and the member's chain of memberships (B). −1 ends a chain.
    /// </summary>
    public int NextA, PrevA, NextB, PrevB;
}

/// <summary>
/// Every contact pair and trigger membership in play, as links in one table, chained through their bodies
/// and colliders. A link is reused once freed; its serial tells a notice queued before that it is stale.
/// </summary>
internal sealed class LinkTable(NoticeQueue notices)
{
    private Link[] links = new Link[PhysicsWorld.RoomForBurst];
    private int high;
    private readonly Stack<int> free = new(PhysicsWorld.RoomForBurst);
    private readonly Dictionary<ulong, int> pairs = new(PhysicsWorld.RoomForBurst);

    public ref Link this[int li] => ref links[li];

    /// <summary>Links in use (for tests: nothing stale is left behind).</summary>
    public int Count => high - free.Count;

    /// <summary>One past the highest link index ever used.</summary>
    public int High => high;

    public static ulong PairKey(PhysicsBody a, PhysicsBody b) => ((ulong)(uint)a.Id << 32) | (uint)b.Id;

    public bool TryGetPair(ulong key, out int li) => pairs.TryGetValue(key, out li);

    public void AddPair(ulong key, int li) => pairs.Add(key, li);

    public int Alloc()
    {
        int li;
        if (free.Count > 0) li = free.Pop();
        else
        {
            if (high == links.Length) Array.Resize(ref links, links.Length * 2);
            li = high++;
        }
        ref var l = ref links[li];
        int serial = l.Serial;
        l = default;
        l.Serial = serial;
        l.InUse = true;
        l.ZeroSince = -1;
        l.NextA = l.PrevA = l.NextB = l.PrevB = -1;
        return li;
    }

    private void Free(int li)
    {
        ref var l = ref links[li];
        int serial = l.Serial + 1;
        l = default;
        l.Serial = serial;
        free.Push(li);
    }

    public static byte SideOf(in Link l, PhysicsBody? b) => ReferenceEquals(l.BodyA, b) ? (byte)1 : ReferenceEquals(l.BodyB, b) ? (byte)2 : (byte)0;

    /// <summary>Ends a link: queues the end (or exit) for <paramref name="sides"/> and frees it.</summary>
    public void End(int li, byte sides)
    {
        ref var l = ref links[li];
        if (!l.InUse) return;
        if (sides != 0)
        {
            var n = new Notice
            {
                Kind = l.IsTrigger ? NoticeKind.TriggerExit : NoticeKind.ContactEnd,
                Sides = sides,
                Link = -1,
                A = l.ColliderA,
                B = l.ColliderB,
                BodyA = l.BodyA,
                BodyB = l.BodyB,
                GenA = l.BodyA.Generation,
                GenB = l.BodyB.Generation,
                Point = l.Point,
                NormalA = l.NormalA,
                RelVelA = l.IsTrigger ? Vector3.Zero : (l.BodyB.Body.Velocity - l.BodyA.Body.Velocity).ToV(),
                SortA = l.IsTrigger ? l.ColliderA.Id : l.BodyA.Id,
                SortB = l.IsTrigger ? l.ColliderB.Id : l.BodyB.Id,
            };
            notices.Queue(in n);
        }
        if (l.IsTrigger)
        {
            Unchain(ref l.ColliderA.FirstMember, li, sideA: true, null);
            Unchain(ref l.ColliderB.FirstMembership, li, sideA: false, null);
            l.ColliderB.TriggerMemberships--;
            l.ColliderB.CopyMemberships();
        }
        else
        {
            pairs.Remove(l.PairKey);
            Unchain(ref l.BodyA.FirstLink, li, sideA: true, l.BodyA);
            Unchain(ref l.BodyB.FirstLink, li, sideA: false, l.BodyB);
        }
        Free(li);
    }

    // Chains. A contact link sits in its two bodies' chains; in a body's chain each link is followed through
    // the side that body holds in it. A trigger link sits in the trigger's chain by side A, the member's by B.

    /// <summary>The next link after <paramref name="li"/> in <paramref name="owner"/>'s chain of contacts.</summary>
    public int NextOfBody(int li, PhysicsBody owner)
    {
        ref var l = ref links[li];
        return ReferenceEquals(l.BodyA, owner) ? l.NextA : l.NextB;
    }

    private bool SideIn(int li, bool sideA, PhysicsBody? owner) => owner == null ? sideA : ReferenceEquals(links[li].BodyA, owner);

    public void Chain(ref int head, int li, bool sideA, PhysicsBody? owner)
    {
        ref var l = ref links[li];
        int first = head;
        if (sideA)
        {
            l.NextA = first;
            l.PrevA = -1;
        }
        else
        {
            l.NextB = first;
            l.PrevB = -1;
        }
        if (first >= 0)
        {
            ref var f = ref links[first];
            if (SideIn(first, sideA, owner)) f.PrevA = li;
            else f.PrevB = li;
        }
        head = li;
    }

    private void Unchain(ref int head, int li, bool sideA, PhysicsBody? owner)
    {
        ref var l = ref links[li];
        int prev = sideA ? l.PrevA : l.PrevB;
        int next = sideA ? l.NextA : l.NextB;
        if (prev >= 0)
        {
            ref var p = ref links[prev];
            if (SideIn(prev, sideA, owner)) p.NextA = next;
            else p.NextB = next;
        }
        else head = next;
        if (next >= 0)
        {
            ref var n = ref links[next];
            if (SideIn(next, sideA, owner)) n.PrevA = prev;
            else n.PrevB = prev;
        }
    }
}
