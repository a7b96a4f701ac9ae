using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

/// <summary>What the per-step transform poll reads of a live body, kept in one array in the order of the live bodies.</summary>
internal struct SyncEntry
{
    public Transform Transform;
    public int Seen;
    public bool Children;
}

/// <summary>
/// The world's bodies: the live ones (in play) in one dense array beside their sync entries, and the spare
/// engine bodies waiting, parked, for their next owner (the engine cannot take a removed body back).
/// </summary>
internal sealed class BodyStore(PhysicsWorld owner, World world)
{
    private PhysicsBody[] live = new PhysicsBody[64];
    private SyncEntry[] entries = new SyncEntry[64];
    private readonly Stack<RigidBody> spare = new();
    private int created;
    private int existing; // made and not retired

    public int LiveCount { get; private set; }

    /// <summary>The live bodies; the first <see cref="LiveCount"/> are in use.</summary>
    public PhysicsBody[] Live => live;

    /// <summary>The sync entries of the live bodies, at the same indices.</summary>
    public SyncEntry[] Entries => entries;

    public static JVector ParkPosition(int id) => new(-100000f - (id & 1023) * 64f, -100000f - (id >> 10) * 64f, 0f);

    public PhysicsBody Create(Rigidbody? rigidbody, Collider? staticCollider)
    {
        var rb = TakeEngineBody();
        var transform = rigidbody?.Transform ?? staticCollider!.Transform;
        var b = new PhysicsBody(owner, ++created, rb, rigidbody, staticCollider, transform);
        // Room in the live arrays for every body there is: a pool's copies, made ahead, come into play without growing them.
        if (++existing > live.Length) GrowLive(existing);
        rb.Tag = b;
        rb.BeginCollide += b.BeginHandler;
        rb.EndCollide += b.EndHandler;
        rb.MotionType = MotionType.Static;
        rb.Position = ParkPosition(b.Id);
        rb.Damping = (0f, 0f);
        if (rigidbody != null) rigidbody.Body = b;
        return b;
    }

    /// <summary>
    /// Engine bodies are made in batches, parked: made one by one between the scene's own objects they would
    /// lie scattered in memory, and the engine's narrow phase runs measurably slower over scattered bodies.
    /// </summary>
    private RigidBody TakeEngineBody()
    {
        if (spare.Count == 0) MakeSpare(Math.Clamp(created / 2, 64, 1024));
        return spare.Pop();
    }

    /// <summary>Makes spare engine bodies until at least <paramref name="count"/> wait (not more: retired ones count too).</summary>
    public void Reserve(int count)
    {
        if (spare.Count < count) MakeSpare(count - spare.Count);
    }

    private void MakeSpare(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var rb = world.CreateRigidBody();
            rb.MotionType = MotionType.Static;
            // A body rests below a speed in the engine's units: the same speed in ours.
            var (angular, linear) = rb.DeactivationThreshold;
            rb.DeactivationThreshold = (angular, linear * PhysicsMath.WorldScale);
            rb.Position = ParkPosition(-1 - i);
            spare.Push(rb);
        }
    }

    /// <summary>Takes a parked body out of the world for good; its engine body waits, shapeless and untagged, for the next one.</summary>
    public void Retire(PhysicsBody b)
    {
        b.Removed = true;
        b.Generation++;
        existing--;
        var rb = b.Body;
        rb.BeginCollide -= b.BeginHandler;
        rb.EndCollide -= b.EndHandler;
        rb.Tag = null;
        if (rb.AllowedMotion != MotionAxes.All) rb.AllowedMotion = MotionAxes.All;
        spare.Push(rb);
        if (b.Owner != null && b.Owner.Body == b) b.Owner.Body = null;
    }

    public void AddLive(PhysicsBody b)
    {
        int n = LiveCount;
        if (n == live.Length) GrowLive(n + 1);
        b.LiveIndex = n;
        live[n] = b;
        entries[n] = new SyncEntry { Transform = b.Transform, Seen = TransformSync.SeenVersion(b.Transform), Children = b.HasChildColliders };
        LiveCount = n + 1;
    }

    private void GrowLive(int atLeast)
    {
        int length = Math.Max(atLeast, live.Length * 2);
        Array.Resize(ref live, length);
        Array.Resize(ref entries, length);
    }

    public void RemoveLive(PhysicsBody b)
    {
        int i = b.LiveIndex;
        if (i < 0) return;
        int last = --LiveCount;
        var moved = live[last];
        live[i] = moved;
        entries[i] = entries[last];
        moved.LiveIndex = i;
        live[last] = null!;
        entries[last] = default;
        b.LiveIndex = -1;
    }
}
