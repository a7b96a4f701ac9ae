using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parallel = Jitter2.Parallelization.Parallel;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// Transforms and engine bodies kept in step: before each step, bodies whose transforms the game moved are
/// brought along (dynamic and static ones teleported, kinematic ones driven by velocity so that they push what
/// they meet); after it, kinematic bodies land exactly where they were driven and dynamic poses are written
/// back to their transforms. With many bodies and worker threads at hand, the poll of the transforms (a read
/// of each) and the write-back of stand-alone transforms run in parallel batches; whatever they find is then
/// applied on the stepping thread, in the order of the bodies.
/// </summary>
internal sealed class TransformSync
{
    private const int ParallelPollMin = 512;
    private const int ParallelWriteMin = 256;

    private readonly PhysicsWorld owner;
    private readonly World world;
    private readonly BodyStore bodies;
    private readonly List<PhysicsBody> driven = new(PhysicsWorld.RoomForBurst);
    private readonly Batches batches;
    private readonly Action<Parallel.Batch> pollBatch;
    private readonly Action<Parallel.Batch> writeBatch;
    private int[] batchFound = new int[64];
    private int[] batchCount = new int[64];

    public TransformSync(PhysicsWorld owner, World world, BodyStore bodies)
    {
        this.owner = owner;
        this.world = world;
        this.bodies = bodies;
        batches = new Batches(this);
        pollBatch = batches.Poll;
        writeBatch = batches.Write;
    }

    /// <summary>Lets go of the world: the batches the physics library still holds from its last steps no longer reach it.</summary>
    public void Detach() => batches.Sync = null;

    // The physics library keeps a step's batches in a process-wide pool after they have run, with the work they were
    // given: through this they hold only it, so a world that is gone (the warm-up's) is not kept alive by them.
    private sealed class Batches(TransformSync sync)
    {
        public TransformSync? Sync = sync;

        public void Poll(Parallel.Batch batch) => Sync?.PollBatch(batch);

        public void Write(Parallel.Batch batch) => Sync?.WriteBatch(batch);
    }

    private static int Parts => Math.Max(1, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);

    /// <summary>The transform's version after a read, so that any later change shows as a new version.</summary>
    public static int SeenVersion(Transform t)
    {
        _ = t.Position;
        return t.Version;
    }

    /// <summary>Brings bodies to their moved transforms; <paramref name="dt"/> 0 teleports kinematic ones too.</summary>
    public void FromTransforms(float dt, bool manyThreads)
    {
        var entries = bodies.Entries;
        var live = bodies.Live;
        int n = bodies.LiveCount;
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
        GrowBatches(n);
        int parts = Parts;
        Parallel.ForBatch(0, n, parts, pollBatch, true);
        for (int part = 0; part < parts; part++)
        {
            Parallel.GetBounds(n, parts, part, out int start, out int end);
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

    private void GrowBatches(int n)
    {
        if (batchFound.Length < n) Array.Resize(ref batchFound, Math.Max(n, batchFound.Length * 2));
        if (batchCount.Length < n) Array.Resize(ref batchCount, batchFound.Length);
    }

    private void PollBatch(Parallel.Batch batch)
    {
        var entries = bodies.Entries;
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
        bodies.Entries[b.LiveIndex].Seen = t.Version;
        owner.RefreshColliderFrames(b);
        var body = b.Body;
        if (dt > 0f && body.MotionType == MotionType.Kinematic)
        {
            var cur = body.Position.ToV();
            var curRot = body.Orientation.ToQ();
            if (PhysicsMath.Near(cur, pos, 0f) && PhysicsMath.Near(curRot, rot, 0f)) return;
            // Driven by velocity so that it pushes what it meets; the pose is set exactly after the step.
            body.Velocity = ((pos - cur) / dt).ToJ();
            body.AngularVelocity = PhysicsMath.AngularVelocity(curRot, rot, dt).ToJUnscaled();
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
                owner.RefreshColliderFrames(b);
                return;
            }
        }
    }

    private static void Teleport(PhysicsBody b, Vector3 pos, Quaternion rot)
    {
        var body = b.Body;
        bool placed = !PhysicsMath.Near(body.Position.ToV(), pos, 0f);
        bool turned = !PhysicsMath.Near(body.Orientation.ToQ(), rot, 0f);
        if (placed)
        {
            // Turned first without the engine's move, so that placing it moves its shapes in the tree once for both.
            if (turned) body.Data.Orientation = rot.ToJ();
            body.Position = pos.ToJ();
        }
        else if (turned) body.Orientation = rot.ToJ();
        if (placed || turned) TriggerVolumes.BodyMoved(b);
    }

    /// <summary>Moves a live body to its transform at once (the rigid body's position and rotation setters).</summary>
    public void TeleportToTransform(PhysicsBody b)
    {
        if (!b.Live) return;
        var t = b.Transform;
        Teleport(b, t.Position, t.Rotation);
        bodies.Entries[b.LiveIndex].Seen = t.Version;
        if (b.Driving)
        {
            b.DrivePosition = t.Position;
            b.DriveRotation = t.Rotation;
        }
    }

    /// <summary>Kinematic bodies driven this step stop and stand exactly where their transforms are.</summary>
    public void FinishDrives()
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

    /// <summary>Dynamic bodies that moved in the step hand their poses to their transforms.</summary>
    public void ToTransforms(bool manyThreads)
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
        GrowBatches(n);
        int parts = Parts;
        Parallel.ForBatch(0, n, parts, writeBatch, true);
        for (int part = 0; part < parts; part++)
        {
            Parallel.GetBounds(n, parts, part, out int start, out int end);
            if (start >= end) continue;
            int count = batchCount[start];
            for (int k = 0; k < count; k++) WriteBack(active[batchFound[start + k]]);
        }
    }

    private void WriteBatch(Parallel.Batch batch)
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
        bodies.Entries[b.LiveIndex].Seen = t.Version;
    }
}
