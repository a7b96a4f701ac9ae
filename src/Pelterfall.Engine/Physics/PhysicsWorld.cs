using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// The rigid-body world of one host (Jitter2 underneath), stepped in the frame's fixed steps.
///
/// <para>Each step: bodies whose transforms were moved by the game are brought along (dynamic and static
/// ones teleported, kinematic ones driven by velocity so that they push what they meet); the world steps
/// (multithreaded by default); dynamic poses are written back to their transforms; trigger volumes are
/// tested; contact and trigger notices are collected and, after the step, delivered on the main thread in
/// a fixed order (ends and exits before begins and enters, then by creation order of the bodies or
/// colliders), whatever the threads did. The work before and after the engine's own runs in its pre- and
/// post-step callbacks, where its worker threads are awake: the transform poll and the write-back of
/// stand-alone transforms run there in parallel batches when there are many bodies.</para>
///
/// <para>Which pairs notify. Contacts: any two solid colliders of different bodies whose layers meet and
/// of which at least one body is dynamic (dynamic–dynamic, dynamic–kinematic, dynamic–static);
/// kinematic–kinematic, kinematic–static and static–static pairs never make contacts. Two bodies none of whose
/// objects has a component handling contact notices still collide, but keep no pair (loose debris on debris):
/// once such a component joins one of them, the contacts it is in are taken up as begun before, so their ends
/// come as usual. Triggers: a trigger
/// reports solid colliders of dynamic bodies (not its own) whose layers meet its layer; kinematic bodies
/// and static colliders are not reported, other triggers neither. A body that turns dynamic inside a trigger
/// enters it at the next step; one that turns kinematic leaves it. Both sides are told, each with the other
/// collider. A side that leaves the world (collider disabled, body deactivated, despawned, destroyed) hears
/// nothing more; the other side gets its end or exit at once. A layer change that stops two layers from
/// meeting, or a body turning kinematic against a static or kinematic one, ends the pair for both sides.</para>
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>The layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Above this speed (units per second) a body with <see cref="Rigidbody.ContinuousCollision"/> sweeps its path.</summary>
    public const float SweptSpeed = 5f;

    /// <summary>
    /// Notices, contact pairs and memberships that one burst of debris brings at once: the layer's lists have room
    /// for them from the start, as lists grown in play made garbage in a level's first bursts.
    /// </summary>
    internal const int RoomForBurst = 256;

    // Below this many awake bodies, waking the worker threads costs more than they save.
    internal const int ManyThreadsFromAwakeBodies = 400;

    private readonly GameHost host;
    private readonly World world;
    private readonly LayerMatrix layers = new();
    private readonly BodyStore bodies;
    private readonly TransformSync sync;
    private readonly ShapeCache shapes = new();
    private readonly NoticeQueue notices;
    private readonly LinkTable links;
    private readonly ContactPairs contacts;
    private readonly TriggerVolumes triggers;
    private readonly PhysicsQueries queries;
    private readonly PairTableRoom pairRoom;
    private readonly StalePairSweep staleSweep;
    private readonly ContactRoom contactRoom;
    private long stepIndex;
    private float dampingDt = 0.02f;
    private bool disposed;

    // Chosen at the start of each step.
    private bool manyThreads;

    // While a shape leaves the broad phase to be looked at again, all of its pairs go.
    private bool rescanning;

    // Colliders kept on a body brought into play ahead of their own activation, checked before the next step.
    private readonly List<Collider> arriving = new();

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        // Swept contacts only where a step's travel could carry a small ball past a voxel; slower
        // contacts stay ordinary ones, with their usual notices.
        world = new World { Gravity = new Vector3(0f, -9.81f, 0f).ToJ(), CcdVelocityThreshold = SweptSpeed * PhysicsMath.WorldScale };
        world.DynamicTree.Filter = MayTouch;
        bodies = new BodyStore(this, world);
        sync = new TransformSync(this, world, bodies);
        notices = new NoticeQueue(host);
        links = new LinkTable(notices);
        contacts = new ContactPairs(this, world, links, notices, shapes, layers);
        triggers = new TriggerVolumes(this, world, links, notices, layers);
        queries = new PhysicsQueries(world, triggers);
        pairRoom = new PairTableRoom(world.DynamicTree);
        staleSweep = new StalePairSweep(world.DynamicTree);
        contactRoom = new ContactRoom(world);
        // Our work before and after the engine's own runs inside its step, while its worker threads are awake.
        world.PreStep += OnPreStep;
        world.PostStep += OnPostStep;
        host.Lifecycle.ObjectLayerChanged += OnObjectLayerChanged;
    }

    /// <summary>World gravity, (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>The threads a step runs on (notices stay in a fixed order either way).</summary>
    public PhysicsThreads Threads { get; set; } = PhysicsThreads.ByBodyCount;

    /// <summary>
    /// Steps that the same inputs repeat exactly, whatever <see cref="Threads"/> says: on the calling thread
    /// alone, with the engine solving island by island in a fixed order. Its regular solver is faster but does
    /// not repeat itself, not even on one thread.
    /// </summary>
    public bool Reproducible
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether the last step ran on the engine's worker threads.</summary>
    public bool LastStepOnManyThreads => manyThreads;

    /// <summary>
    /// Makes room, now, for this many contacts in play at once, so that a burst of loose pieces touching for the
    /// first time does not grow the engine's contact storage inside its step. Kept for the world's life; asking
    /// for less than before does nothing.
    /// </summary>
    public void ReserveContacts(int count)
    {
        if (disposed) return;
        contactRoom.Reserve(count);
    }

    /// <summary>Contacts room was made for (<see cref="ReserveContacts"/>).</summary>
    public int ReservedContacts => contactRoom.Reserved;

    /// <summary>Bodies in play (not parked).</summary>
    public int LiveBodyCount => bodies.LiveCount;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount => stepIndex;

    internal World Jitter => world;

    /// <summary>Keeps the engine's candidate-pair table sized ahead of its own resizes.</summary>
    internal PairTableRoom PairRoom => pairRoom;

    /// <summary>Takes the engine's stale candidate pairs out before each step.</summary>
    internal StalePairSweep StaleSweep => staleSweep;

    /// <summary>The length of the last fixed step (0.02 s before the first).</summary>
    internal float StepLength => dampingDt;

    /// <summary>When set (benchmarks, tests), where the steps' time goes and what the layer allocates.</summary>
    internal PhysicsProfile? Profile;

    /// <summary>Contact pairs and trigger memberships in use (for tests: nothing stale is left behind).</summary>
    internal int LinkCount => links.Count;

    /// <summary>Engine contacts (shape pairs) we track.</summary>
    internal int TrackedArbiterCount => contacts.TrackedCount;

    /// <summary>Notices waiting for delivery (for tests).</summary>
    internal int PendingNoticeCount => notices.PendingCount;

    // ----- Layers ---------------------------------------------------------------------------------

    public bool GetLayerCollision(int a, int b) => layers.Get(a, b);

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> meet or not; pairs that stop meeting end at once.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        layers.Set(a, b, collide);
        // The broad phase asks the filter about every overlapping pair, every step: only install it when needed.
        world.BroadPhaseFilter = layers.AllMeet ? null : layers;
        if (!collide)
        {
            contacts.EndUnmet(bodies.Live, bodies.LiveCount);
            triggers.EndUnmet();
            return;
        }
        triggers.LookAgain();
        // Pairs of the two layers were kept out of the broad phase until now.
        var live = bodies.Live;
        for (int i = 0; i < bodies.LiveCount; i++)
            foreach (var c in live[i].Colliders)
                if (c.Layer == a || c.Layer == b) LookAgain(c);
    }

    // ----- Stepping -------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        if (arriving.Count > 0) SettleArrivals();
        stepIndex++;
        if (dt != dampingDt)
        {
            dampingDt = dt;
            var live = bodies.Live;
            for (int i = 0; i < bodies.LiveCount; i++) ApplyDamping(live[i]);
        }
        var p = Profile;
        long t0 = p != null ? Stopwatch.GetTimestamp() : 0;
        long a0 = p != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long layerBytes0 = p?.LayerBytes ?? 0;
        manyThreads = !Reproducible && (Threads == PhysicsThreads.Many ||
                      (Threads == PhysicsThreads.ByBodyCount && world.RigidBodies.ActiveCount >= ManyThreadsFromAwakeBodies));
        notices.CollectingStep = true;
        try
        {
            // The engine calls back: OnPreStep (transforms to bodies), contact events, OnPostStep (the rest).
            world.Step(dt, manyThreads);
        }
        finally
        {
            notices.CollectingStep = false;
            notices.FlushStep();
            if (p != null)
            {
                p.Steps++;
                p.EngineTicks += Stopwatch.GetTimestamp() - t0 - p.LastLayerTicks;
                p.EngineBytes += GC.GetAllocatedBytesForCurrentThread() - a0 - (p.LayerBytes - layerBytes0);
                p.LastLayerTicks = 0;
                var phases = world.DebugTimings;
                for (int i = 0; i < p.EnginePhaseMs.Length; i++) p.EnginePhaseMs[i] += phases[i];
                p.EngineContacts += world.RawData.Contacts.Length;
            }
        }
    }

    private void OnPreStep(TimeStep step)
    {
        var p = Profile;
        long t0 = p != null ? Stopwatch.GetTimestamp() : 0;
        long a0 = p != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        int ahead = pairRoom.Resizes, engines = pairRoom.EngineResizes;
        int swept = staleSweep.Sweep();
        long k0 = p != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        pairRoom.Keep();
        // The table is the engine's, resized here rather than inside its step: its bytes stay the engine's.
        long tableBytes = p != null ? GC.GetAllocatedBytesForCurrentThread() - k0 : 0;
        sync.FromTransforms(step.StepDt, manyThreads);
        if (p != null)
        {
            p.PairTableResizes += pairRoom.Resizes - ahead;
            p.EnginePairTableResizes += pairRoom.EngineResizes - engines;
            p.SweptPairs += swept;
            long ticks = Stopwatch.GetTimestamp() - t0;
            p.SyncTicks += ticks;
            p.LastLayerTicks += ticks;
            p.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - a0 - tableBytes;
        }
    }

    private void OnPostStep(TimeStep step)
    {
        var p = Profile;
        long t0 = p != null ? Stopwatch.GetTimestamp() : 0;
        long a0 = p != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        sync.FinishDrives();
        sync.ToTransforms(manyThreads);
        long t1 = p != null ? Stopwatch.GetTimestamp() : 0;
        triggers.Update();
        long t2 = p != null ? Stopwatch.GetTimestamp() : 0;
        contacts.ProcessPendingEnds();
        if (p != null)
        {
            long t3 = Stopwatch.GetTimestamp();
            p.WriteBackTicks += t1 - t0;
            p.TriggerTicks += t2 - t1;
            p.EndTicks += t3 - t2;
            p.LastLayerTicks += t3 - t0;
            p.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
    }

    /// <summary>Delivers every queued notice on this thread; notices raised by the callbacks follow in the same call.</summary>
    internal void DeliverNotices()
    {
        if (disposed) return;
        notices.Deliver(links, Profile);
    }

    // Jitter2's contact events, raised on the stepping thread inside the step.
    internal void ArbiterBegan(Arbiter arb) => contacts.ArbiterBegan(arb);

    internal void ArbiterEnded(Arbiter arb) => contacts.ArbiterEnded(arb);

    /// <summary>Brings every body to where its transform is now, without waiting for the next step.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        sync.FromTransforms(0f, manyThreads);
    }

    /// <summary>Moves a live body to its transform at once (the rigid body's position and rotation setters).</summary>
    internal void TeleportToTransform(PhysicsBody b) => sync.TeleportToTransform(b);

    // ----- Queries --------------------------------------------------------------------------------

    /// <summary>
    /// The first collider on a layer of <paramref name="layerMask"/> that a ray meets within
    /// <paramref name="maxDistance"/>. Triggers are skipped unless <paramref name="hitTriggers"/>; a ray
    /// starting inside a collider does not hit that collider; mesh triangles are hit from their front only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        if (disposed)
        {
            hit = default;
            return false;
        }
        return queries.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        bool hitTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on a layer of <paramref name="layerMask"/>
    /// that touch or lie inside the sphere, each once, in creation order; returns their number. Triggers are
    /// left out unless <paramref name="includeTriggers"/>.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (disposed)
        {
            results.Clear();
            return 0;
        }
        return queries.OverlapSphere(centre, radius, layerMask, results, includeTriggers);
    }

    // ----- Bodies ---------------------------------------------------------------------------------

    private static bool WantsActive(Collider c) => c.PhysicsActive && !c.PhysicsDestroyed && c.GameObject.ActiveInHierarchy;

    private static bool WantsLive(Rigidbody rb) => rb.PhysicsActive && !rb.PhysicsDestroyed && rb.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Which overlapping shapes the engine keeps as candidate pairs. Two bodies of which neither is dynamic never
    /// touch, so their pairs are left out: a standing picture of thousands of voxels whose enlarged boxes overlap
    /// their neighbours' would otherwise hold a hundred thousand pairs that every step walks through. Shapes on
    /// layers that do not meet are left out too, so a heap of pieces that pass through each other holds no pairs.
    /// A body that turns dynamic, or a collider whose layer changes, has its shapes looked at again at once
    /// (<see cref="MotionChanged"/>, <see cref="LookAgain(Collider)"/>), so its neighbours meet it.
    /// </summary>
    private bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (rescanning) return true;
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        if (ba != null && bb != null && ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        return layers.AllMeet || layers.Filter(a, b);
    }

    /// <summary>The collider's shapes meet their neighbours again, as they would on a layer they were always on.</summary>
    private void LookAgain(Collider c)
    {
        if (c.BuiltTrigger || c.Body is not { Live: true }) return;
        for (int i = 0; i < c.ShapeCount; i++)
            if (c.Shapes[i] is RigidBodyShape shape && shape.RigidBody != null) Rescan(shape);
    }

    /// <summary>
    /// Takes a shape out of the broad phase with every pair it holds and puts it back with the pairs
    /// <see cref="MayTouch"/> allows now. The engine's own update would leave behind the pairs the filter
    /// no longer allows, as it only removes the pairs the filter lets through.
    /// </summary>
    private void Rescan(RigidBodyShape shape)
    {
        var tree = world.DynamicTree;
        bool active = tree.IsActive(shape);
        rescanning = true;
        try
        {
            tree.RemoveProxy(shape);
        }
        finally
        {
            rescanning = false;
        }
        shape.UpdateWorldBoundingBox();
        tree.AddProxy(shape, active);
    }

    private static MotionType DesiredMotion(PhysicsBody b) =>
        b.Owner == null ? MotionType.Static : b.Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    private void RemoveBody(PhysicsBody b)
    {
        if (b.Removed) return;
        Park(b);
        bodies.Retire(b);
    }

    private void Unpark(PhysicsBody b)
    {
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var body = b.Body;
        // One move of the shapes in the engine's tree, not one for the turn and one more for the place.
        body.Data.Orientation = rot.ToJ();
        body.Position = pos.ToJ();
        var motion = DesiredMotion(b);
        body.MotionType = motion;
        // Engine bodies are reused: a swept body's flag must not stay on the next owner.
        body.EnableCcd = b.Owner?.ContinuousCollision ?? false;
        ApplyAllowedMotion(b, motion);
        if (motion != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.AffectedByGravity = b.Owner!.UseGravity;
            ApplyDamping(b);
            body.SetActivationState(true);
        }
        b.Live = true;
        b.Generation++;
        bodies.AddLive(b);
        TriggerVolumes.BodyMoved(b);
        RefreshColliderFrames(b);
        UpdateMass(b);
        ApplyMaterial(b);
    }

    private void Park(PhysicsBody b)
    {
        if (!b.Live) return;
        // Everything it touches ends, and only the other sides are told (the body leaves the world).
        contacts.EndAllOf(b);
        foreach (var c in b.Colliders) triggers.EndLinksOf(c, EndMode.Gone);
        var body = b.Body;
        body.MotionType = MotionType.Static;
        body.Position = BodyStore.ParkPosition(b.Id);
        b.Live = false;
        b.Driving = false;
        b.Generation++;
        bodies.RemoveLive(b);
    }

    private void ReconcileBody(PhysicsBody b)
    {
        if (b.Removed) return;
        bool want = b.Owner != null ? WantsLive(b.Owner) : WantsActive(b.StaticCollider!);
        if (want == b.Live) return;
        if (!want)
        {
            Park(b);
            return;
        }
        Unpark(b);
        if (b.Owner == null) return;
        // Colliders switched off while the body was parked leave it; colliders below it that live elsewhere join.
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            if (WantsActive(c)) continue;
            if (Arriving(c, b)) arriving.Add(c);
            else DetachCollider(c, EndMode.Gone);
        }
        Gather(b, b.Owner.GameObject, isRoot: true);
    }

    /// <summary>
    /// A collider whose own became-active callback comes later in the activation that brought its body into play
    /// (a pooled copy taken out again): it stays on the body rather than leave it and join it again a moment later,
    /// which would take its shapes out of the engine's tree and put them back, for every copy spawned.
    /// </summary>
    private static bool Arriving(Collider c, PhysicsBody b)
    {
        if (!c.Enabled || c.Destroyed || c.PhysicsDestroyed || c.PhysicsActive) return false;
        // Objects between the collider and its body are switched on after the body's own in the same pass.
        for (var t = c.Transform; t != b.Transform; t = t.Parent)
            if (t == null || !t.GameObject.ActiveSelf || t.GameObject.Destroyed) return false;
        return true;
    }

    /// <summary>
    /// Before the next step, the colliders kept on their bodies as arriving that did not come into play after all
    /// (switched off, or their object, before their callback came) leave them, as they would have on unparking.
    /// </summary>
    private void SettleArrivals()
    {
        for (int i = 0; i < arriving.Count; i++)
        {
            var c = arriving[i];
            if (c.Body is { Live: true } && !WantsActive(c) && !c.PhysicsDestroyed) DetachCollider(c, EndMode.Gone);
        }
        arriving.Clear();
    }

    private void Gather(PhysicsBody b, GameObject obj, bool isRoot)
    {
        var list = obj.ComponentList;
        if (!isRoot)
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody other && !other.Destroyed && !other.PhysicsDestroyed) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && c.Body != b && WantsActive(c)) ReconcileCollider(c);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Gather(b, t.GetChild(i).GameObject, isRoot: false);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.Destroyed && !rb.PhysicsDestroyed) return rb;
        }
        return null;
    }

    internal void RigidbodyChanged(Rigidbody rb)
    {
        if (disposed) return;
        if (rb.PhysicsDestroyed)
        {
            var b = rb.Body;
            if (b == null) return;
            Park(b);
            var former = b.Colliders.ToArray();
            foreach (var c in former) DetachCollider(c, EndMode.Gone);
            RemoveBody(b);
            rb.Body = null;
            foreach (var c in former) ReconcileCollider(c);
            return;
        }
        if (WantsLive(rb)) ReconcileBody(rb.Body ?? bodies.Create(rb, null));
        else if (rb.Body != null) ReconcileBody(rb.Body);
    }

    /// <summary>
    /// Makes engine bodies and box shapes ahead, enough for <paramref name="count"/> copies of
    /// <paramref name="template"/> to come into play without making any.
    /// </summary>
    internal void ReserveFor(GameObject template, int count)
    {
        if (disposed || count <= 0) return;
        int colliders = 0, boxes = 0;
        CountSolid(template, ref colliders, ref boxes);
        if (colliders == 0) return;
        // Every collider of a copy lands on one body at most; a copy without a rigid body gets one per collider.
        int bodiesEach = template.GetComponentInChildren<Rigidbody>(includeInactive: true) != null ? 1 : colliders;
        bodies.Reserve(bodiesEach * count);
        shapes.ReserveBoxes(boxes * count);
        // A pool's copies may all come out between two steps.
        arriving.EnsureCapacity(colliders * count);
    }

    /// <summary>
    /// Gives the solid colliders of an inactive copy, and the rigid bodies they move with, their bodies and
    /// shapes now, parked, as a copy has them once it has been in play and gone back to its pool: its first
    /// time out then makes none.
    /// </summary>
    internal void Prepare(GameObject copy)
    {
        if (disposed) return;
        var list = copy.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { IsTrigger: false, Destroyed: false, Body: null } c && FindOwner(c) is { } owner)
                AttachCollider(c, owner.Body ?? bodies.Create(owner, null));
        for (int i = 0; i < copy.Transform.ChildCount; i++) Prepare(copy.Transform.GetChild(i).GameObject);
    }

    private static void CountSolid(GameObject obj, ref int colliders, ref int boxes)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { IsTrigger: false } c)
            {
                colliders++;
                if (c is BoxCollider) boxes++;
            }
        for (int i = 0; i < obj.Transform.ChildCount; i++) CountSolid(obj.Transform.GetChild(i).GameObject, ref colliders, ref boxes);
    }

    internal void ColliderChanged(Collider c)
    {
        if (disposed) return;
        ReconcileCollider(c);
    }

    private void ReconcileCollider(Collider c)
    {
        var cur = c.Body;
        if (c.PhysicsDestroyed)
        {
            if (cur != null)
            {
                DetachCollider(c, EndMode.Gone);
                if (cur.Owner == null) RemoveBody(cur);
            }
            shapes.Release(c);
            return;
        }
        if (!WantsActive(c))
        {
            if (cur == null) return;
            if (cur.Owner == null) Park(cur);
            else if (WantsLive(cur.Owner)) DetachCollider(c, EndMode.Gone);
            else ReconcileBody(cur);
            return;
        }
        var owner = FindOwner(c);
        if (cur != null && cur.Owner != owner)
        {
            DetachCollider(c, EndMode.BothSides);
            if (cur.Owner == null) RemoveBody(cur);
            cur = null;
        }
        var target = owner != null ? owner.Body ?? bodies.Create(owner, null) : cur ?? bodies.Create(null, c);
        if (c.Body != target) AttachCollider(c, target);
        ReconcileBody(target);
    }

    internal void MotionChanged(PhysicsBody b)
    {
        if (!b.Live) return;
        var body = b.Body;
        var motion = DesiredMotion(b);
        if (body.MotionType != motion)
        {
            // Kinematic and static bodies never touch each other: such pairs end now, for both sides;
            // and triggers only hold dynamic bodies.
            if (motion != MotionType.Dynamic)
            {
                contacts.EndWithNonDynamic(b);
                foreach (var c in b.Colliders) triggers.EndMemberships(c);
            }
            body.MotionType = motion;
            if (motion == MotionType.Kinematic)
            {
                ref var d = ref body.Data;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
            }
            else if (motion == MotionType.Dynamic)
            {
                body.AffectedByGravity = b.Owner!.UseGravity;
                UpdateMass(b);
                // Its pairs with the kinematic and static bodies around it were left out until now.
                foreach (var shape in body.Shapes) Rescan(shape);
            }
            b.Driving = false;
        }
        ApplyAllowedMotion(b, motion);
        if (motion == MotionType.Dynamic) body.SetActivationState(true);
    }

    private static void ApplyAllowedMotion(PhysicsBody b, MotionType motion)
    {
        var axes = MotionAxes.All;
        if (motion == MotionType.Dynamic && b.Owner != null)
        {
            var c = b.Owner.Constraints;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        }
        if (b.Body.AllowedMotion != axes) b.Body.AllowedMotion = axes;
    }

    internal void ApplyDamping(PhysicsBody b)
    {
        if (b.Owner == null || b.Removed) return;
        float dt = dampingDt;
        float lin = b.Owner.Drag * dt, ang = b.Owner.AngularDrag * dt;
        b.Body.Damping = (Math.Clamp(lin / (1f + lin), 0f, 1f), Math.Clamp(ang / (1f + ang), 0f, 1f));
    }

    internal void UpdateMass(PhysicsBody b)
    {
        if (b.Owner == null || b.Removed) return;
        float m = b.Owner.Mass;
        if (!b.HasMesh)
        {
            b.Body.SetMassInertia(m);
            return;
        }
        // A triangle shell has no volume: spread the mass as if it were the bounding box of the shapes.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in b.Colliders)
            for (int i = 0; i < (c.BuiltTrigger ? 0 : c.ShapeCount); i++)
            {
                var s = c.Shapes[i];
                var q = JQuaternion.Identity;
                var o = JVector.Zero;
                s.CalculateBoundingBox(q, o, out var box);
                // In the engine's units, as the inertia is.
                min = Vector3.Min(min, box.Min.ToVUnscaled());
                max = Vector3.Max(max, box.Max.ToVUnscaled());
            }
        var e = Vector3.Max(max - min, new Vector3(1e-3f));
        float k = m / 12f;
        var inertia = new JSymmetricMatrix(k * (e.Y * e.Y + e.Z * e.Z), 0, 0, k * (e.X * e.X + e.Z * e.Z), 0, k * (e.X * e.X + e.Y * e.Y));
        b.Body.SetMassInertia(inertia, m, false);
    }

    internal void ApplyMaterial(PhysicsBody b)
    {
        if (b.Removed) return;
        Collider? pick = null;
        foreach (var c in b.Colliders)
            if (!c.BuiltTrigger)
            {
                pick = c;
                break;
            }
        pick ??= b.Colliders.Count > 0 ? b.Colliders[0] : null;
        if (pick == null) return;
        b.Body.Friction = pick.Friction;
        b.Body.Restitution = pick.Bounciness;
    }

    // ----- Colliders and shapes ---------------------------------------------------------------------

    private static ShapeFrame FrameOf(Collider c, PhysicsBody b)
    {
        var bt = b.Transform;
        var ct = c.Transform;
        if (ct == bt) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, bt.LossyScale);
        var inv = Quaternion.Conjugate(bt.Rotation);
        var pos = Vector3.Transform(ct.Position - bt.Position, inv);
        var rot = Quaternion.Normalize(inv * ct.Rotation);
        return new ShapeFrame(pos, rot, ct.LossyScale);
    }

    private void AttachCollider(Collider c, PhysicsBody b)
    {
        c.Layer = c.GameObject.Layer;
        var frame = FrameOf(c, b);
        if (c.BuiltParamsVersion != c.ParamsVersion || !frame.IsNear(c.BuiltFrame)) Rebuild(c, frame);
        c.SeenVersion = TransformSync.SeenVersion(c.Transform);
        c.BuiltTrigger = c.IsTrigger;
        c.Body = b;
        // A trigger's shapes stay out of the engine: triggers are tested by queries after each step.
        if (!c.BuiltTrigger)
            for (int i = 0; i < c.ShapeCount; i++) b.Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        b.Colliders.Add(c);
        RefreshBodyFlags(b);
        if (c.BuiltTrigger) triggers.Add(c);
        UpdateMass(b);
        ApplyMaterial(b);
        if (b.Live && b.Body.MotionType != MotionType.Static) b.Body.SetActivationState(true);
    }

    private void DetachCollider(Collider c, EndMode mode)
    {
        var b = c.Body;
        if (b == null) return;
        if (b.Live)
        {
            contacts.EndOfCollider(c, b, mode);
            triggers.EndLinksOf(c, mode);
        }
        if (c.BuiltTrigger) triggers.Remove(c);
        else
            for (int i = 0; i < c.ShapeCount; i++) b.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        b.Colliders.Remove(c);
        c.Body = null;
        RefreshBodyFlags(b);
        contacts.Repoint(b, c);
        if (!b.Removed)
        {
            UpdateMass(b);
            ApplyMaterial(b);
            if (b.Live && b.Body.MotionType != MotionType.Static) b.Body.SetActivationState(true);
        }
    }

    private void RefreshBodyFlags(PhysicsBody b)
    {
        bool child = false, mesh = false, hears = b.Owner?.GameObject.HearsContacts ?? false;
        foreach (var c in b.Colliders)
        {
            child |= c.Transform != b.Transform;
            mesh |= c is MeshCollider && c.ShapeCount > 0 && !c.BuiltTrigger;
            hears |= c.GameObject.HearsContacts;
        }
        b.HasChildColliders = child;
        b.HasMesh = mesh;
        if (b.LiveIndex >= 0) bodies.Entries[b.LiveIndex].Children = child;
        if (hears) Hear(b);
    }

    /// <summary>A component that handles contact notices joined <paramref name="obj"/>: the bodies it hears for track their contacts.</summary>
    internal void ContactListenerAdded(GameObject obj)
    {
        if (disposed) return;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { Body: { } cb }) Hear(cb);
            else if (list[i] is Rigidbody { Body: { } rb }) Hear(rb);
        }
    }

    /// <summary>From now on the body's contacts are tracked, those it is in already too (as begun before).</summary>
    private void Hear(PhysicsBody b)
    {
        if (b.HearsContacts) return;
        b.HearsContacts = true;
        if (b.Live) contacts.TakeUp(b);
    }

    /// <summary>Builds fresh shapes for a collider; if it is on a body, its old shapes' contacts wait out the grace period.</summary>
    private void Rebuild(Collider c, in ShapeFrame frame)
    {
        var b = c.Body;
        if (b != null)
        {
            if (b.Live) contacts.EndOfCollider(c, b, EndMode.Grace);
            if (!c.BuiltTrigger)
                for (int i = 0; i < c.ShapeCount; i++) b.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        shapes.Release(c);
        c.BuildShapes(shapes, frame);
        shapes.Register(c);
        c.BuiltFrame = frame;
        c.BuiltParamsVersion = c.ParamsVersion;
        if (b != null)
        {
            if (!c.BuiltTrigger)
                for (int i = 0; i < c.ShapeCount; i++) b.Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            RefreshBodyFlags(b);
        }
    }

    /// <summary>A body's colliders whose place on it changed (or that were edited) get their shapes updated.</summary>
    internal void RefreshColliderFrames(PhysicsBody b)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.SeenVersion = TransformSync.SeenVersion(c.Transform);
            var frame = FrameOf(c, b);
            if (c.BuiltParamsVersion == c.ParamsVersion && frame.IsNear(c.BuiltFrame)) continue;
            UpdateShapes(c, frame);
        }
    }

    private void UpdateShapes(Collider c, in ShapeFrame frame)
    {
        var b = c.Body;
        if (c.ShapeCount > 0 && c.TryUpdateShapes(frame))
        {
            c.BuiltFrame = frame;
            c.BuiltParamsVersion = c.ParamsVersion;
        }
        else Rebuild(c, frame);
        c.TriggerFullLook = true;
        if (b == null) return;
        UpdateMass(b);
        if (b.Live)
        {
            // Refresh the bounding boxes of the changed shapes (a static body is never stepped).
            b.Body.Position = b.Body.Position;
            if (b.Body.MotionType != MotionType.Static) b.Body.SetActivationState(true);
        }
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (disposed || c.Body == null) return;
        UpdateShapes(c, FrameOf(c, c.Body));
    }

    internal void ColliderTriggerChanged(Collider c)
    {
        if (disposed || c.Body == null) return;
        var b = c.Body;
        DetachCollider(c, EndMode.BothSides);
        AttachCollider(c, b);
        ReconcileBody(b);
    }

    private void OnObjectLayerChanged(GameObject obj)
    {
        if (disposed || obj.Scene == null) return;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider c || c.Body == null || c.Layer == obj.Layer) continue;
            c.Layer = obj.Layer;
            var b = c.Body;
            if (!b.Live) continue;
            // Its pairs with layers it no longer meets end for both sides.
            contacts.EndUnmet(c);
            triggers.EndUnmet(c);
            if (!layers.AllMeet) LookAgain(c);
            if (b.Body.MotionType != MotionType.Static) b.Body.SetActivationState(true);
        }
        // A new parent may give colliders below this object another rigid body.
        ReconcileOwners(obj);
    }

    private void ReconcileOwners(GameObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && c.Body != null && !c.PhysicsDestroyed && FindOwner(c) != c.Body.Owner) ReconcileCollider(c);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) ReconcileOwners(t.GetChild(i).GameObject);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        host.Lifecycle.ObjectLayerChanged -= OnObjectLayerChanged;
        world.PreStep -= OnPreStep;
        world.PostStep -= OnPostStep;
        // The physics library's worker pool keeps its last tasks, and through them the world, after they have run:
        // what the world holds of ours is let go, so a host that is gone is not kept alive by it.
        world.DynamicTree.Filter = World.DefaultDynamicTreeFilter;
        sync.Detach();
        world.Dispose();
    }
}
