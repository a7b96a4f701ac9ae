using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// The world's trigger volumes and what is inside them. Trigger shapes stay out of the engine: after each step
/// every trigger is tested by queries against the engine's tree, and its members of the step before are
/// compared with those found now (enter for the new, exit for the gone).
/// </summary>
internal sealed class TriggerVolumes(PhysicsWorld owner, World world, LinkTable links, NoticeQueue notices, LayerMatrix layers)
{
    private readonly List<Collider> triggers = new();
    private readonly List<IDynamicTreeProxy> proxies = new(PhysicsWorld.RoomForBurst * 4);

    /// <summary>Every trigger collider on a body, in no particular order.</summary>
    public List<Collider> All => triggers;

    public void Add(Collider c)
    {
        if (c.TriggerIndex >= 0) return;
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
        c.TriggerFullLook = true;
    }

    public void Remove(Collider c)
    {
        int i = c.TriggerIndex;
        if (i < 0) return;
        var last = triggers[^1];
        triggers[i] = last;
        last.TriggerIndex = i;
        triggers.RemoveAt(triggers.Count - 1);
        c.TriggerIndex = -1;
    }

    private int FindTriggerLink(Collider member, Collider trigger)
    {
        for (int li = member.FirstMembership; li >= 0; li = links[li].NextB)
            if (ReferenceEquals(links[li].ColliderA, trigger)) return li;
        return -1;
    }

    /// <summary>A trigger as the current step sees it.</summary>
    private struct TriggerView
    {
        public Collider Trigger;
        public JBoundingBox Bounds;
        public JBoundingBox Exact;
        public bool Aligned;
        public JQuaternion Orientation;
        public JVector Position;
    }

    private TriggerView[] quietTriggers = new TriggerView[8];
    private bool allTriggersLook = true;

    /// <summary>Next step, every trigger looks at everything inside it again (it moved, or what may enter it changed).</summary>
    public void LookAgain() => allTriggersLook = true;

    /// <summary>
    /// After each step, on the main thread: every trigger collects the solid colliders of dynamic bodies that
    /// overlap it and compares them with its members of the step before (enter for the new, exit for the gone).
    /// A trigger that moved (or appeared) asks the tree for everything within its bounds; a trigger at rest
    /// only looks at the bodies that moved in this step (the engine's active set), and keeps its sleeping
    /// members. Bounds settle most cases; the rest get an exact overlap test. Trigger shapes are not in the
    /// engine: they sit at their body's pose, so a trigger on a moving body moves with it.
    /// </summary>
    public void Update()
    {
        long stamp = owner.StepCount;
        int quiet = 0;
        bool lookAll = allTriggersLook;
        allTriggersLook = false;
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            var tb = t.Body;
            if (tb == null || !tb.Live || !t.PhysicsActive) continue;
            var tBody = tb.Body;
            var view = new TriggerView { Trigger = t, Orientation = tBody.Orientation, Position = tBody.Position };
            view.Aligned = t is BoxCollider box && box.TryGetWorldAabb(out view.Exact);
            view.Bounds = new JBoundingBox(JVector.MaxValue, JVector.MinValue);
            for (int si = 0; si < t.ShapeCount; si++)
            {
                t.Shapes[si].CalculateBoundingBox(view.Orientation, view.Position, out var sb);
                view.Bounds = JBoundingBox.CreateMerged(view.Bounds, sb);
            }
            t.TriggerFullLook = lookAll || t.TriggerFullLook || tBody.IsActive;
            if (t.TriggerFullLook) LookEverywhere(in view, stamp);
            else
            {
                if (quiet == quietTriggers.Length) Array.Resize(ref quietTriggers, quiet * 2);
                t.QuietSlot = quiet;
                quietTriggers[quiet++] = view;
            }
        }
        if (quiet > 0) LookAtMovers(quiet, stamp);
        // A trigger that looked everywhere lost the members it did not see.
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            if (!t.TriggerFullLook) continue;
            t.TriggerFullLook = false;
            for (int li = t.FirstMember; li >= 0;)
            {
                int next = links[li].NextA;
                if (links[li].Stamp != stamp) links.End(li, links[li].Delivered);
                li = next;
            }
        }
        for (int i = 0; i < quiet; i++)
        {
            quietTriggers[i].Trigger.QuietSlot = -1;
            quietTriggers[i] = default;
        }
        proxies.Clear();
    }

    private void LookEverywhere(in TriggerView view, long stamp)
    {
        var t = view.Trigger;
        for (int si = 0; si < t.ShapeCount; si++)
        {
            var ts = t.Shapes[si];
            ts.CalculateBoundingBox(view.Orientation, view.Position, out var bounds);
            proxies.Clear();
            var sink = new ProxySink(proxies);
            world.DynamicTree.Query(ref sink, in bounds);
            for (int pi = 0; pi < proxies.Count; pi++)
                if (proxies[pi] is IColliderShape cs)
                {
                    var os = (RigidBodyShape)proxies[pi];
                    var wb = os.WorldBoundingBox;
                    Consider(in view, ts, cs.Collider, os, in wb, stamp);
                }
        }
    }

    private readonly List<(int Link, int Serial)> movedMembers = new(PhysicsWorld.RoomForBurst);

    /// <summary>
    /// Triggers at rest only look at what moved: the tree's active proxies, the shapes of the bodies that are
    /// awake. A member that moved and was not found inside any more leaves; a member that sleeps stays (a
    /// member that leaves the world, turns kinematic or changes layer is let go at once, elsewhere).
    /// </summary>
    private void LookAtMovers(int quiet, long stamp)
    {
        var active = world.DynamicTree.Proxies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            // Only the shape is read for what lies outside every trigger and belongs to none (most of it),
            // and for a member of one trigger at rest that is still well inside it.
            if (!ColliderShapes.Of(active[i], out var shape, out int memberships, out int firstMembership)) continue;
            var wb = shape.WorldBoundingBox;
            if (memberships == 1 && quiet == 1)
            {
                ref var m = ref links[firstMembership];
                if (m.ColliderA.QuietSlot == 0 && quietTriggers[0].Aligned && Contains(in quietTriggers[0].Exact, wb))
                {
                    m.Stamp = stamp;
                    continue;
                }
            }
            int first = 0;
            while (first < quiet && JBoundingBox.Disjoint(in quietTriggers[first].Bounds, in wb)) first++;
            if (memberships == 0 && first == quiet) continue;
            var o = ((IColliderShape)shape).Collider;
            var ob = o.Body;
            if (ob == null || !ob.Live) continue;
            var oBody = ob.Body;
            bool dynamic = oBody.MotionType == MotionType.Dynamic;
            if (dynamic && first < quiet)
                for (int qi = first; qi < quiet; qi++)
                {
                    ref var view = ref quietTriggers[qi];
                    if (JBoundingBox.Disjoint(in view.Bounds, in wb)) continue;
                    var t = view.Trigger;
                    if (t.Body == ob || !layers.Meet(t.Layer, o.Layer)) continue;
                    int li = FindTriggerLink(o, t);
                    if (li >= 0 && links[li].Stamp == stamp) continue;
                    int verdict = view.Aligned ? (Contains(in view.Exact, wb) ? 1 : Classify(in view.Exact, shape, oBody)) : 0;
                    for (int ts = 0; verdict == 0 && ts < t.ShapeCount; ts++)
                    {
                        var tshape = t.Shapes[ts];
                        var q1 = view.Orientation;
                        var p1 = view.Position;
                        var q2 = oBody.Orientation;
                        var p2 = oBody.Position;
                        if (NarrowPhase.Overlap(in tshape, in shape, in q1, in q2, in p1, in p2)) verdict = 1;
                    }
                    if (verdict <= 0) continue;
                    if (li < 0) li = OpenTriggerLink(t, o);
                    links[li].Stamp = stamp;
                }
            if (memberships == 0) continue;
            // A member that moved and was not found inside (or is no longer dynamic) leaves. With one shape its
            // collider is settled now; with several, after every shape had its turn.
            bool settled = o.ShapeCount == 1;
            for (int li = o.FirstMembership; li >= 0;)
            {
                ref var l = ref links[li];
                int next = l.NextB;
                if (l.Stamp != stamp && !l.ColliderA.TriggerFullLook)
                {
                    if (settled) links.End(li, l.Delivered);
                    else movedMembers.Add((li, l.Serial));
                }
                li = next;
            }
        }
        for (int i = 0; i < movedMembers.Count; i++)
        {
            var (li, serial) = movedMembers[i];
            ref var l = ref links[li];
            if (l.InUse && l.Serial == serial && l.Stamp != stamp) links.End(li, l.Delivered);
        }
        movedMembers.Clear();
    }

    /// <summary>Whether collider <paramref name="o"/> (its shape <paramref name="os"/>) is inside the trigger's shape <paramref name="ts"/>.</summary>
    private void Consider(in TriggerView view, RigidBodyShape ts, Collider o, RigidBodyShape os, in JBoundingBox bounds, long stamp)
    {
        var t = view.Trigger;
        var ob = o.Body;
        var tb = t.Body;
        if (ob == null || ob == tb || o.BuiltTrigger || !ob.Live) return;
        var oBody = ob.Body;
        if (oBody.MotionType != MotionType.Dynamic) return;
        if (!layers.Meet(t.Layer, o.Layer)) return;
        int li = FindTriggerLink(o, t);
        if (li >= 0 && links[li].Stamp == stamp) return;
        int verdict = 0; // 1 inside, −1 outside, 0 ask the narrow phase
        if (li >= 0 && !tb!.Body.IsActive && !oBody.IsActive) verdict = 1; // nothing moved
        else if (view.Aligned) verdict = Contains(in view.Exact, bounds) ? 1 : Classify(in view.Exact, os, oBody);
        if (verdict == 0)
        {
            var q1 = view.Orientation;
            var p1 = view.Position;
            var q2 = oBody.Orientation;
            var p2 = oBody.Position;
            verdict = NarrowPhase.Overlap(in ts, in os, in q1, in q2, in p1, in p2) ? 1 : -1;
        }
        if (verdict < 0) return;
        if (li < 0) li = OpenTriggerLink(t, o);
        links[li].Stamp = stamp;
    }

    /// <summary>
    /// Inside (1), outside (−1) or undecided (0): a box or sphere against an axis-aligned trigger box, by its
    /// exact bounds (a box's bounds from its turn), else by its conservative world bounds.
    /// </summary>
    private static int Classify(in JBoundingBox trigger, RigidBodyShape shape, Jitter2.Dynamics.RigidBody body)
    {
        JVector min, max;
        if (shape is ColliderBoxShape b)
        {
            var q = body.Orientation;
            var m = JMatrix.CreateFromQuaternion(q);
            var h = b.Size * 0.5f;
            var e = new JVector(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M12) * h.Y + MathF.Abs(m.M13) * h.Z,
                MathF.Abs(m.M21) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M23) * h.Z,
                MathF.Abs(m.M31) * h.X + MathF.Abs(m.M32) * h.Y + MathF.Abs(m.M33) * h.Z);
            var c = body.Position;
            min = c - e;
            max = c + e;
        }
        else if (shape is ColliderSphereShape s)
        {
            var r = new JVector(s.Radius);
            var c = body.Position;
            min = c - r;
            max = c + r;
        }
        else
        {
            var wb = shape.WorldBoundingBox;
            if (Contains(in trigger, wb)) return 1;
            return 0;
        }
        if (min.X >= trigger.Min.X && min.Y >= trigger.Min.Y && min.Z >= trigger.Min.Z &&
            max.X <= trigger.Max.X && max.Y <= trigger.Max.Y && max.Z <= trigger.Max.Z) return 1;
        if (max.X < trigger.Min.X || max.Y < trigger.Min.Y || max.Z < trigger.Min.Z ||
            min.X > trigger.Max.X || min.Y > trigger.Max.Y || min.Z > trigger.Max.Z) return -1;
        return 0;
    }

    private static bool Contains(in JBoundingBox outer, JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    private int OpenTriggerLink(Collider trigger, Collider member)
    {
        int li = links.Alloc();
        ref var l = ref links[li];
        l.IsTrigger = true;
        l.BodyA = trigger.Body!;
        l.BodyB = member.Body!;
        l.ColliderA = trigger;
        l.ColliderB = member;
        l.OpenedStep = owner.StepCount;
        links.Chain(ref trigger.FirstMember, li, sideA: true, null);
        links.Chain(ref member.FirstMembership, li, sideA: false, null);
        member.TriggerMemberships++;
        member.CopyMemberships();
        notices.QueueOpened(NoticeKind.TriggerEnter, li, in links[li]);
        return li;
    }

    /// <summary>A teleported body's triggers may now hold sleeping bodies: they look everywhere next step.</summary>
    public static void BodyMoved(PhysicsBody b)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].BuiltTrigger) cols[i].TriggerFullLook = true;
    }

    /// <summary>Ends the trigger memberships of a collider, as a trigger and as a member.</summary>
    public void EndLinksOf(Collider c, EndMode mode)
    {
        while (c.FirstMember >= 0)
        {
            int li = c.FirstMember;
            links.End(li, mode == EndMode.Gone ? (byte)(links[li].Delivered & 2) : links[li].Delivered);
        }
        while (c.FirstMembership >= 0)
        {
            int li = c.FirstMembership;
            links.End(li, mode == EndMode.Gone ? (byte)(links[li].Delivered & 1) : links[li].Delivered);
        }
    }

    /// <summary>A collider leaves the triggers it is in (both sides are told).</summary>
    public void EndMemberships(Collider c)
    {
        while (c.FirstMembership >= 0) links.End(c.FirstMembership, links[c.FirstMembership].Delivered);
    }

    /// <summary>After a collider's layer changed: its memberships with layers it no longer meets end for both sides.</summary>
    public void EndUnmet(Collider c)
    {
        for (int li = c.FirstMember; li >= 0;)
        {
            int next = links[li].NextA;
            if (!layers.Meet(c.Layer, links[li].ColliderB.Layer)) links.End(li, links[li].Delivered);
            li = next;
        }
        for (int li = c.FirstMembership; li >= 0;)
        {
            int next = links[li].NextB;
            if (!layers.Meet(links[li].ColliderA.Layer, c.Layer)) links.End(li, links[li].Delivered);
            li = next;
        }
    }

    /// <summary>After the layer matrix changed: every membership whose layers no longer meet ends for both sides.</summary>
    public void EndUnmet()
    {
        for (int li = 0; li < links.High; li++)
        {
            ref var l = ref links[li];
            if (l.InUse && l.IsTrigger && !layers.Meet(l.ColliderA.Layer, l.ColliderB.Layer)) links.End(li, l.Delivered);
        }
    }
}
