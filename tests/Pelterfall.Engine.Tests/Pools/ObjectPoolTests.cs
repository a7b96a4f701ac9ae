/*
 * These tests cover the life of pooled copies: spawning, parking, reuse, taking back in bulk, and
 * what happens to them when their scene goes. A template built from Probe components writes each
 * callback into a shared Journal, so a test can compare the exact order of calls, clearing the
 * journal first where only later ones matter. Copies that are not out wait under the pool's Holder
 * object, and the tests read the parent, the counts and the active flags to tell the two states
 * apart. The last tests add bodies and colliders, and check that pooling keeps the physics world
 * in step.
 */
using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Pools;

public class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so host, pools and journal are
    /// never carried from one to the next.
    /// </summary>
    private readonly TestHost test = new();
    private readonly Journal journal = new();

    private GameHost Host => test.Host;

    public void Dispose() => test.Dispose();

    /// <summary>Shared by every copy: the cloner keeps plain object references.</summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>
    /// Writes a line such as "root.spawned" for each callback, and adds " (off)" when its object is
    /// inactive in the hierarchy at that moment. The suffix lets a test see whether a callback ran
    /// before or after the object was switched off.
    /// </summary>
    private sealed class Probe : Component
    {
        public Journal journal = null!;
        public string tag = "";

        private void Note(string what) =>
            journal.Lines.Add($"{tag}.{what}{(GameObject.ActiveInHierarchy ? "" : " (off)")}");

        protected internal override void OnCreated() => Note("created");
        protected internal override void OnActivated() => Note("activated");
        protected internal override void OnDeactivated() => Note("deactivated");
        protected internal override void OnSpawned() => Note("spawned");
        protected internal override void OnDespawned() => Note("despawned");
    }

    /// <summary>
    /// Builds a parent and a child with one probe each, tagged "root" and "child", so the journal
    /// shows the order across a hierarchy. The default scale differs on each axis, so that swapped
    /// or lost axes would show.
    /// </summary>
    private GameObject Template(string name = "ball", Vector3? scale = null)
    {
        var template = Host.CreateTemplate(name);
        template.Transform.LocalScale = scale ?? new Vector3(0.5f, 0.25f, 2f);
        var probe = template.AddComponent<Probe>();
        probe.journal = journal;
        probe.tag = "root";
        var child = Host.CreateTemplate("glow", template.Transform);
        var childProbe = child.AddComponent<Probe>();
        childProbe.journal = journal;
        childProbe.tag = "child";
        return template;
    }

    /// <summary>
    /// Positions that went through a parent's rotation and scale come back with rounding errors, so
    /// they are compared by distance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_spawn_under_a_turned_and_scaled_parent_keeps_the_world_pose_and_the_template_scale()
    {
        var pool = new ObjectPool(Template());
        var parent = Host.CreateObject("tray").Transform;
        parent.Position = new Vector3(5, -1, 2);
        parent.EulerAngles = new Vector3(0, 90, 30);
        parent.LocalScale = new Vector3(2, 3, 4);
        var rotation = EulerMath.FromEuler(10, 20, 30);

        var ball = pool.Spawn(new Vector3(1, 2, 3), rotation, parent);

        Assert.Same(parent, ball.Transform.Parent);
        AssertNear(new Vector3(1, 2, 3), ball.Transform.Position);
        // A quaternion and its negative stand for the same rotation, so the sign of the dot
        // product is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, ball.Transform.Rotation)) > 0.9999f);
        // Only the pose is given in world space. The template's scale is kept as the local one, so
        // under this parent the ball's size in the world changes with the tray's scale.
        Assert.Equal(new Vector3(0.5f, 0.25f, 2f), ball.Transform.LocalScale);
        Assert.True(ball.ActiveInHierarchy);
        Assert.True(pool.IsSpawned(ball));
    }

    [Fact]
    public void A_spawn_without_a_parent_lands_at_the_scene_root()
    {
        var pool = new ObjectPool(Template());
        var ball = pool.Spawn(new Vector3(0, 4, 0), Quaternion.Identity);
        Assert.Null(ball.Transform.Parent);
        Assert.Contains(ball, Host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Components_hear_spawned_after_activation_and_despawned_before_deactivation()
    {
        var pool = new ObjectPool(Template());

        var ball = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        // The spawned calls come only after the whole hierarchy is active, so a component handling
        // one can rely on its children being in play.
        Assert.Equal(new[]
        {
            "root.created", "root.activated", "child.created", "child.activated", "root.spawned", "child.spawned",
        }, journal.Lines);

        journal.Lines.Clear();
        Assert.True(pool.Despawn(ball));
        // The despawned calls run while the copy is still active, and the deactivated ones once it
        // is off, as the suffix shows.
        Assert.Equal(new[] { "root.despawned", "child.despawned", "root.deactivated (off)", "child.deactivated (off)" }, journal.Lines);
        Assert.False(ball.ActiveSelf);
        Assert.Same(pool.Holder.Transform, ball.Transform.Parent);
        Assert.False(pool.IsSpawned(ball));

        journal.Lines.Clear();
        var again = pool.Spawn(Vector3.One, Quaternion.Identity);
        Assert.Same(ball, again);
        // A reused copy is activated again but not created again, so one-time setup belongs in the
        // created callback and setup for each use in the spawned one.
        Assert.Equal(new[] { "root.activated", "child.activated", "root.spawned", "child.spawned" }, journal.Lines);
    }

    [Fact]
    public void Despawning_something_not_out_from_this_pool_does_nothing()
    {
        var pool = new ObjectPool(Template("ball"));
        var other = new ObjectPool(Template("coin"));
        var ball = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var coin = other.Spawn(Vector3.Zero, Quaternion.Identity);
        pool.Despawn(ball);
        journal.Lines.Clear();

        // Three refusals: a copy already taken back, a copy that is out from another pool, and an
        // object from no pool. Each returns false, and neither the journal nor the coin changes.
        Assert.False(pool.Despawn(ball));
        Assert.False(pool.Despawn(coin));
        Assert.False(pool.Despawn(Host.CreateObject("stranger")));

        Assert.Empty(journal.Lines);
        Assert.True(coin.ActiveSelf);
    }

    [Fact]
    public void Prewarmed_copies_wait_without_callbacks_and_are_used_before_new_ones()
    {
        var pool = new ObjectPool(Template(), prewarm: 3);

        Assert.Equal(3, pool.AvailableCount);
        // Not even the created callback has run for a prewarmed copy; it comes with the first
        // spawn.
        Assert.Empty(journal.Lines);
        Assert.Equal(3, pool.Holder.Transform.ChildCount);

        // ToList makes the spawns happen here and once only. Left lazy, the query would spawn
        // again at each reading.
        var spawned = Enumerable.Range(0, 3).Select(_ => pool.Spawn(Vector3.Zero, Quaternion.Identity)).ToList();
        Assert.Equal(0, pool.AvailableCount);
        Assert.Equal(3, pool.SpawnedCount);
        Assert.Equal(0, pool.Holder.Transform.ChildCount);

        pool.Despawn(spawned[1]);
        // The pool has just this one copy waiting, so it must be the one handed out; the next
        // spawn finds none and makes a new copy.
        Assert.Same(spawned[1], pool.Spawn(Vector3.Zero, Quaternion.Identity));
        var fourth = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.DoesNotContain(fourth, spawned);
    }

    [Fact]
    public void Despawn_all_takes_back_every_copy_once_and_skips_destroyed_ones()
    {
        var pool = new ObjectPool(Template());
        var copies = Enumerable.Range(0, 4).Select(i => pool.Spawn(new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        pool.Despawn(copies[0]);
        Host.Destroy(copies[3]);
        Host.Frame();
        journal.Lines.Clear();

        // Of four copies, the first is already parked and the last destroyed, so two are left to
        // take back. That gives two despawned lines and three copies available.
        pool.DespawnAll();

        Assert.Equal(2, journal.Lines.Count(l => l == "root.despawned"));
        Assert.Equal(0, pool.SpawnedCount);
        Assert.Equal(3, pool.AvailableCount);
        Assert.All(copies.Take(3), c => Assert.False(c.ActiveSelf));
        Assert.Equal(0, Host.Log.FaultCount);
    }

    [Fact]
    public void The_host_takes_back_what_is_out_of_every_pool()
    {
        var balls = new ObjectPool(Template("ball"));
        var coins = new ObjectPool(Template("coin"));
        var ball = balls.Spawn(Vector3.Zero, Quaternion.Identity);
        var coin = coins.Spawn(Vector3.Zero, Quaternion.Identity);

        Host.Pools.DespawnAll();

        // The test never hands its pools to the host, so the count shows that a pool becomes known
        // to it on construction.
        Assert.Equal(2, Host.Pools.Count);
        Assert.False(balls.IsSpawned(ball));
        Assert.False(coins.IsSpawned(coin));
        Assert.False(ball.ActiveSelf || coin.ActiveSelf);
    }

    [Fact]
    public void The_host_takes_back_a_bounded_number_at_a_time_pool_by_pool_until_nothing_is_out()
    {
        var balls = new ObjectPool(Template("ball"));
        var coins = new ObjectPool(Template("coin"));
        var out1 = Enumerable.Range(0, 5).Select(_ => balls.Spawn(Vector3.Zero, Quaternion.Identity)).ToList();
        var out2 = Enumerable.Range(0, 3).Select(_ => coins.Spawn(Vector3.Zero, Quaternion.Identity)).ToList();
        journal.Lines.Clear();

        // The result is the number still out over all pools, not the number taken back: eight are
        // out, four go, four remain. The first pool is emptied before the next is touched, hence
        // one ball and three coins.
        Assert.Equal(4, Host.Pools.DespawnSome(4));
        Assert.Equal((1, 3), (balls.SpawnedCount, coins.SpawnedCount));
        // The bound is shared across pools: the last ball and two coins use up the three, leaving
        // one coin. The next call may take more than is left and simply reaches zero.
        Assert.Equal(1, Host.Pools.DespawnSome(3));
        Assert.Equal((0, 1), (balls.SpawnedCount, coins.SpawnedCount));
        Assert.Equal(0, Host.Pools.DespawnSome(3));

        Assert.Equal(8, journal.Lines.Count(l => l == "root.despawned"));
        Assert.All(out1.Concat(out2), c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_copy_knows_its_pool()
    {
        var balls = new ObjectPool(Template("ball"), prewarm: 1);
        var coins = new ObjectPool(Template("coin"));
        var ball = balls.Spawn(Vector3.Zero, Quaternion.Identity);
        var coin = coins.Spawn(Vector3.Zero, Quaternion.Identity);

        Assert.Same(balls, ObjectPool.PoolOf(ball));
        Assert.Same(coins, ObjectPool.PoolOf(coin));
        // The template itself belongs to no pool, and neither does a plain clone of a copy, so the
        // link to the pool is not passed on by instantiating.
        Assert.Null(ObjectPool.PoolOf(balls.Template));
        Assert.Null(ObjectPool.PoolOf(Host.Instantiate(ball)));

        ObjectPool.PoolOf(coin)!.Despawn(coin);
        Assert.False(coins.IsSpawned(coin));
    }

    [Fact]
    public void A_pool_outliving_its_scene_parks_under_a_new_holder()
    {
        var pool = new ObjectPool(Template(), prewarm: 2);
        pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var oldHolder = pool.Holder;
        Host.Scenes.AddToBuild(new SceneDefinition("next", _ => { }));
        // Loading the next scene takes the old holder, the parked copy and the one in play with
        // it, so both counts drop to zero though the pool object lives on.
        Host.Scenes.LoadNow(0);

        Assert.Equal(0, pool.AvailableCount);
        Assert.Equal(0, pool.SpawnedCount);
        var ball = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        pool.Despawn(ball);

        Assert.True(ball.IsAlive);
        // The pool makes itself a new holder in the scene that is now active, so copies are not
        // parked under a destroyed object.
        Assert.NotSame(oldHolder, pool.Holder);
        Assert.Same(Host.Scenes.ActiveScene, pool.Holder.Scene);
        Assert.Same(pool.Holder.Transform, ball.Transform.Parent);
    }

    [Fact]
    public void A_pool_under_a_handover_name_takes_on_the_copies_parked_by_the_last_scene_and_makes_only_the_rest()
    {
        var first = new ObjectPool(Template(), handoverName: "balls");
        var parked = Enumerable.Range(0, 3).Select(_ => first.Spawn(Vector3.Zero, Quaternion.Identity)).ToList();
        var stillOut = parked[2];
        parked.RemoveAt(2);
        foreach (var ball in parked) first.Despawn(ball);
        ObjectPool? next = null;
        // The second pool is made while the next scene is being built, so the variable is set only
        // once LoadNow has run.
        Host.Scenes.AddToBuild(new SceneDefinition("next", _ => next = new ObjectPool(Template(), prewarm: 3, handoverName: "balls")));

        Host.Scenes.LoadNow(0);
        journal.Lines.Clear();

        Assert.False(stillOut.IsAlive);
        Assert.Equal(0, first.AvailableCount);
        // Two parked copies were taken over and one was made to reach the prewarm of three. The
        // copy still out was not handed over; it went with its scene.
        Assert.Equal(3, next!.AvailableCount);
        // The holder sits in the persistent scene, which is what lets parked copies outlast the
        // change of scene.
        Assert.Same(Host.Scenes.Persistent, next.Holder.Scene);
        Assert.All(parked, ball => Assert.Same(next, ObjectPool.PoolOf(ball)));
        var taken = Enumerable.Range(0, 3).Select(_ => next.Spawn(Vector3.Zero, Quaternion.Identity)).ToList();
        // Assert.Subset takes the larger set first: both parked copies must be among the three
        // taken, and the line below finds exactly one that is new.
        Assert.Subset(taken.ToHashSet(), parked.ToHashSet());
        Assert.Single(taken.Except(parked));
        Assert.Contains("root.spawned", journal.Lines);
        Assert.True(next.Despawn(taken[0]));
        Assert.Same(next.Holder.Transform, taken[0].Transform.Parent);
    }

    [Fact]
    public void A_second_pool_under_a_handover_name_in_one_scene_is_refused()
    {
        var pool = new ObjectPool(Template(), handoverName: "balls");
        pool.Spawn(Vector3.Zero, Quaternion.Identity);

        // The first pool still serves the running scene, so there is nothing to hand over yet and
        // the constructor throws.
        Assert.Throws<InvalidOperationException>(() => new ObjectPool(Template(), handoverName: "balls"));
    }

    /// <summary>
    /// Keeps the position seen at each activation, which the final pose alone would not reveal.
    /// </summary>
    private sealed class PlaceProbe : Component
    {
        public readonly List<Vector3> ActivatedAt = new();

        protected internal override void OnActivated() => ActivatedAt.Add(Transform.Position);
    }

    // A copy that came into play where the holder is and then jumped would drag a body along that jump.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_copy_comes_into_play_already_at_its_spawn_pose(int prewarm)
    {
        var template = Host.CreateTemplate("voxel");
        template.AddComponent<PlaceProbe>();
        var pool = new ObjectPool(template, prewarm);
        var wall = Host.CreateObject("wall").Transform;
        var target = new Vector3(7f, 3f, -2f);

        var copy = pool.Spawn(target, Quaternion.Identity, wall);

        // Assert.Single returns the one entry, so this also shows that the copy was activated just
        // once.
        var seen = Assert.Single(copy.GetComponent<PlaceProbe>()!.ActivatedAt);
        AssertNear(target, seen);
    }

    // Prewarmed copies come into play on engine bodies and boxes made ahead; a spawn must still put the solid box where the copy is,
    // at the size its new parent gives it (and no box for a switched-off collider), and a despawn must take it away.
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    public void A_spawned_piece_is_solid_at_its_spot_and_size_and_gone_once_taken_back(int prewarm, bool colliderOn)
    {
        var template = Host.CreateTemplate("piece");
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<BoxCollider>().Enabled = colliderOn;
        var pool = new ObjectPool(template, prewarm);
        var wall = Host.CreateObject("wall").Transform;
        wall.Position = new Vector3(2f, 0f, 0f);
        wall.LocalScale = new Vector3(0.5f);

        var pieces = new List<GameObject>();
        // One more piece than was prewarmed, so the last is always made on demand. With a prewarm
        // of 3 the pieces stand at x = 2, 4, 6 and 8, and both kinds go through the same checks.
        for (int i = 0; i < prewarm + 1; i++) pieces.Add(pool.Spawn(new Vector3(2f + i * 2f, 1f, 0f), Quaternion.Identity, wall));
        Host.Frame();

        for (int i = 0; i < pieces.Count; i++)
        {
            bool hitSomething = Host.Physics.Raycast(new Vector3(2f + i * 2f, 1f, -3f), Vector3.UnitZ, out var hit);
            Assert.True(hitSomething == colliderOn, $"piece {i}: hit {hitSomething}");
            if (!colliderOn) continue;
            Assert.Same(pieces[i], hit.Collider.GameObject);
            // A unit box at half scale: its near face is a quarter in front of its centre.
            Assert.Equal(2.75f, hit.Distance, 3);
        }

        // A ball dropped on the last piece lands on its top face, or falls through a switched-off one.
        var ball = Host.CreateObject("ball");
        ball.Transform.Position = new Vector3(2f + prewarm * 2f, 2f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        for (int f = 0; f < 60; f++) Host.Frame();
        float y = ball.Transform.Position.Y;
        // The piece's centre is at 1, its half height 0.25 and the ball's radius 0.1, so the ball
        // rests at 1.35.
        Assert.True(colliderOn ? Math.Abs(y - 1.35f) < 0.05f : y < 0f, $"ball at {y}");
        Host.Destroy(ball);

        foreach (var piece in pieces) pool.Despawn(piece);
        Host.Frame();
        Assert.False(Host.Physics.Raycast(new Vector3(2f, 1f, -3f), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Copies_destroyed_before_their_first_time_out_hand_their_physics_bodies_back()
    {
        var template = Host.CreateTemplate("coin");
        template.AddComponent<Rigidbody>();
        template.AddComponent<SphereCollider>();
        var rim = Host.CreateTemplate("rim", template.Transform);
        rim.AddComponent<BoxCollider>();

        // A level's pool whose copies never came out, gone with its scene.
        int EngineBodiesAfterOnePool()
        {
            var pool = new ObjectPool(template, prewarm: 20);
            // The parked copies are children of the holder and go with it, without ever having
            // been activated.
            Host.Destroy(pool.Holder);
            Host.Frame();
            return Host.Physics.Jitter.RigidBodies.Count;
        }

        // The count after the first pool is the measure for the rest: if destroyed copies kept
        // their bodies, each further pool of twenty would raise it.
        int first = EngineBodiesAfterOnePool();
        Assert.Equal([first, first, first], [EngineBodiesAfterOnePool(), EngineBodiesAfterOnePool(), EngineBodiesAfterOnePool()]);

        // The bodies handed back serve the next pool's copies, which still come into play whole.
        var next = new ObjectPool(template, prewarm: 20);
        var copy = next.Spawn(new Vector3(0f, 3f, 0f), Quaternion.Identity);
        Host.RunFrames(10);
        Assert.True(copy.Transform.Position.Y < 3f, "the copy did not fall");
        Assert.True(copy.GetComponent<SphereCollider>()!.IsInWorld);
        Assert.True(copy.Transform.GetChild(0).GameObject.GetComponent<BoxCollider>()!.IsInWorld);
        // The same count with twenty copies alive shows that it already included the bodies
        // waiting for reuse, and that the new pool added none.
        Assert.Equal(first, Host.Physics.Jitter.RigidBodies.Count);
    }
}
