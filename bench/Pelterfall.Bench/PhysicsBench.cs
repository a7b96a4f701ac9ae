using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Bench;

/// <summary>
/// The physics layer against bare Jitter2 on the same bodies, in the same run.
///
/// Scene: a wall of 64 × 48 kinematic voxels (edge 0.095, frozen along z once loose), 600 dynamic debris cubes
/// (edge 0.1) falling onto a static belt with a trigger volume above it, and 5 balls thrown into the wall.
/// A ball's hard contact with a piece frees every intact voxel within 0.5 of the contact point (the
/// game's blast): the voxel turns dynamic with an explosion impulse and falls onto the belt.
///
/// Ours runs through scene objects and components: the voxels, debris, belt, trigger and balls all have
/// components that receive contact and trigger notices, the balls run overlap-sphere queries, and every
/// step does the transform sync, write-back and trigger tests. Bare runs the same bodies on a Jitter2 world
/// with only what the same motion needs: begin events on the balls and the same blast, after the step.
///
/// The two worlds run in lockstep (a step of ours, a step of bare, ...), so that the load of the machine
/// weighs on both alike. They play the scene twice to warm up, then are reset (ours through the pool path:
/// objects deactivated, put back and reactivated) and play it <c>--repeat</c> times. A step's time is
/// Step + DeliverNotices for ours, Step + the blast work for bare; allocations are counted around each
/// world's steps on all threads.
/// </summary>
internal static class PhysicsBench
{
    private const int Columns = 64, Rows = 48, DebrisCount = 600, BallCount = 5;
    private const float Voxel = 0.095f, DebrisEdge = 0.1f, BallRadius = 0.25f, Dt = 0.02f;
    private const float BlastRadius = 0.5f;
    private static readonly int[] ThrowSteps = { 40, 90, 140, 190, 240 };

    public static void Run(int steps, int repeat, bool multi)
    {
        var layout = new Layout();

        using var ours = new OursScene(layout, multi);
        using var bare = new BareScene(layout, multi);
        var oursTimes = new List<double>(steps * repeat);
        var bareTimes = new List<double>(steps * repeat);
        var profile = new PhysicsProfile();

        // Warm-up: a play from the scene as built, and one from a reset, so that every table has met its largest
        // load before anything is counted (the measured plays start from a reset too).
        Play(ours, bare, steps, null, null);
        ours.Reset();
        bare.Reset();
        Play(ours, bare, steps, null, null);
        ours.Profile(profile);
        long oursBytes = 0, bareBytes = 0;
        int freedOurs = 0, freedBare = 0;
        long noticesBefore = ours.Notices;
        for (int r = 0; r < repeat; r++)
        {
            ours.Reset();
            bare.Reset();
            var (ob, bb) = Play(ours, bare, steps, oursTimes, bareTimes);
            oursBytes += ob;
            bareBytes += bb;
            freedOurs += ours.Freed;
            freedBare += bare.Freed;
        }

        double total = (double)steps * repeat;
        double oursMean = oursTimes.Average(), bareMean = bareTimes.Average();
        Console.WriteLine($"physics.threads: {(multi ? "multi" : "single")}");
        Console.WriteLine($"physics.steps: {steps * repeat}");
        Console.WriteLine($"physics.voxels_freed_per_play: {freedOurs / (double)repeat:F0} (bare {freedBare / (double)repeat:F0})");
        Console.WriteLine($"physics.notices_per_play: {(ours.Notices - noticesBefore) / (double)repeat:F0}");
        Console.WriteLine($"physics.step_ms_mean: {oursMean:F4}");
        Console.WriteLine($"physics.step_ms_p99: {FrameStats.Percentile(oursTimes, 0.99):F4}");
        Console.WriteLine($"physics.bare_step_ms_mean: {bareMean:F4}");
        Console.WriteLine($"physics.bare_step_ms_p99: {FrameStats.Percentile(bareTimes, 0.99):F4}");
        Console.WriteLine($"physics.overhead_ratio: {oursMean / bareMean:F3}");
        // What our layer allocates beyond the engine: counted on the stepping thread around everything but the
        // engine's own step (our engine callbacks and the components' notice callbacks included).
        Console.WriteLine($"physics.extra_bytes_per_step: {profile.LayerBytes / total:F1}");
        // Cross-check on all threads, engine included: the engine's own allocations (growing and shrinking its
        // pair table as bodies come and go) differ a little between the two runs, so this difference is noisy.
        Console.WriteLine($"physics.all_threads_bytes_per_step: {oursBytes / total:F1} (bare {bareBytes / total:F1}, difference {(oursBytes - bareBytes) / total:F1})");
        Console.WriteLine($"physics.phase_ms_sync: {Ms(profile.SyncTicks) / total:F4}");
        Console.WriteLine($"physics.phase_ms_engine: {Ms(profile.EngineTicks) / total:F4}");
        Console.WriteLine($"physics.phase_ms_writeback: {Ms(profile.WriteBackTicks) / total:F4}");
        Console.WriteLine($"physics.phase_ms_triggers: {Ms(profile.TriggerTicks) / total:F4}");
        Console.WriteLine($"physics.phase_ms_ends: {Ms(profile.EndTicks) / total:F4}");
        Console.WriteLine($"physics.phase_ms_deliver: {Ms(profile.DeliverTicks) / total:F4}");
    }

    private static (long OursBytes, long BareBytes) Play(OursScene ours, BareScene bare, int steps, List<double>? oursTimes, List<double>? bareTimes)
    {
        long oursBytes = 0, bareBytes = 0;
        for (int s = 0; s < steps; s++)
        {
            long a0 = GC.GetTotalAllocatedBytes(true);
            double t = ours.Step(s);
            long a1 = GC.GetTotalAllocatedBytes(true);
            double u = bare.Step(s);
            long a2 = GC.GetTotalAllocatedBytes(true);
            oursBytes += a1 - a0;
            bareBytes += a2 - a1;
            oursTimes?.Add(t);
            bareTimes?.Add(u);
        }
        return (oursBytes, bareBytes);
    }

    private static double Ms(long ticks) => FrameCost.ToMs(ticks);

    /// <summary>Where everything starts, shared by both worlds.</summary>
    private sealed class Layout
    {
        public readonly Vector3[] Voxels = new Vector3[Columns * Rows];
        public readonly Vector3[] Blast = new Vector3[Columns * Rows]; // each voxel's own random unit vector
        public readonly Vector3[] Debris = new Vector3[DebrisCount];
        public readonly Quaternion[] DebrisTurn = new Quaternion[DebrisCount];
        public readonly Vector3[] BallStart = new Vector3[BallCount];
        public readonly Vector3 BallVelocity = new(12f, 3f, 0f);
        public readonly Vector3 BeltCentre = new(0, -0.25f, 0), BeltSize = new(10, 0.5f, 2);
        // The belt's trigger volume reaches a little into the belt, so that debris lying on it is wholly inside.
        public readonly Vector3 TriggerCentre = new(0, 0.15f, 0), TriggerSize = new(10, 0.5f, 2);

        public Layout()
        {
            var rnd = new Random(7);
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                {
                    int i = r * Columns + c;
                    Voxels[i] = new Vector3(-Columns * Voxel / 2 + (c + 0.5f) * Voxel, 1f + (r + 0.5f) * Voxel, 0f);
                    Vector3 u;
                    do u = new Vector3(rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 2 - 1);
                    while (u.LengthSquared() is > 1f or < 1e-4f);
                    Blast[i] = Vector3.Normalize(u);
                }
            for (int i = 0; i < DebrisCount; i++)
            {
                int x = i % 30, side = i / 30 % 2, layer = i / 60;
                Debris[i] = new Vector3(-2.9f + x * 0.2f, 0.3f + layer * 0.2f, side == 0 ? -0.6f : 0.6f);
                DebrisTurn[i] = Quaternion.Normalize(new Quaternion(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle(), 1f));
            }
            for (int i = 0; i < BallCount; i++) BallStart[i] = new Vector3(-5f, 1.6f + i * 0.7f, 0f);
        }

        /// <summary>The impulse that frees a voxel: the game's explosion (strength 2, radius 2, upwards 1, centre pos + u × 0.5).</summary>
        public static Vector3 FreeImpulse(Vector3 pos, Vector3 u)
        {
            var centre = pos + u * 0.5f;
            float falloff = 1f - Vector3.Distance(pos, centre) / 2f;
            var dir = Vector3.Normalize(pos - (centre - Vector3.UnitY));
            return dir * (2f * falloff);
        }
    }

    // ----- Our layer ---------------------------------------------------------------------------------

    private sealed class BenchVoxel : Component
    {
        public Rigidbody rb = null!;
        public int index;
        public bool intact = true;
        public OursScene scene = null!;

        protected internal override void OnContactBegin(in Contact contact) => scene.Notices++;

        public void Free()
        {
            if (!intact) return;
            intact = false;
            scene.Freed++;
            GameObject.Layer = Layers.Debris;
            rb.IsKinematic = false;
            var pos = Transform.Position;
            var u = scene.Layout.Blast[index];
            rb.AddExplosionForce(2f, pos + u * 0.5f, 2f, 1f);
        }
    }

    private sealed class BenchBall : Component
    {
        public OursScene scene = null!;
        private readonly List<Collider> found = new(512);

        protected internal override void OnContactBegin(in Contact contact)
        {
            scene.Notices++;
            if (contact.OtherLayer != Layers.Pieces || !(contact.RelativeVelocity.Length() > 1f)) return;
            Host.Physics.OverlapSphere(contact.Point, BlastRadius, Layers.PiecesMask, found);
            for (int i = 0; i < found.Count; i++) found[i].GameObject.GetComponent<BenchVoxel>()?.Free();
        }
    }

    private sealed class BenchDebris : Component
    {
        public OursScene scene = null!;
        public bool onBelt;
        public int sounds;

        protected internal override void OnContactBegin(in Contact contact)
        {
            scene.Notices++;
            if (contact.OtherLayer == Layers.Pieces && contact.RelativeVelocity.Length() > 0.2f) sounds++;
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            scene.Notices++;
            if (other.GameObject.Layer == Layers.BeltTrigger) onBelt = true;
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            scene.Notices++;
            if (other.GameObject.Layer == Layers.BeltTrigger) onBelt = false;
        }
    }

    private sealed class BenchBelt : Component
    {
        public OursScene scene = null!;
        public int touching;

        protected internal override void OnContactBegin(in Contact contact)
        {
            scene.Notices++;
            if (contact.OtherLayer == Layers.Debris) touching++;
        }

        protected internal override void OnContactEnd(in Contact contact)
        {
            scene.Notices++;
            if (contact.OtherLayer == Layers.Debris) touching--;
        }

        protected internal override void OnTriggerEnter(Collider other) => scene.Notices++;

        protected internal override void OnTriggerExit(Collider other) => scene.Notices++;
    }

    private sealed class OursScene : IDisposable
    {
        public readonly Layout Layout;
        private readonly string dataDir = Path.Combine(Path.GetTempPath(), "pelterfall-bench-" + Guid.NewGuid().ToString("N"));
        private readonly GameHost host;
        private readonly BenchVoxel[] voxels = new BenchVoxel[Columns * Rows];
        private readonly Rigidbody[] debris = new Rigidbody[DebrisCount];
        private readonly Rigidbody[] balls = new Rigidbody[BallCount];
        public int Freed;
        public long Notices;

        public OursScene(Layout layout, bool multi)
        {
            Layout = layout;
            host = new GameHost(new GameHostOptions { DataDirectory = dataDir, EchoLog = false, Seed = 1 });
            host.Physics.Threads = multi ? PhysicsThreads.Many : PhysicsThreads.One;

            var belt = host.CreateObject("belt");
            belt.Layer = Layers.Pieces;
            belt.Transform.Position = layout.BeltCentre;
            belt.AddComponent<BoxCollider>().Size = layout.BeltSize;
            belt.AddComponent<BenchBelt>().scene = this;

            var trigger = host.CreateObject("belt trigger");
            trigger.Layer = Layers.BeltTrigger;
            trigger.Transform.Position = layout.TriggerCentre;
            var tc = trigger.AddComponent<BoxCollider>();
            tc.Size = layout.TriggerSize;
            tc.IsTrigger = true;
            trigger.AddComponent<BenchBelt>().scene = this;

            for (int i = 0; i < voxels.Length; i++)
            {
                var obj = host.CreateObject("voxel");
                obj.Layer = Layers.Pieces;
                obj.Transform.Position = layout.Voxels[i];
                var rb = obj.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.Constraints = RigidbodyConstraints.FreezePositionZ;
                obj.AddComponent<BoxCollider>().Size = new Vector3(Voxel);
                var v = obj.AddComponent<BenchVoxel>();
                v.rb = rb;
                v.index = i;
                v.scene = this;
                voxels[i] = v;
            }
            for (int i = 0; i < DebrisCount; i++)
            {
                var obj = host.CreateObject("debris");
                obj.Layer = Layers.Debris;
                obj.Transform.SetPositionAndRotation(layout.Debris[i], layout.DebrisTurn[i]);
                var rb = obj.AddComponent<Rigidbody>();
                obj.AddComponent<BoxCollider>().Size = new Vector3(DebrisEdge);
                obj.AddComponent<BenchDebris>().scene = this;
                debris[i] = rb;
            }
            for (int i = 0; i < BallCount; i++)
            {
                var obj = host.CreateObject("ball");
                obj.Layer = Layers.Balls;
                obj.Transform.Position = layout.BallStart[i];
                var rb = obj.AddComponent<Rigidbody>();
                obj.AddComponent<SphereCollider>().Radius = BallRadius;
                obj.AddComponent<BenchBall>().scene = this;
                obj.SetActive(false); // in the pool until thrown
                balls[i] = rb;
            }
        }

        public void Profile(PhysicsProfile profile) => host.Physics.Profile = profile;

        /// <summary>Everything back to the start through the pool path: off, put back, on.</summary>
        public void Reset()
        {
            Freed = 0;
            for (int i = 0; i < voxels.Length; i++)
            {
                var v = voxels[i];
                var obj = v.GameObject;
                obj.SetActive(false);
                obj.Layer = Layers.Pieces;
                v.rb.IsKinematic = true;
                v.intact = true;
                obj.Transform.SetPositionAndRotation(Layout.Voxels[i], Quaternion.Identity);
                obj.SetActive(true);
            }
            for (int i = 0; i < DebrisCount; i++)
            {
                var obj = debris[i].GameObject;
                obj.SetActive(false);
                obj.Transform.SetPositionAndRotation(Layout.Debris[i], Layout.DebrisTurn[i]);
                obj.SetActive(true);
            }
            for (int i = 0; i < BallCount; i++)
            {
                var obj = balls[i].GameObject;
                obj.SetActive(false);
                obj.Transform.SetPositionAndRotation(Layout.BallStart[i], Quaternion.Identity);
            }
        }

        private int nextBall;

        /// <summary>Step <paramref name="s"/> of a play (throwing a ball when it is time); returns its time in ms.</summary>
        public double Step(int s)
        {
            if (s == 0) nextBall = 0;
            if (nextBall < BallCount && s == ThrowSteps[nextBall])
            {
                var rb = balls[nextBall++];
                rb.GameObject.SetActive(true);
                rb.Velocity = Layout.BallVelocity;
            }
            var physics = host.Physics;
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(Dt);
            physics.DeliverNotices();
            return Ms(Stopwatch.GetTimestamp() - t0);
        }

        public void Dispose()
        {
            host.Dispose();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    // ----- Bare Jitter2 --------------------------------------------------------------------------------

    private sealed class BareTag(int kind, int index)
    {
        public readonly int Kind = kind; // 0 belt, 1 voxel, 2 debris, 3 ball
        public readonly int Index = index;
        public bool Intact = true;
    }

    private sealed class BareScene : IDisposable
    {
        private readonly Layout layout;
        private readonly bool multi;
        private readonly World world = new();
        private readonly RigidBody[] voxels = new RigidBody[Columns * Rows];
        private readonly RigidBody[] debris = new RigidBody[DebrisCount];
        private readonly RigidBody[] balls = new RigidBody[BallCount];
        private readonly List<IDynamicTreeProxy> hits = new(512);
        private readonly List<int> toFree = new(512);
        private readonly float angular;
        public int Freed;

        private struct Sink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
        {
            public void Add(in IDynamicTreeProxy item) => list.Add(item);
        }

        public BareScene(Layout layout, bool multi)
        {
            this.layout = layout;
            this.multi = multi;
            world.Gravity = new JVector(0, -9.81f, 0);
            var belt = world.CreateRigidBody();
            belt.AddShape(new BoxShape(J(layout.BeltSize)));
            belt.Position = J(layout.BeltCentre);
            belt.MotionType = MotionType.Static;
            belt.Tag = new BareTag(0, 0);
            angular = 0.05f * Dt / (1f + 0.05f * Dt); // the layer's default angular drag
            for (int i = 0; i < voxels.Length; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(Voxel), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(1f);
                b.Damping = (0f, angular);
                b.Tag = new BareTag(1, i);
                voxels[i] = b;
            }
            for (int i = 0; i < DebrisCount; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(DebrisEdge), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(1f);
                b.Damping = (0f, angular);
                b.Tag = new BareTag(2, i);
                debris[i] = b;
            }
            for (int i = 0; i < BallCount; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new SphereShape(BallRadius), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(1f);
                b.Damping = (0f, angular);
                b.Tag = new BareTag(3, i);
                var ball = b;
                b.BeginCollide += arb => OnBallContact(ball, arb);
                balls[i] = b;
            }
            Reset();
        }

        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

        // The same engine calls as the layer's park and unpark, in the same order, so that both worlds
        // simulate the same thing (a different order of the engine's lists would make the debris fall otherwise).
        private static JVector ParkPosition(int id) => new(-100000f - (id & 1023) * 64f, -100000f - (id >> 10) * 64f, 0f);

        private readonly List<Arbiter> arbiters = new();

        private void Park(RigidBody b, int id)
        {
            arbiters.Clear();
            foreach (var a in b.Contacts) arbiters.Add(a);
            foreach (var a in arbiters) world.Remove(a);
            b.MotionType = MotionType.Static;
            b.Position = ParkPosition(id);
        }

        private static void Unpark(RigidBody b, Vector3 pos, Quaternion rot, MotionType motion, float angularDamping)
        {
            b.Position = J(pos);
            b.Orientation = new JQuaternion(rot.X, rot.Y, rot.Z, rot.W);
            b.MotionType = motion;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.AffectedByGravity = true;
            b.Damping = (0f, angularDamping);
            b.SetActivationState(true);
            b.SetMassInertia(1f);
            b.Friction = 0.2f;
            b.Restitution = 0f;
        }

        // Body ids as the layer numbers them: belt 1, trigger 2, then voxels, debris, balls.
        private static int VoxelId(int i) => 3 + i;

        private static int DebrisId(int i) => 3 + Columns * Rows + i;

        private static int BallId(int i) => 3 + Columns * Rows + DebrisCount + i;

        public void Reset()
        {
            Freed = 0;
            for (int i = 0; i < voxels.Length; i++)
            {
                var b = voxels[i];
                ((BareTag)b.Tag!).Intact = true;
                Park(b, VoxelId(i));
                b.AllowedMotion = MotionAxes.All;
                Unpark(b, layout.Voxels[i], Quaternion.Identity, MotionType.Kinematic, angular);
            }
            for (int i = 0; i < DebrisCount; i++)
            {
                Park(debris[i], DebrisId(i));
                Unpark(debris[i], layout.Debris[i], layout.DebrisTurn[i], MotionType.Dynamic, angular);
            }
            for (int i = 0; i < BallCount; i++) Park(balls[i], BallId(i));
        }

        private readonly List<(int Order, Vector3 Point)> contacts = new(64);
        private static readonly Comparison<(int Order, Vector3 Point)> ByOrder = static (x, y) => x.Order - y.Order;

        // Inside the step: note the ball's hard contacts with the belt or a voxel. After the step, in the
        // layer's order (by body creation), each contact with a body still intact blasts: the layer reads the
        // other's layer when it delivers the notice, so a voxel freed by an earlier blast of the step is skipped.
        private void OnBallContact(RigidBody ball, Arbiter arb)
        {
            var other = ReferenceEquals(arb.Body1, ball) ? arb.Body2 : arb.Body1;
            if (other.Tag is not BareTag tag || tag.Kind > 1) return;
            ref var cd = ref arb.Handle.Data;
            if (cd.UsageMask == 0) return;
            ref var c = ref cd.Contact0;
            if ((cd.UsageMask & ContactData.MaskContact0) == 0)
            {
                if ((cd.UsageMask & ContactData.MaskContact1) != 0) c = ref cd.Contact1;
                else if ((cd.UsageMask & ContactData.MaskContact2) != 0) c = ref cd.Contact2;
                else c = ref cd.Contact3;
            }
            JVector r1 = c.RelativePosition1, r2 = c.RelativePosition2;
            JVector w1 = arb.Body1.AngularVelocity, w2 = arb.Body2.AngularVelocity;
            var v1 = arb.Body1.Velocity + JVector.Cross(w1, r1);
            var v2 = arb.Body2.Velocity + JVector.Cross(w2, r2);
            if (!((v2 - v1).Length() > 1f)) return;
            contacts.Add((tag.Kind == 0 ? -1 : tag.Index, V(arb.Body1.Position + r1)));
        }

        private void RunBlasts()
        {
            if (contacts.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contacts).Sort(ByOrder);
            for (int bi = 0; bi < contacts.Count; bi++)
            {
                var (order, point) = contacts[bi];
                if (order >= 0 && !((BareTag)voxels[order].Tag!).Intact) continue;
                var centre = J(point);
                var box = new JBoundingBox(centre - new JVector(BlastRadius), centre + new JVector(BlastRadius));
                hits.Clear();
                var sink = new Sink(hits);
                world.DynamicTree.Query(ref sink, in box);
                var sphere = SupportPrimitives.CreateSphere(BlastRadius);
                var id = JQuaternion.Identity;
                toFree.Clear();
                for (int i = 0; i < hits.Count; i++)
                {
                    var shape = (RigidBodyShape)hits[i];
                    var body = shape.RigidBody;
                    if (body.Tag is not BareTag { Kind: 1, Intact: true } tag) continue;
                    var q = body.Orientation;
                    var p = body.Position;
                    if (NarrowPhase.Overlap(in sphere, in shape, in id, in q, in centre, in p)) toFree.Add(tag.Index);
                }
                toFree.Sort();
                foreach (int vi in toFree)
                {
                    var b = voxels[vi];
                    ((BareTag)b.Tag!).Intact = false;
                    Freed++;
                    // As the layer turns a kinematic body dynamic.
                    b.MotionType = MotionType.Dynamic;
                    b.AffectedByGravity = true;
                    b.SetMassInertia(1f);
                    b.AllowedMotion = MotionAxes.All & ~MotionAxes.LinearZ;
                    b.SetActivationState(true);
                    b.ApplyImpulse(J(Layout.FreeImpulse(V(b.Position), layout.Blast[vi])), true);
                }
            }
            contacts.Clear();
        }

        private int nextBall;

        public double Step(int s)
        {
            if (s == 0) nextBall = 0;
            if (nextBall < BallCount && s == ThrowSteps[nextBall])
            {
                var b = balls[nextBall];
                Unpark(b, layout.BallStart[nextBall], Quaternion.Identity, MotionType.Dynamic, angular);
                b.Velocity = J(layout.BallVelocity);
                nextBall++;
            }
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt, multi);
            RunBlasts();
            return Ms(Stopwatch.GetTimestamp() - t0);
        }

        public void Dispose() => world.Dispose();
    }
}
