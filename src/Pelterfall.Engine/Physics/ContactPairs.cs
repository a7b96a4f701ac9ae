using System.Diagnostics;
using System.Numerics;
using Jitter2;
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

/// <summary>
/// The engine's contacts (arbiters, one per shape pair) counted into contact pairs of bodies: a pair begins
/// with its first contact and ends once it has had none for <see cref="GraceSteps"/> steps, or at once when
/// we take its contacts away (a collider leaving, a layer change, a body turning kinematic).
/// </summary>
internal sealed class ContactPairs(PhysicsWorld owner, World world, LinkTable links, NoticeQueue notices, ShapeCache shapes, LayerMatrix layers)
{
    /// <summary>Steps a body pair must stay apart before its end notice (contacts flicker across mesh triangles).</summary>
    public const int GraceSteps = 2;

    private readonly Dictionary<Arbiter, int> arbiterLinks = new(PhysicsWorld.RoomForBurst * 4, ReferenceEqualityComparer.Instance);
    private readonly List<(int Link, int Serial)> pendingEnds = new(PhysicsWorld.RoomForBurst);
    private readonly List<Arbiter> scratch = new(PhysicsWorld.RoomForBurst);

    /// <summary>Engine contacts (shape pairs) we track.</summary>
    public int TrackedCount => arbiterLinks.Count;

    // ----- Engine events (main thread, inside the step) -------------------------------------------------

    public void ArbiterBegan(Arbiter arb)
    {
        if (owner.Profile is { } p) Measured(arb, p, began: true);
        else Began(arb);
    }

    private void Began(Arbiter arb)
    {
        if (arb.Body1.Tag is PhysicsBody { HearsContacts: false } && arb.Body2.Tag is PhysicsBody { HearsContacts: false })
        {
            // Nobody on either side listens: the pair is the engine's alone (debris on debris), until one side hears.
            if (arbiterLinks.Remove(arb, out int recycled)) Decrement(recycled, EndMode.Grace, null);
            return;
        }
        Track(arb, announce: true);
    }

    /// <summary>
    /// Counts an engine contact into its body pair; the first opens the pair, and its begin is announced unless
    /// the pair is taken up late (<see cref="TakeUp"/>), when it counts as heard already.
    /// </summary>
    private void Track(Arbiter arb, bool announce)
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
        if (arbiterLinks.Remove(arb, out int stale)) Decrement(stale, EndMode.Grace, null);
        if (b1.Id > b2.Id)
        {
            (b1, b2) = (b2, b1);
            (c1, c2) = (c2, c1);
        }
        long stepIndex = owner.StepCount;
        ulong key = LinkTable.PairKey(b1, b2);
        if (!links.TryGetPair(key, out int li))
        {
            li = links.Alloc();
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
            links.AddPair(key, li);
            links.Chain(ref b1.FirstLink, li, sideA: true, b1);
            links.Chain(ref b2.FirstLink, li, sideA: false, b2);
            if (announce) notices.QueueOpened(NoticeKind.ContactBegin, li, in links[li]);
            else l.Delivered = 3;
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

    /// <summary>
    /// A body that had nobody listening now has: the contacts it is in that nobody tracked are taken up, as pairs
    /// begun and heard before, so that their ends come as they would have.
    /// </summary>
    public void TakeUp(PhysicsBody b)
    {
        scratch.Clear();
        foreach (var a in b.Body.Contacts)
            if (!arbiterLinks.ContainsKey(a)) scratch.Add(a);
        for (int i = 0; i < scratch.Count; i++) Track(scratch[i], announce: false);
        scratch.Clear();
    }

    /// <summary>The collider of one of an arbiter's two shapes: most bodies have one shape, so no lookup is needed.</summary>
    private Collider? ColliderOf(ulong shapeId, Arbiter arb)
    {
        var list = arb.Body1.Shapes;
        if (list.Count == 1 && list[0].ShapeId == shapeId) return ((IColliderShape)list[0]).Collider;
        list = arb.Body2.Shapes;
        if (list.Count == 1 && list[0].ShapeId == shapeId) return ((IColliderShape)list[0]).Collider;
        return shapes.OwnerOf(shapeId);
    }

    public void ArbiterEnded(Arbiter arb)
    {
        if (owner.Profile is { } p) Measured(arb, p, began: false);
        else Ended(arb);
    }

    /// <summary>A contact callback with its time and bytes added to the profile.</summary>
    private void Measured(Arbiter arb, PhysicsProfile p, bool began)
    {
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        if (began) Began(arb);
        else Ended(arb);
        p.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        if (began) p.ContactBegins++;
        else p.ContactEnds++;
        p.AddContactTicks(Stopwatch.GetTimestamp() - t0);
    }

    private void Ended(Arbiter arb)
    {
        if (arbiterLinks.Remove(arb, out int li)) Decrement(li, EndMode.Grace, null);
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
        l.NormalA = aIsBody1 ? -normal.ToVUnscaled() : normal.ToVUnscaled();
        l.RelVelA = aIsBody1 ? (v2 - v1).ToV() : (v1 - v2).ToV();
    }

    private void Decrement(int li, EndMode mode, PhysicsBody? gone)
    {
        ref var l = ref links[li];
        if (!l.InUse) return;
        if (--l.Count > 0) return;
        switch (mode)
        {
            case EndMode.Grace:
                if (l.ZeroSince < 0)
                {
                    l.ZeroSince = owner.StepCount;
                    pendingEnds.Add((li, l.Serial));
                }
                break;
            case EndMode.BothSides:
                links.End(li, l.Delivered);
                break;
            case EndMode.Gone:
                links.End(li, (byte)(l.Delivered & ~LinkTable.SideOf(in l, gone)));
                break;
        }
    }

    /// <summary>After a step: pairs that stayed without contact for the grace period end.</summary>
    public void ProcessPendingEnds()
    {
        long stepIndex = owner.StepCount;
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
                links.End(li, l.Delivered);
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

    /// <summary>Takes an engine contact away: untracks it, counts the pair down and removes it from the world.</summary>
    private void RemoveArbiter(Arbiter arb, EndMode mode, PhysicsBody? gone)
    {
        if (arbiterLinks.Remove(arb, out int li)) Decrement(li, mode, gone);
        RemoveFromEngine(arb);
    }

    /// <summary>
    /// Removes an engine contact. Between steps (a body leaving the world, a collider switched off), what the engine
    /// allocates doing it is its own all the same, and a profile counts it as the engine's, as it does inside a step.
    /// </summary>
    private void RemoveFromEngine(Arbiter arb)
    {
        if (owner.Profile is not { } p || notices.CollectingStep)
        {
            world.Remove(arb);
            return;
        }
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        world.Remove(arb);
        p.EngineBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    /// <summary>Every contact pair of a body ends, and only the other sides are told (the body leaves the world).</summary>
    public void EndAllOf(PhysicsBody b)
    {
        scratch.Clear();
        foreach (var a in b.Body.Contacts) scratch.Add(a);
        for (int i = 0; i < scratch.Count; i++)
        {
            var a = scratch[i];
            if (arbiterLinks.Remove(a, out int li)) links[li].Count--;
            RemoveFromEngine(a);
        }
        scratch.Clear();
        while (b.FirstLink >= 0)
        {
            int li = b.FirstLink;
            links.End(li, (byte)(links[li].Delivered & ~LinkTable.SideOf(in links[li], b)));
        }
    }

    /// <summary>The contacts of one collider of live body <paramref name="b"/> are taken away, ending as <paramref name="mode"/> says.</summary>
    public void EndOfCollider(Collider c, PhysicsBody b, EndMode mode)
    {
        scratch.Clear();
        foreach (var a in b.Body.Contacts)
        {
            ref var cd = ref a.Handle.Data;
            if (shapes.OwnerOf(cd.Key.Key1) == c || shapes.OwnerOf(cd.Key.Key2) == c) scratch.Add(a);
        }
        for (int i = 0; i < scratch.Count; i++) RemoveArbiter(scratch[i], mode, b);
        scratch.Clear();
    }

    /// <summary>A body turning kinematic stops touching static and kinematic bodies; both sides are told.</summary>
    public void EndWithNonDynamic(PhysicsBody b)
    {
        scratch.Clear();
        foreach (var a in b.Body.Contacts)
        {
            var other = ReferenceEquals(a.Body1, b.Body) ? a.Body2 : a.Body1;
            if (other.MotionType != MotionType.Dynamic) scratch.Add(a);
        }
        for (int i = 0; i < scratch.Count; i++) RemoveArbiter(scratch[i], EndMode.BothSides, null);
        scratch.Clear();
    }

    /// <summary>After a collider's layer changed: its pairs with layers it no longer meets end for both sides.</summary>
    public void EndUnmet(Collider c)
    {
        var b = c.Body!;
        scratch.Clear();
        foreach (var a in b.Body.Contacts)
        {
            ref var cd = ref a.Handle.Data;
            var x = shapes.OwnerOf(cd.Key.Key1);
            var y = shapes.OwnerOf(cd.Key.Key2);
            if (x == null || y == null || (x != c && y != c)) continue;
            if (!layers.Meet(x.Layer, y.Layer)) scratch.Add(a);
        }
        for (int i = 0; i < scratch.Count; i++) RemoveArbiter(scratch[i], EndMode.BothSides, null);
        scratch.Clear();
    }

    /// <summary>
    /// After the layer matrix changed: every pair whose layers no longer meet ends for both sides, and the engine
    /// contacts nobody tracks between such layers go too.
    /// </summary>
    public void EndUnmet(PhysicsBody[] live, int liveCount)
    {
        scratch.Clear();
        foreach (var a in arbiterLinks.Keys)
            if (Unmet(a)) scratch.Add(a);
        for (int i = 0; i < liveCount; i++)
        {
            var body = live[i].Body;
            foreach (var a in body.Contacts)
                if (ReferenceEquals(a.Body1, body) && !arbiterLinks.ContainsKey(a) && Unmet(a)) scratch.Add(a);
        }
        for (int i = 0; i < scratch.Count; i++)
        {
            var a = scratch[i];
            var b1 = a.Body1;
            var b2 = a.Body2;
            RemoveArbiter(a, EndMode.BothSides, null);
            if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
            if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
        }
        scratch.Clear();
    }

    private bool Unmet(Arbiter a)
    {
        ref var cd = ref a.Handle.Data;
        var x = shapes.OwnerOf(cd.Key.Key1);
        var y = shapes.OwnerOf(cd.Key.Key2);
        return x != null && y != null && !layers.Meet(x.Layer, y.Layer);
    }

    /// <summary>A collider left a body whose pairs go on through other colliders: another collider speaks for them.</summary>
    public void Repoint(PhysicsBody b, Collider gone)
    {
        if (b.Colliders.Count == 0) return;
        var stand = b.Colliders[0];
        for (int li = b.FirstLink; li >= 0; li = links.NextOfBody(li, b))
        {
            ref var l = ref links[li];
            if (ReferenceEquals(l.ColliderA, gone)) l.ColliderA = stand;
            if (ReferenceEquals(l.ColliderB, gone)) l.ColliderB = stand;
        }
    }
}
