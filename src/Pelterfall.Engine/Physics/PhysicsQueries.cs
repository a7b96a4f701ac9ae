/*
 * Answers ray casts and sphere overlaps in two passes: first the engine's tree, which finds
 * candidate shapes, then, if asked, the trigger colliders one by one, since the tree does not hold
 * them. Both passes put each collider through the same acceptance test. Callers work in our units;
 * the geometry runs in the engine's, and only a hit's distance is scaled back. The ray filter
 * settings, the candidate list and the stamp counter are fields reused from call to call, so
 * queries on one instance must not overlap.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pelterfall.Engine.Physics;

/// <summary>Ray casts and overlap queries against the world's colliders, triggers included on request.</summary>
internal sealed class PhysicsQueries
{
    private readonly World world;
    private readonly List<Collider> triggers;
    // Room from the start for what a big blast's box holds: growing it in a level's first blasts was garbage in play.
    private readonly List<IDynamicTreeProxy> proxies = new(1024);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    /// <summary>
    /// The filter delegates are made once and take no extra arguments, so each cast leaves its mask
    /// and trigger choice here for RayPreFilter to read.
    /// </summary>
    private int rayMask;
    private bool rayTriggers;
    private int queryStamp;

    public PhysicsQueries(World world, TriggerVolumes triggers)
    {
        this.world = world;
        this.triggers = triggers.All;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    // A cached delegate: sorting through an IComparer would allocate a delegate per call.
    private static readonly Comparison<Collider> CreationOrder = static (x, y) => x.Id.CompareTo(y.Id);

    /// <summary>
    /// The mask has one bit per layer: a collider on layer 3 passes when bit value 8 is set. Parked
    /// bodies fail through Live.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        c.Body != null && c.Body.Live && c.PhysicsActive && (layerMask & (1 << c.Layer)) != 0 && (triggers || !c.BuiltTrigger);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accepts(s.Collider, rayMask, rayTriggers);

    // A ray that starts inside a shape meets it at distance 0 with no normal: look further.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// The direction may have any length but zero. A huge or infinite maxDistance is cut to 1e7 of
    /// our units before scaling.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        // Distances along the ray in the engine's units until the hit is found.
        float reach = MathF.Min(maxDistance, 1e7f) * PhysicsMath.WorldScale;
        // The pre-filter lets only IColliderShape proxies through, so the cast below holds. On a
        // miss lambda becomes the full reach, which keeps triggers beyond the range from counting.
        Collider? collider = null;
        if (world.DynamicTree.RayCast(origin.ToJ(), dir.ToJUnscaled(), reach, rayPre, rayPost, out IDynamicTreeProxy? proxy, out var normal, out float lambda) && proxy != null)
            collider = ((IColliderShape)proxy).Collider;
        else lambda = reach;
        // Trigger shapes are not in the engine's tree: they are tested one by one.
        if (hitTriggers) RaycastTriggers(origin, dir, layerMask, ref collider, ref proxy, ref normal, ref lambda);
        if (collider == null || proxy == null) return false;
        // The direction has unit length, so lambda is a distance: 6 in the engine's units is 3 in
        // ours.
        lambda /= PhysicsMath.WorldScale;
        var point = origin + dir * lambda;
        Vector2 uv = default;
        int triangle = -1;
        if (proxy is ColliderTriangleShape tri && collider is MeshCollider mesh && tri.RigidBody != null)
        {
            triangle = tri.Index;
            uv = mesh.TextureCoordinateAt(tri, point);
        }
        hit = new RaycastHit(collider, point, normal.ToVUnscaled(), lambda, uv, triangle);
        return true;
    }

    private void RaycastTriggers(Vector3 origin, Vector3 dir, int layerMask, ref Collider? best, ref IDynamicTreeProxy? bestShape,
        ref JVector bestNormal, ref float bestLambda)
    {
        var o = origin.ToJ();
        var d = dir.ToJUnscaled();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!Accepts(t, layerMask, true)) continue;
            var body = t.Body!.Body;
            var q = body.Orientation;
            var p = body.Position;
            for (int s = 0; s < t.ShapeCount; s++)
            {
                var shape = t.Shapes[s];
                if (!NarrowPhase.RayCast(in shape, in q, in p, in o, in d, out float lambda, out var n)) continue;
                // A zero normal means the ray starts inside, skipped as in RayPostFilter. At equal
                // distance the hit found earlier stays.
                if (n.LengthSquared() == 0f || lambda >= bestLambda) continue;
                best = t;
                bestShape = shape;
                bestNormal = n;
                bestLambda = lambda;
            }
        }
    }

    /// <summary>
    /// Empties results first, even when the radius is refused, and returns the number of colliders
    /// found, each listed once.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers)
    {
        results.Clear();
        if (!(radius > 0f)) return 0;
        var c = centre.ToJ();
        float r = radius * PhysicsMath.WorldScale;
        var box = new JBoundingBox(c - new JVector(r), c + new JVector(r));
        proxies.Clear();
        var sink = new ProxySink(proxies);
        world.DynamicTree.Query(ref sink, in box);
        // A collider can have several shapes among the candidates. It is stamped only once a shape
        // really overlaps, so a miss on one shape still lets its next be tested.
        int stamp = ++queryStamp;
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < proxies.Count; i++)
        {
            if (proxies[i] is not IColliderShape cs) continue;
            var col = cs.Collider;
            if (col.QueryStamp == stamp || !Accepts(col, layerMask, includeTriggers)) continue;
            var shape = (RigidBodyShape)proxies[i];
            var body = shape.RigidBody;
            var q = body.Orientation;
            var p = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in q, in c, in p)) continue;
            col.QueryStamp = stamp;
            results.Add(col);
        }
        // Drops the references to the shapes but keeps the list's capacity for the next query.
        proxies.Clear();
        if (includeTriggers)
            for (int i = 0; i < triggers.Count; i++)
            {
                var t = triggers[i];
                if (!Accepts(t, layerMask, true)) continue;
                var body = t.Body!.Body;
                var q = body.Orientation;
                var p = body.Position;
                for (int s = 0; s < t.ShapeCount; s++)
                {
                    var shape = t.Shapes[s];
                    if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in q, in c, in p)) continue;
                    results.Add(t);
                    // One overlapping shape is enough; going on could list the trigger twice.
                    break;
                }
            }
        // Candidates come in the tree's order with triggers after them; sorting by Id makes the
        // result independent of that.
        if (results.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results).Sort(CreationOrder);
        return results.Count;
    }
}
