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
/// kinematic–kinematic, kinematic–static and static–static pairs never make contacts. Triggers: a trigger
/// reports solid colliders of dynamic bodies (not its own) whose layers meet its layer; kinematic bodies
/// and static colliders are not reported, other triggers neither. A body that turns dynamic inside a trigger
/// enters it at the next step; one that turns kinematic leaves it. Both sides are told, each with the other
/// collider. A side that leaves the world (collider disabled, body deactivated, despawned, destroyed) hears
/// nothing more; the other side gets its end or exit at once. A layer change that stops two layers from
/// meeting, or a body turning kinematic against a static or kinematic one, ends the pair for both sides.</para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Steps a body pair must stay apart before its end notice (contacts flicker across mesh triangles).</summary>
    internal const int GraceSteps = 2;

    private readonly GameHost host;
    private readonly World world;
    private readonly uint[] layerMasks = new uint[32];
    private PhysicsBody[] live = new PhysicsBody[64];
    private SyncEntry[] sync = new SyncEntry[64];
    private int liveCount;
    private readonly LayerFilter layerFilter;
    private readonly List<PhysicsBody> driven = new();
    private readonly Dictionary<ulong, RigidBodyShape> shapesById = new();
    private readonly List<Arbiter> scratchArbiters = new();
    private int bodyCounter;
    private long stepIndex;
    private float dampingDt = 0.02f;

    /// <summary>Above this speed (units per second) a body with <see cref="Rigidbody.ContinuousCollision"/> sweeps its path.</summary>
    public const float SweptSpeed = 5f;
    private bool disposed;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        // Swept contacts only where a step's travel could carry a small ball past a voxel; slower
        // contacts stay ordinary ones, with their usual notices.
        world = new World { Gravity = new JVector(0f, -9.81f, 0f), CcdVelocityThreshold = SweptSpeed };
        Array.Fill(layerMasks, uint.MaxValue);
        layerFilter = new LayerFilter(this);
        pollBatch = PollBatch;
        writeBatch = WriteBatch;
        // Our work before and after the engine's own runs inside its step, while its worker threads are awake.
        world.PreStep += OnPreStep;
        world.PostStep += OnPostStep;
        host.Lifecycle.ObjectLayerChanged += OnObjectLayerChanged;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    /// <summary>World gravity, (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>The threads a step runs on (notices stay in a fixed order either way).</summary>
    public PhysicsThreads Threads { get; set; } = PhysicsThreads.ByBodyCount;

    // Below this many awake bodies, waking the worker threads costs more than they save.
    internal const int ManyThreadsFromAwakeBodies = 400;

    // Chosen at the start of each step.
    private bool manyThreads;

    /// <summary>Whether the last step ran on the engine's worker threads.</summary>
    public bool LastStepOnManyThreads => manyThreads;

    /// <summary>Bodies in play (not parked).</summary>
    public int LiveBodyCount => liveCount;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount => stepIndex;

    internal World Jitter => world;

    /// <summary>The length of the last fixed step (0.02 s before the first).</summary>
    internal float StepLength => dampingDt;

    // ----- Layers ---------------------------------------------------------------------------------

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> meet or not; pairs that stop meeting end at once.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        // The broad phase asks the filter about every overlapping pair, every step: only install it when needed.
        bool allMeet = true;
        foreach (uint m in layerMasks) allMeet &= m == uint.MaxValue;
        world.BroadPhaseFilter = allMeet ? null : layerFilter;
        if (!collide) EndPairsThatNoLongerMeet();
        else TriggersLookAgain();
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
    }

    internal bool LayersMeet(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    // Installed only while some layers do not meet. Trigger shapes are never in the broad phase (triggers are
    // tested by queries after the step), so the filter only looks at layers.
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        // Runs on worker threads: it only reads state that changes between steps.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            return (owner.layerMasks[sa.Collider.Layer] & (1u << sb.Collider.Layer)) != 0;
        }
    }

    /// <summary>What the per-step transform poll reads, kept in one array in the order of <see cref="live"/>.</summary>
    private struct SyncEntry
    {
        public Transform Transform;
        public int Seen;
        public bool Children;
    }

    // ----- Stepping -------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        stepIndex++;
        if (dt != dampingDt)
        {
            dampingDt = dt;
            for (int i = 0; i < liveCount; i++) ApplyDamping(live[i]);
        }
        var p = Profile;
        long t0 = p != null ? Stopwatch.GetTimestamp() : 0;
        manyThreads = Threads == PhysicsThreads.Many ||
                      (Threads == PhysicsThreads.ByBodyCount && world.RigidBodies.ActiveCount >= ManyThreadsFromAwakeBodies);
        collectingStep = true;
        try
        {
            // The engine calls back: OnPreStep (transforms to bodies), contact events, OnPostStep (the rest).
            world.Step(dt, manyThreads);
        }
        finally
        {
            collectingStep = false;
            FlushStepNotices();
            if (p != null)
            {
                p.Steps++;
                p.EngineTicks += Stopwatch.GetTimestamp() - t0 - p.LastLayerTicks;
                p.LastLayerTicks = 0;
            }
        }
    }

    private void OnPreStep(TimeStep step)
    {
        var p = Profile;
        long t0 = p != null ? Stopwatch.GetTimestamp() : 0;
        long a0 = p != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        SyncFromTransforms(step.StepDt);
        if (p != null)
        {
            long ticks = Stopwatch.GetTimestamp() - t0;
            p.SyncTicks += ticks;
            p.LastLayerTicks += ticks;
            p.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
    }

    private void OnPostStep(TimeStep step)
    {
        var p = Profile;
        long t0 = p != null ? Stopwatch.GetTimestamp() : 0;
        long a0 = p != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        FinishDrives();
        WriteBack();
        long t1 = p != null ? Stopwatch.GetTimestamp() : 0;
        UpdateTriggers();
        long t2 = p != null ? Stopwatch.GetTimestamp() : 0;
        ProcessPendingEnds();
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

    /// <summary>When set (benchmarks, tests), where the steps' time goes and what the layer allocates.</summary>
    internal PhysicsProfile? Profile;

    /// <summary>Brings every body to where its transform is now, without waiting for the next step.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        SyncFromTransforms(0f);
    }

    // With many bodies and worker threads at hand, the poll of the transforms (a read of each) runs in parallel
    // batches that list what changed; the changes are then applied here, in the order of the bodies.
    private const int ParallelPollMin = 512;
    private const int ParallelWriteMin = 256;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> pollBatch;
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> writeBatch;
    private int[] batchFound = new int[64];
    private int[] batchCount = new int[64];

    private int Parts => Math.Max(1, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);

    private void SyncFromTransforms(float dt)
    {
        var entries = sync;
        int n = liveCount;
        if (!manyThreads || n < ParallelPollMin)
        {
            for (int i = 0; i < n; i++)
            {
                ref var e = ref entries[i];
                if (e.Transform.Version != e.Seen) SyncBody(live[i], dt);
                else if (e.Children) SyncChildColliders(live[i]);
            }
            return;
        }
        if (batchFound.Length < n) Array.Resize(ref batchFound, Math.Max(n, batchFound.Length * 2));
        if (batchCount.Length < n) Array.Resize(ref batchCount, batchFound.Length);
        int parts = Parts;
        Jitter2.Parallelization.Parallel.ForBatch(0, n, parts, pollBatch, true);
        for (int part = 0; part < parts; part++)
        {
            Jitter2.Parallelization.Parallel.GetBounds(n, parts, part, out int start, out int end);
            if (start >= end) continue;
            int count = batchCount[start];
            for (int k = 0; k < count; k++)
            {
                int i = batchFound[start + k];
                ref var e = ref entries[i];
                if (e.Transform.Version != e.Seen) SyncBody(live[i], dt);
                else SyncChildColliders(live[i]);
            }
        }
    }

    private void PollBatch(Jitter2.Parallelization.Parallel.Batch batch)
    {
        var entries = sync;
        int found = 0;
        for (int i = batch.Start; i < batch.End; i++)
        {
            ref var e = ref entries[i];
            if (e.Transform.Version != e.Seen || e.Children) batchFound[batch.Start + found++] = i;
        }
        batchCount[batch.Start] = found;
    }

    private void SyncBody(PhysicsBody b, float dt)
    {
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        sync[b.LiveIndex].Seen = t.Version;
        RefreshColliderFrames(b);
        var body = b.Body;
        if (dt > 0f && body.MotionType == MotionType.Kinematic)
        {
            var cur = body.Position.ToV();
            var curRot = body.Orientation.ToQ();
            if (PhysicsMath.Near(cur, pos, 0f) && PhysicsMath.Near(curRot, rot, 0f)) return;
            // Driven by velocity so that it pushes what it meets; the pose is set exactly after the step.
            body.Velocity = ((pos - cur) / dt).ToJ();
            body.AngularVelocity = PhysicsMath.AngularVelocity(curRot, rot, dt).ToJ();
            if (!b.Driving) driven.Add(b);
            b.Driving = true;
            b.DrivePosition = pos;
            b.DriveRotation = rot;
        }
        else Teleport(b, pos, rot);
    }

    private void SyncChildColliders(PhysicsBody b)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.Transform != b.Transform && c.Transform.Version != c.SeenVersion)
            {
                RefreshColliderFrames(b);
                return;
            }
        }
    }

    private static void Teleport(PhysicsBody b, Vector3 pos, Quaternion rot)
    {
        var body = b.Body;
        bool moved = false;
        if (!PhysicsMath.Near(body.Position.ToV(), pos, 0f))
        {
            body.Position = pos.ToJ();
            moved = true;
        }
        if (!PhysicsMath.Near(body.Orientation.ToQ(), rot, 0f))
        {
            body.Orientation = rot.ToJ();
            moved = true;
        }
        if (moved) TriggersMoved(b);
    }

    /// <summary>A teleported body's triggers may now hold sleeping bodies: they look everywhere next step.</summary>
    private static void TriggersMoved(PhysicsBody b)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].BuiltTrigger) cols[i].TriggerFullLook = true;
    }

    /// <summary>Moves a live body to its transform at once (the rigid body's position and rotation setters).</summary>
    internal void TeleportToTransform(PhysicsBody b)
    {
        if (!b.Live) return;
        var t = b.Transform;
        Teleport(b, t.Position, t.Rotation);
        sync[b.LiveIndex].Seen = t.Version;
        if (b.Driving)
        {
            b.DrivePosition = t.Position;
            b.DriveRotation = t.Rotation;
        }
    }

    private void FinishDrives()
    {
        for (int i = 0; i < driven.Count; i++)
        {
            var b = driven[i];
            if (!b.Driving) continue;
            b.Driving = false;
            if (!b.Live) continue;
            ref var d = ref b.Body.Data;
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
            d.Position = b.DrivePosition.ToJ();
            d.Orientation = b.DriveRotation.ToJ();
        }
        driven.Clear();
    }

    private void WriteBack()
    {
        var active = world.RigidBodies.Active;
        int n = active.Length;
        if (!manyThreads || n < ParallelWriteMin)
        {
            for (int i = 0; i < n; i++) WriteBack(active[i]);
            return;
        }
        // In parallel for the bodies whose transform stands alone (no parent, no children: writing it touches
        // nothing else); the others afterwards, here.
        if (batchFound.Length < n) Array.Resize(ref batchFound, Math.Max(n, batchFound.Length * 2));
        if (batchCount.Length < n) Array.Resize(ref batchCount, batchFound.Length);
        int parts = Parts;
        Jitter2.Parallelization.Parallel.ForBatch(0, n, parts, writeBatch, true);
        for (int part = 0; part < parts; part++)
        {
            Jitter2.Parallelization.Parallel.GetBounds(n, parts, part, out int start, out int end);
            if (start >= end) continue;
            int count = batchCount[start];
            for (int k = 0; k < count; k++) WriteBack(active[batchFound[start + k]]);
        }
    }

    private void WriteBatch(Jitter2.Parallelization.Parallel.Batch batch)
    {
        var active = world.RigidBodies.Active;
        int deferred = 0;
        for (int i = batch.Start; i < batch.End; i++)
        {
            var rb = active[i];
            if (rb.Tag is PhysicsBody b && (b.Transform.Parent != null || b.Transform.ChildCount != 0))
                batchFound[batch.Start + deferred++] = i;
            else WriteBack(rb);
        }
        batchCount[batch.Start] = deferred;
    }

    private void WriteBack(RigidBody rb)
    {
        ref var d = ref rb.Data;
        if (d.MotionType != MotionType.Dynamic || rb.Tag is not PhysicsBody b || !b.Live) return;
        var t = b.Transform;
        t.SetPositionAndRotation(d.Position.ToV(), d.Orientation.ToQ());
        // The body's own transform bumps its version on every change, read or not.
        sync[b.LiveIndex].Seen = t.Version;
    }

    /// <summary>The transform's version after a read, so that any later change shows as a new version.</summary>
    private static int SeenVersion(Transform t)
    {
        _ = t.Position;
        return t.Version;
    }

    // ----- Bodies ---------------------------------------------------------------------------------

    private static bool WantsActive(Collider c) => c.PhysicsActive && !c.PhysicsDestroyed && c.GameObject.ActiveInHierarchy;

    private static bool WantsLive(Rigidbody rb) => rb.PhysicsActive && !rb.PhysicsDestroyed && rb.GameObject.ActiveInHierarchy;

    private static MotionType DesiredMotion(PhysicsBody b) =>
        b.Owner == null ? MotionType.Static : b.Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    private static JVector ParkPosition(int id) => new(-100000f - (id & 1023) * 64f, -100000f - (id >> 10) * 64f, 0f);

    private readonly Stack<RigidBody> spareBodies = new();

    /// <summary>
    /// Engine bodies are made in batches, parked: made one by one between the scene's own objects they would
    /// lie scattered in memory, and the engine's narrow phase runs measurably slower over scattered bodies.
    /// </summary>
    private RigidBody TakeEngineBody()
    {
        if (spareBodies.Count == 0)
        {
            int batch = Math.Clamp(bodyCounter / 2, 64, 1024);
            for (int i = 0; i < batch; i++)
            {
                var rb = world.CreateRigidBody();
                rb.MotionType = MotionType.Static;
                rb.Position = ParkPosition(-1 - i);
                spareBodies.Push(rb);
            }
        }
        return spareBodies.Pop();
    }

    private PhysicsBody CreateBody(Rigidbody? owner, Collider? staticCollider)
    {
        var rb = TakeEngineBody();
        var transform = owner?.Transform ?? staticCollider!.Transform;
        var b = new PhysicsBody(this, ++bodyCounter, rb, owner, staticCollider, transform);
        rb.Tag = b;
        rb.BeginCollide += b.BeginHandler;
        rb.EndCollide += b.EndHandler;
        rb.MotionType = MotionType.Static;
        rb.Position = ParkPosition(b.Id);
        rb.Damping = (0f, 0f);
        if (owner != null) owner.Body = b;
        return b;
    }

    private void RemoveBody(PhysicsBody b)
    {
        if (b.Removed) return;
        Park(b);
        b.Removed = true;
        b.Generation++;
        var rb = b.Body;
        rb.BeginCollide -= b.BeginHandler;
        rb.EndCollide -= b.EndHandler;
        // Parked, shapeless and untagged, the engine body waits for the next one (the engine cannot take a
        // removed body back).
        rb.Tag = null;
        if (rb.AllowedMotion != MotionAxes.All) rb.AllowedMotion = MotionAxes.All;
        spareBodies.Push(rb);
        if (b.Owner != null && b.Owner.Body == b) b.Owner.Body = null;
    }

    private void AddLive(PhysicsBody b)
    {
        if (liveCount == live.Length)
        {
            Array.Resize(ref live, live.Length * 2);
            Array.Resize(ref sync, live.Length);
        }
        b.LiveIndex = liveCount;
        live[liveCount] = b;
        sync[liveCount] = new SyncEntry { Transform = b.Transform, Seen = SeenVersion(b.Transform), Children = b.HasChildColliders };
        liveCount++;
    }

    private void RemoveLive(PhysicsBody b)
    {
        int i = b.LiveIndex;
        if (i < 0) return;
        int last = --liveCount;
        var moved = live[last];
        live[i] = moved;
        sync[i] = sync[last];
        moved.LiveIndex = i;
        live[last] = null!;
        sync[last] = default;
        b.LiveIndex = -1;
    }

    private void Unpark(PhysicsBody b)
    {
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var body = b.Body;
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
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
        AddLive(b);
        TriggersMoved(b);
        RefreshColliderFrames(b);
        UpdateMass(b);
        ApplyMaterial(b);
    }

    private void Park(PhysicsBody b)
    {
        if (!b.Live) return;
        EndAllLinksOf(b);
        var body = b.Body;
        body.MotionType = MotionType.Static;
        body.Position = ParkPosition(b.Id);
        b.Live = false;
        b.Driving = false;
        b.Generation++;
        RemoveLive(b);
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
            if (!WantsActive(b.Colliders[i])) DetachCollider(b.Colliders[i], EndMode.Gone);
        Gather(b, b.Owner.GameObject, isRoot: true);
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
        if (WantsLive(rb)) ReconcileBody(rb.Body ?? CreateBody(rb, null));
        else if (rb.Body != null) ReconcileBody(rb.Body);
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
            ReleaseShapes(c);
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
        var target = owner != null ? owner.Body ?? CreateBody(owner, null) : cur ?? CreateBody(null, c);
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
                EndContactsWithNonDynamic(b);
                foreach (var c in b.Colliders) EndMemberships(c);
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
                min = Vector3.Min(min, box.Min.ToV());
                max = Vector3.Max(max, box.Max.ToV());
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
        c.SeenVersion = SeenVersion(c.Transform);
        c.BuiltTrigger = c.IsTrigger;
        c.Body = b;
        // A trigger's shapes stay out of the engine: triggers are tested by queries after each step.
        if (!c.BuiltTrigger)
            for (int i = 0; i < c.ShapeCount; i++) b.Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        b.Colliders.Add(c);
        RefreshBodyFlags(b);
        if (c.BuiltTrigger) AddTrigger(c);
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
            scratchArbiters.Clear();
            foreach (var a in b.Body.Contacts)
            {
                ref var cd = ref a.Handle.Data;
                if (OwnerOf(cd.Key.Key1) == c || OwnerOf(cd.Key.Key2) == c) scratchArbiters.Add(a);
            }
            for (int i = 0; i < scratchArbiters.Count; i++) RemoveArbiter(scratchArbiters[i], mode, b);
            scratchArbiters.Clear();
            EndTriggerLinksOf(c, mode);
        }
        if (c.BuiltTrigger) RemoveTrigger(c);
        else
            for (int i = 0; i < c.ShapeCount; i++) b.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        b.Colliders.Remove(c);
        c.Body = null;
        RefreshBodyFlags(b);
        RepointLinks(b, c);
        if (!b.Removed)
        {
            UpdateMass(b);
            ApplyMaterial(b);
            if (b.Live && b.Body.MotionType != MotionType.Static) b.Body.SetActivationState(true);
        }
    }

    private void RefreshBodyFlags(PhysicsBody b)
    {
        bool child = false, mesh = false;
        foreach (var c in b.Colliders)
        {
            child |= c.Transform != b.Transform;
            mesh |= c is MeshCollider && c.ShapeCount > 0 && !c.BuiltTrigger;
        }
        b.HasChildColliders = child;
        b.HasMesh = mesh;
        if (b.LiveIndex >= 0) sync[b.LiveIndex].Children = child;
    }

    private Collider? OwnerOf(ulong shapeId) =>
        shapesById.TryGetValue(shapeId, out var s) ? ((IColliderShape)s).Collider : null;

    /// <summary>Builds fresh shapes for a collider; if it is on a body, its old shapes' contacts wait out the grace period.</summary>
    private void Rebuild(Collider c, in ShapeFrame frame)
    {
        var b = c.Body;
        if (b != null)
        {
            if (b.Live)
            {
                scratchArbiters.Clear();
                foreach (var a in b.Body.Contacts)
                {
                    ref var cd = ref a.Handle.Data;
                    if (OwnerOf(cd.Key.Key1) == c || OwnerOf(cd.Key.Key2) == c) scratchArbiters.Add(a);
                }
                for (int i = 0; i < scratchArbiters.Count; i++) RemoveArbiter(scratchArbiters[i], EndMode.Grace, b);
                scratchArbiters.Clear();
            }
            if (!c.BuiltTrigger)
                for (int i = 0; i < c.ShapeCount; i++) b.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        ReleaseShapes(c);
        c.BuildShapes(this, frame);
        for (int i = 0; i < c.ShapeCount; i++) shapesById[c.Shapes[i].ShapeId] = c.Shapes[i];
        c.BuiltFrame = frame;
        c.BuiltParamsVersion = c.ParamsVersion;
        if (b != null)
        {
            if (!c.BuiltTrigger)
                for (int i = 0; i < c.ShapeCount; i++) b.Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            RefreshBodyFlags(b);
        }
    }

    private void ReleaseShapes(Collider c)
    {
        for (int i = 0; i < c.ShapeCount; i++)
        {
            var s = c.Shapes[i];
            shapesById.Remove(s.ShapeId);
            if (s is ColliderBoxShape box)
            {
                box.Collider = null!;
                spareBoxes.Push(box);
            }
            else if (s is ColliderSphereShape sphere)
            {
                sphere.Collider = null!;
                spareSpheres.Push(sphere);
            }
        }
        c.ForgetShapes();
    }

    // Boxes and spheres, like engine bodies, are made in batches so that they lie together in memory.
    private readonly Stack<ColliderBoxShape> spareBoxes = new();
    private readonly Stack<ColliderSphereShape> spareSpheres = new();
    private int shapesMade;

    internal ColliderBoxShape TakeBox(Collider c, JVector size)
    {
        if (spareBoxes.Count == 0)
        {
            int batch = Math.Clamp(shapesMade / 2, 64, 1024);
            shapesMade += batch;
            for (int i = 0; i < batch; i++) spareBoxes.Push(new ColliderBoxShape());
        }
        var box = spareBoxes.Pop();
        box.Collider = c;
        box.Size = size;
        return box;
    }

    internal ColliderSphereShape TakeSphere(Collider c, float radius)
    {
        if (spareSpheres.Count == 0)
        {
            int batch = Math.Clamp(shapesMade / 8, 16, 256);
            shapesMade += batch;
            for (int i = 0; i < batch; i++) spareSpheres.Push(new ColliderSphereShape());
        }
        var sphere = spareSpheres.Pop();
        sphere.Collider = c;
        sphere.Radius = radius;
        return sphere;
    }

    private void RefreshColliderFrames(PhysicsBody b)
    {
        var cols = b.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.SeenVersion = SeenVersion(c.Transform);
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
            if (c.Body.Live) EndPairsThatNoLongerMeet(c);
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
        world.Dispose();
    }
}
