using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelterfall.Engine.Physics;

/// <summary>How a pair ends when its last contact is taken away by us rather than by the engine.</summary>
internal enum EndMode
{
    /// <summary>As if the engine had ended it: the end comes after the grace period unless contact resumes.</summary>
    Grace,
    /// <summary>Both sides are alive and are told at once.</summary>
    BothSides,
    /// <summary>One side left the world: only the other side is told, at once.</summary>
    Gone,
}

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

public sealed partial class PhysicsWorld
{
    private Link[] links = new Link[256];
    private int linkHigh;
    private readonly Stack<int> freeLinks = new();
    private readonly Dictionary<ulong, int> pairs = new();
    private readonly Dictionary<Arbiter, int> arbiterLinks = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Link, int Serial)> pendingEnds = new();

    /// <summary>Contact pairs and trigger memberships in use (for tests: nothing stale is left behind).</summary>
    internal int LinkCount => linkHigh - freeLinks.Count;

    /// <summary>Engine contacts (shape pairs) we track.</summary>
    internal int TrackedArbiterCount => arbiterLinks.Count;

    private int AllocLink()
    {
        int li;
        if (freeLinks.Count > 0) li = freeLinks.Pop();
        else
        {
            if (linkHigh == links.Length) Array.Resize(ref links, links.Length * 2);
            li = linkHigh++;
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

    private void FreeLink(int li)
    {
        ref var l = ref links[li];
        int serial = l.Serial + 1;
        l = default;
        l.Serial = serial;
        freeLinks.Push(li);
    }

    // ----- Engine events (main thread, inside the step) -------------------------------------------------

    internal void ArbiterBegan(Arbiter arb)
    {
        var p = Profile;
        if (p == null)
        {
            Began(arb);
            return;
        }
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        Began(arb);
        p.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    private void Began(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        var c1 = ColliderOf(k1, arb);
        var c2 = ColliderOf(k2, arb);
        if (c1 == null || c2 == null) return;
        var b1 = c1.Body;
        var b2 = c2.Body;
        if (b1 == null || b2 == null || b1 == b2) return;
        // An arbiter object we still track was recycled without an end event.
        if (arbiterLinks.Remove(arb, out int stale)) DecrementLink(stale, EndMode.Grace, null);
        if (b1.Id > b2.Id)
        {
            (b1, b2) = (b2, b1);
            (c1, c2) = (c2, c1);
        }
        ulong key = ((ulong)(uint)b1.Id << 32) | (uint)b2.Id;
        if (!pairs.TryGetValue(key, out int li))
        {
            li = AllocLink();
            ref var l = ref links[li];
            l.BodyA = b1;
            l.BodyB = b2;
            l.ColliderA = c1;
            l.ColliderB = c2;
            l.OpenedStep = stepIndex;
            l.ShapeKey1 = k1;
            l.ShapeKey2 = k2;
            l.PairKey = key;
            FillContact(ref l, arb);
            pairs.Add(key, li);
            Chain(ref b1.FirstLink, li, sideA: true, b1);
            Chain(ref b2.FirstLink, li, sideA: false, b2);
            QueueBeginLike(NoticeKind.ContactBegin, li);
        }
        else
        {
            ref var l = ref links[li];
            if (l.Count == 0) l.ZeroSince = -1;
            else if (l.OpenedStep == stepIndex && (k1 < l.ShapeKey1 || (k1 == l.ShapeKey1 && k2 < l.ShapeKey2)))
            {
                // Several shape pairs began together: the lowest shape ids speak for the pair, whatever the threads did.
                l.ColliderA = c1;
                l.ColliderB = c2;
                l.ShapeKey1 = k1;
                l.ShapeKey2 = k2;
                FillContact(ref l, arb);
            }
        }
        links[li].Count++;
        arbiterLinks[arb] = li;
    }

    /// <summary>The collider of one of an arbiter's two shapes: most bodies have one shape, so no lookup is needed.</summary>
    private Collider? ColliderOf(ulong shapeId, Arbiter arb)
    {
        var shapes = arb.Body1.Shapes;
        if (shapes.Count == 1 && shapes[0].ShapeId == shapeId) return ((IColliderShape)shapes[0]).Collider;
        shapes = arb.Body2.Shapes;
        if (shapes.Count == 1 && shapes[0].ShapeId == shapeId) return ((IColliderShape)shapes[0]).Collider;
        return OwnerOf(shapeId);
    }

    internal void ArbiterEnded(Arbiter arb)
    {
        var p = Profile;
        long a0 = p != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        if (arbiterLinks.Remove(arb, out int li)) DecrementLink(li, EndMode.Grace, null);
        if (p != null) p.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    private static void FillContact(ref Link l, Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        var body1 = arb.Body1;
        var body2 = arb.Body2;
        bool aIsBody1 = ReferenceEquals(body1, l.BodyA.Body);
        uint mask = cd.UsageMask;
        if (mask == 0)
        {
            var pa = l.BodyA.Body.Position;
            var pb = l.BodyB.Body.Position;
            l.Point = ((pa + pb) * 0.5f).ToV();
            var n = (pa - pb).ToV(); // from B towards A
            l.NormalA = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            l.RelVelA = (l.BodyB.Body.Velocity - l.BodyA.Body.Velocity).ToV();
            return;
        }
        ref var c = ref cd.Contact0;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0) c = ref cd.Contact1;
            else if ((mask & ContactData.MaskContact2) != 0) c = ref cd.Contact2;
            else c = ref cd.Contact3;
        }
        JVector r1 = c.RelativePosition1, r2 = c.RelativePosition2;
        var normal = c.Normal;
        JVector w1 = body1.AngularVelocity, w2 = body2.AngularVelocity;
        var v1 = body1.Velocity + JVector.Cross(w1, r1);
        var v2 = body2.Velocity + JVector.Cross(w2, r2);
        l.Point = (body1.Position + r1).ToV();
        // Jitter2's normal points from body 1 into body 2 (a positive impulse pushes body 2 along it).
        l.NormalA = aIsBody1 ? -normal.ToV() : normal.ToV();
        l.RelVelA = aIsBody1 ? (v2 - v1).ToV() : (v1 - v2).ToV();
    }

    private void DecrementLink(int li, EndMode mode, PhysicsBody? gone)
    {
        ref var l = ref links[li];
        if (!l.InUse) return;
        if (--l.Count > 0) return;
        switch (mode)
        {
            case EndMode.Grace:
                if (l.ZeroSince < 0)
                {
                    l.ZeroSince = stepIndex;
                    pendingEnds.Add((li, l.Serial));
                }
                break;
            case EndMode.BothSides:
                EndLink(li, l.Delivered);
                break;
            case EndMode.Gone:
                EndLink(li, (byte)(l.Delivered & ~SideOf(in l, gone)));
                break;
        }
    }

    private static byte SideOf(in Link l, PhysicsBody? b) => ReferenceEquals(l.BodyA, b) ? (byte)1 : ReferenceEquals(l.BodyB, b) ? (byte)2 : (byte)0;

    private void ProcessPendingEnds()
    {
        for (int i = pendingEnds.Count - 1; i >= 0; i--)
        {
            var (li, serial) = pendingEnds[i];
            ref var l = ref links[li];
            bool drop;
            if (!l.InUse || l.Serial != serial) drop = true;
            else if (l.Count > 0)
            {
                l.ZeroSince = -1;
                drop = true;
            }
            else if (stepIndex - l.ZeroSince >= GraceSteps)
            {
                EndLink(li, l.Delivered);
                drop = true;
            }
            else drop = false;
            if (drop)
            {
                pendingEnds[i] = pendingEnds[^1];
                pendingEnds.RemoveAt(pendingEnds.Count - 1);
            }
        }
    }

    /// <summary>Ends a link: queues the end (or exit) for <paramref name="sides"/> and frees it.</summary>
    private void EndLink(int li, byte sides)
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
            QueueNotice(in n);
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
        FreeLink(li);
    }

    // Chains. A contact link sits in its two bodies' chains; in a body's chain each link is followed through
    // the side that body holds in it. A trigger link sits in the trigger's chain by side A, the member's by B.

    /// <summary>The next link after <paramref name="li"/> in <paramref name="owner"/>'s chain of contacts.</summary>
    private int NextOfBody(int li, PhysicsBody owner)
    {
        ref var l = ref links[li];
        return ReferenceEquals(l.BodyA, owner) ? l.NextA : l.NextB;
    }

    private bool SideIn(int li, bool sideA, PhysicsBody? owner) => owner == null ? sideA : ReferenceEquals(links[li].BodyA, owner);

    private void Chain(ref int head, int li, bool sideA, PhysicsBody? owner)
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

    /// <summary>Takes an engine contact away: untracks it, counts the pair down and removes it from the world.</summary>
    private void RemoveArbiter(Arbiter arb, EndMode mode, PhysicsBody? gone)
    {
        if (arbiterLinks.Remove(arb, out int li)) DecrementLink(li, mode, gone);
        world.Remove(arb);
    }

    /// <summary>Everything a body touches ends, and only the other sides are told (the body leaves the world).</summary>
    private void EndAllLinksOf(PhysicsBody b)
    {
        scratchArbiters.Clear();
        foreach (var a in b.Body.Contacts) scratchArbiters.Add(a);
        for (int i = 0; i < scratchArbiters.Count; i++)
        {
            var a = scratchArbiters[i];
            if (arbiterLinks.Remove(a, out int li)) links[li].Count--;
            world.Remove(a);
        }
        scratchArbiters.Clear();
        while (b.FirstLink >= 0)
        {
            int li = b.FirstLink;
            EndLink(li, (byte)(links[li].Delivered & ~SideOf(in links[li], b)));
        }
        foreach (var c in b.Colliders) EndTriggerLinksOf(c, EndMode.Gone);
    }

    /// <summary>Ends the trigger memberships of a collider, as a trigger and as a member.</summary>
    private void EndTriggerLinksOf(Collider c, EndMode mode)
    {
        while (c.FirstMember >= 0)
        {
            int li = c.FirstMember;
            EndLink(li, mode == EndMode.Gone ? (byte)(links[li].Delivered & 2) : links[li].Delivered);
        }
        while (c.FirstMembership >= 0)
        {
            int li = c.FirstMembership;
            EndLink(li, mode == EndMode.Gone ? (byte)(links[li].Delivered & 1) : links[li].Delivered);
        }
    }

    /// <summary>A collider leaves the triggers it is in (both sides are told).</summary>
    private void EndMemberships(Collider c)
    {
        while (c.FirstMembership >= 0) EndLink(c.FirstMembership, links[c.FirstMembership].Delivered);
    }

    /// <summary>A body turning kinematic stops touching static and kinematic bodies; both sides are told.</summary>
    private void EndContactsWithNonDynamic(PhysicsBody b)
    {
        scratchArbiters.Clear();
        foreach (var a in b.Body.Contacts)
        {
            var other = ReferenceEquals(a.Body1, b.Body) ? a.Body2 : a.Body1;
            if (other.MotionType != MotionType.Dynamic) scratchArbiters.Add(a);
        }
        for (int i = 0; i < scratchArbiters.Count; i++) RemoveArbiter(scratchArbiters[i], EndMode.BothSides, null);
        scratchArbiters.Clear();
    }

    /// <summary>After a collider's layer changed: its pairs with layers it no longer meets end for both sides.</summary>
    private void EndPairsThatNoLongerMeet(Collider c)
    {
        var b = c.Body!;
        scratchArbiters.Clear();
        foreach (var a in b.Body.Contacts)
        {
            ref var cd = ref a.Handle.Data;
            var x = OwnerOf(cd.Key.Key1);
            var y = OwnerOf(cd.Key.Key2);
            if (x == null || y == null || (x != c && y != c)) continue;
            if (!LayersMeet(x.Layer, y.Layer)) scratchArbiters.Add(a);
        }
        for (int i = 0; i < scratchArbiters.Count; i++) RemoveArbiter(scratchArbiters[i], EndMode.BothSides, null);
        scratchArbiters.Clear();
        for (int li = c.FirstMember; li >= 0;)
        {
            int next = links[li].NextA;
            if (!LayersMeet(c.Layer, links[li].ColliderB.Layer)) EndLink(li, links[li].Delivered);
            li = next;
        }
        for (int li = c.FirstMembership; li >= 0;)
        {
            int next = links[li].NextB;
            if (!LayersMeet(links[li].ColliderA.Layer, c.Layer)) EndLink(li, links[li].Delivered);
            li = next;
        }
        if (b.Live && b.Body.MotionType != MotionType.Static) b.Body.SetActivationState(true);
    }

    /// <summary>After the layer matrix changed: every pair whose layers no longer meet ends for both sides.</summary>
    private void EndPairsThatNoLongerMeet()
    {
        scratchArbiters.Clear();
        foreach (var a in arbiterLinks.Keys)
        {
            ref var cd = ref a.Handle.Data;
            var x = OwnerOf(cd.Key.Key1);
            var y = OwnerOf(cd.Key.Key2);
            if (x != null && y != null && !LayersMeet(x.Layer, y.Layer)) scratchArbiters.Add(a);
        }
        for (int i = 0; i < scratchArbiters.Count; i++)
        {
            var a = scratchArbiters[i];
            var b1 = a.Body1;
            var b2 = a.Body2;
            RemoveArbiter(a, EndMode.BothSides, null);
            if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
            if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
        }
        scratchArbiters.Clear();
        for (int li = 0; li < linkHigh; li++)
        {
            ref var l = ref links[li];
            if (l.InUse && l.IsTrigger && !LayersMeet(l.ColliderA.Layer, l.ColliderB.Layer)) EndLink(li, l.Delivered);
        }
    }

    /// <summary>A collider left a body whose pairs go on through other colliders: another collider speaks for them.</summary>
    private void RepointLinks(PhysicsBody b, Collider gone)
    {
        if (b.Colliders.Count == 0) return;
        var stand = b.Colliders[0];
        for (int li = b.FirstLink; li >= 0; li = NextOfBody(li, b))
        {
            ref var l = ref links[li];
            if (ReferenceEquals(l.ColliderA, gone)) l.ColliderA = stand;
            if (ReferenceEquals(l.ColliderB, gone)) l.ColliderB = stand;
        }
    }
}
