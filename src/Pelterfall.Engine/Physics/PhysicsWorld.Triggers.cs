/*
 * Finds which solid colliders lie inside each trigger volume and turns the changes into enter and
 * exit notices. UpdateTriggers gathers candidates from the engine's tree, settles each by a cheap
 * bounds check or the narrow phase, and stamps the link of every collider found inside with the
 * step number. A newcomer gets a link from OpenTriggerLink, while a member whose stamp is old is
 * ended through EndLink. The links live in the array shared with contact pairs, so both lists of
 * links hold indices into it.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelterfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> triggers = new();
    /// <summary>
    /// Scratch list, refilled for each trigger shape and emptied after the pass so that it holds no
    /// shapes between steps.
    /// </summary>
    private readonly List<IDynamicTreeProxy> proxies = new();

    /// <summary>
    /// The query may work on a copy of this struct: the copy shares the list reference, so hits
    /// still reach the caller's list.
    /// </summary>
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerIndex >= 0) return;
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
        c.TriggerMembers ??= new List<int>();
    }

    /// <summary>
    /// Fills the gap with the last trigger, so order is not kept: removing index 0 of three moves
    /// index 2 to 0. The collider's own index is reset last because it may itself be that last
    /// trigger. Its member links are not ended here.
    /// </summary>
    private void RemoveTrigger(Collider c)
    {
        int i = c.TriggerIndex;
        if (i < 0) return;
        var last = triggers[^1];
        triggers[i] = last;
        last.TriggerIndex = i;
        triggers.RemoveAt(triggers.Count - 1);
        c.TriggerIndex = -1;
    }

    /// <summary>
    /// Returns an index into links, not a position in the member's list, or −1 when the collider is
    /// not in this trigger.
    /// </summary>
    private int FindTriggerLink(Collider member, Collider trigger)
    {
        var list = member.TriggerLinks;
        if (list == null) return -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(links[list[i]].ColliderA, trigger)) return list[i];
        return -1;
    }

    /// <summary>
    /// After each step, on the main thread: every trigger collects the dynamic bodies' solid colliders that
    /// overlap it (tree query with its bounds, then an exact overlap test unless bounds settle it) and compares
    /// them with the members of the step before. Trigger shapes are not in the engine: they sit at their body's
    /// pose, so a trigger on a moving body moves with it.
    /// </summary>
    private void UpdateTriggers()
    {
        long stamp = stepIndex;
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            var tb = t.Body;
            // A trigger skipped here also skips the sweep below, so its links stay as they are.
            if (tb == null || !tb.Live || !t.PhysicsActive) continue;
            var tBody = tb.Body;
            bool aligned = t is BoxCollider box && box.TryGetWorldAabb(out triggerBox);
            bool triggerMoves = tBody.IsActive;
            var q1 = tBody.Orientation;
            var p1 = tBody.Position;
            for (int si = 0; si < t.ShapeCount; si++)
            {
                var ts = t.Shapes[si];
                ts.CalculateBoundingBox(q1, p1, out var bounds);
                proxies.Clear();
                var sink = new ProxySink(proxies);
                world.DynamicTree.Query(ref sink, in bounds);
                for (int pi = 0; pi < proxies.Count; pi++)
                {
                    if (proxies[pi] is not IColliderShape cs) continue;
                    var o = cs.Collider;
                    var ob = o.Body;
                    if (ob == null || ob == tb || !ob.Live) continue;
                    var oBody = ob.Body;
                    if (oBody.MotionType != MotionType.Dynamic) continue;
                    if ((layerMasks[t.Layer] & (1u << o.Layer)) == 0) continue;
                    int li = FindTriggerLink(o, t);
                    // Another shape of the trigger or of the member already settled this pair in
                    // this step.
                    if (li >= 0 && links[li].Stamp == stamp) continue;
                    var os = (RigidBodyShape)proxies[pi];
                    int verdict = 0; // 1 inside, −1 outside, 0 ask the narrow phase
                    // Only an existing member can skip the test; a sleeping collider without a
                    // link must still be tested once.
                    if (li >= 0 && !triggerMoves && !oBody.IsActive) verdict = 1; // nothing moved
                    else if (aligned) verdict = Classify(in triggerBox, os, oBody);
                    if (verdict == 0)
                    {
                        var q2 = oBody.Orientation;
                        var p2 = oBody.Position;
                        verdict = NarrowPhase.Overlap(in ts, in os, in q1, in q2, in p1, in p2) ? 1 : -1;
                    }
                    // No exit yet: another shape pair may still stamp the link, and the sweep
                    // below ends it if none does.
                    if (verdict < 0) continue;
                    if (li < 0) li = OpenTriggerLink(t, o);
                    links[li].Stamp = stamp;
                }
            }
            var members = t.TriggerMembers!;
            // Counting down keeps the entries still to visit in place if ending a link takes entry
            // i out of the list.
            for (int i = members.Count - 1; i >= 0; i--)
            {
                int li = members[i];
                if (links[li].Stamp != stamp) EndLink(li, links[li].Delivered);
            }
        }
        proxies.Clear();
    }

    /// <summary>
    /// Scratch for the trigger in hand, meaningful only while aligned is true.
    /// </summary>
    private JBoundingBox triggerBox;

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
            // Half extents of the turned box: each world axis sums the absolute shares of the
            // three half sizes. A cube of size 2 turned 45° about Y reaches 0.707 + 0.707 = 1.414
            // along X and Z, and still 1 along Y.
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
            // Loose bounds can prove a shape inside, but bounds that stick out prove nothing, so
            // the narrow phase decides.
            if (Contains(in trigger, wb)) return 1;
            return 0;
        }
        // With a trigger spanning 0 to 4 on X and the other axes contained, a sphere of radius 1
        // at X = 2 is inside, at 5.5 (4.5 to 6.5) outside, and at 4.5 (3.5 to 5.5) undecided.
        // Merely touching from outside is undecided too.
        if (min.X >= trigger.Min.X && min.Y >= trigger.Min.Y && min.Z >= trigger.Min.Z &&
            max.X <= trigger.Max.X && max.Y <= trigger.Max.Y && max.Z <= trigger.Max.Z) return 1;
        if (max.X < trigger.Min.X || max.Y < trigger.Min.Y || max.Z < trigger.Min.Z ||
            min.X > trigger.Max.X || min.Y > trigger.Max.Y || min.Z > trigger.Max.Z) return -1;
        return 0;
    }

    private static bool Contains(in JBoundingBox outer, JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>
    /// Both colliders must be on a body, and the trigger must have been through AddTrigger, which
    /// makes its member list. The caller has to stamp the new link, or the sweep of the same step
    /// would end it.
    /// </summary>
    private int OpenTriggerLink(Collider trigger, Collider member)
    {
        int li = AllocLink();
        // Taken only after AllocLink, which may replace the array when it grows; an earlier ref
        // would write to the old one.
        ref var l = ref links[li];
        l.IsTrigger = true;
        l.BodyA = trigger.Body!;
        l.BodyB = member.Body!;
        l.ColliderA = trigger;
        l.ColliderB = member;
        l.OpenedStep = stepIndex;
        var members = trigger.TriggerMembers!;
        l.IndexInA = members.Count;
        members.Add(li);
        var of = member.TriggerLinks ??= new List<int>(2);
        l.IndexInB = of.Count;
        of.Add(li);
        QueueBeginLike(NoticeKind.TriggerEnter, li);
        return li;
    }
}
