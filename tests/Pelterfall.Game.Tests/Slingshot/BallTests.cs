using System.Numerics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Game.Tests.SlingshotAndBalls;

/// <summary>The balls in flight: hits, the one shake, the fire ball's blast, and the ways a ball goes back to its pool.</summary>
public class BallTests
{
    /// <summary>Takes the ball out of the slingshot's hands and sends it from a point at a velocity, without gravity.</summary>
    private static void Launch(SlingshotScene s, Vector3 from, Vector3 velocity, bool gravity = false)
    {
        s.Slingshot.canControl = false;
        s.Ball.Position = from;
        s.BallComponent.OnThrown();
        s.BallBody.UseGravity = gravity;
        s.BallBody.Velocity = velocity;
    }

    /// <summary>A box piece of full health that takes no damage of its own from the impact, only the ball's.</summary>
    private static Destructable Piece(SlingshotScene s, Vector3 centre, Vector3 size, int layer = Layers.Pieces)
    {
        s.Supply.damamge_power = 0f;
        return s.Wall(centre, size, layer).AddComponent<Destructable>();
    }

    /// <summary>Runs frames, noting where each spark was thrown out from and how many camera shakes began.</summary>
    private static (List<Vector3> Sparks, int Shakes) Watch(SlingshotScene s, float seconds)
    {
        var spark = s.BallComponent.impactParticles;
        var impulses = s.Host.Rendering;
        var sparks = new List<Vector3>();
        int shakes = 0;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            int particles = spark.Particles.Length, shaking = impulses.ActiveImpulseCount;
            s.Host.Frame();
            if (impulses.ActiveImpulseCount > shaking) shakes++;
            if (spark.Particles.Length <= particles) continue;
            // A new particle has flown for one frame from the point the spark was played at.
            var p = spark.Particles[^1];
            sparks.Add(p.Position - p.Velocity * s.Host.Time.DeltaTime);
        }
        return (sparks, shakes);
    }

    [Theory]
    [InlineData(Layers.Pieces, 1f, false)]
    [InlineData(Layers.Pieces, 1.01f, true)]
    [InlineData(Layers.Pieces, 4f, true)]
    [InlineData(0, 4f, false)]
    [InlineData(Layers.Debris, 4f, false)]
    public void A_hit_counts_on_a_piece_faster_than_one_unit_per_second(int layer, float speed, bool counts)
    {
        using var s = new SlingshotScene();
        var piece = Piece(s, new Vector3(-1f, 5f, 0f), new Vector3(0.2f, 1f, 1f), layer);
        Launch(s, new Vector3(0f, 5f, 0f), new Vector3(-speed, 0f, 0f));

        var (sparks, shakes) = Watch(s, 1.5f);

        int hits = counts ? 1 : 0;
        // The area damage of a ball's first contact with a piece asks for no speed.
        int area = layer == Layers.Pieces ? 1 : 0;
        Assert.Equal(hits, s.Play.hitSound.PlayCount);
        Assert.Equal(hits, sparks.Count);
        Assert.Equal(hits, shakes);
        Assert.Equal(100f - hits - area, piece.health);
    }

    [Fact]
    public void Two_hits_sound_and_spark_twice_and_shake_the_camera_once()
    {
        using var s = new SlingshotScene();
        // Off the play plane, to show the spark still comes forward to z = 2.
        const float z = -0.7f;
        var a = Piece(s, new Vector3(-1f, 5f, z), new Vector3(0.2f, 1f, 1f));
        var b = Piece(s, new Vector3(1f, 5f, z), new Vector3(0.2f, 1f, 1f));
        // It bounces off the left piece into the right one, then back too slowly to count.
        Launch(s, new Vector3(0f, 5f, z), new Vector3(-5f, 0f, 0f));

        var (sparks, shakes) = Watch(s, 4f);

        Assert.Equal(1, shakes);
        Assert.Equal(2, s.Play.hitSound.PlayCount);
        // The first contact also brings the area damage, once.
        Assert.Equal(98f, a.health);
        Assert.Equal(99f, b.health);
        Assert.Equal(2, sparks.Count);
        // On the struck faces, give or take how far one physics step carries the ball in.
        Assert.InRange(sparks[0].X, -1.01f, -0.89f);
        Assert.InRange(sparks[1].X, 0.89f, 1.01f);
        Assert.All(sparks, p => Assert.Equal(Ball.ImpactEffectZ, p.Z, 4));
    }

    [Fact]
    public void The_blast_reaches_every_piece_within_the_shop_radius()
    {
        using var s = new SlingshotScene();
        var hit = Piece(s, new Vector3(-1f, 5f, 0f), new Vector3(0.2f, 1f, 1f));
        var near = Piece(s, new Vector3(-1.3f, 5.3f, 0f), new Vector3(0.2f));
        var far = Piece(s, new Vector3(-2.5f, 5f, 0f), new Vector3(0.2f, 1f, 1f));
        Launch(s, new Vector3(0f, 5f, 0f), new Vector3(-3f, 0f, 0f));

        s.Host.RunSeconds(1f);

        // The struck piece also takes the area damage of the first contact, which reaches no further.
        Assert.Equal(98f, hit.health);
        Assert.Equal(99f, near.health);
        Assert.Equal(100f, far.health);
    }

    [Fact]
    public void A_fire_ball_explodes_once_per_use()
    {
        using var s = new SlingshotScene();
        s.Supply.spawnBall(s.Pools.Fireball, true);
        s.Host.Frame();
        var fire = s.Ball.GameObject.GetComponent<FireBall>()!;
        var hit = Piece(s, new Vector3(-1f, 5f, 0f), new Vector3(0.2f, 1f, 1f));
        var near = Piece(s, new Vector3(-1f, 6.2f, 0f), new Vector3(0.2f, 0.5f, 1f));

        Launch(s, new Vector3(0f, 5f, 0f), new Vector3(-3f, 0f, 0f));
        s.Host.RunSeconds(1f);

        // The ball's own hit takes 1 off the piece it strikes, the blast 100 off both.
        Assert.Equal(-1f, hit.health);
        Assert.Equal(0f, near.health);
        Assert.True(s.BallBody.IsKinematic);
        Assert.False(fire.mesh.GameObject.ActiveSelf);
        Assert.False(fire.trail.GameObject.ActiveSelf);
        Assert.False(s.Ball.GameObject.GetComponent<Pelterfall.Engine.Physics.Collider>()!.Enabled);
        s.Host.RunSeconds(2f);
        Assert.Equal(-1f, hit.health);
        // The explosion has died away by itself.
        Assert.False(fire.explosion.GameObject.ActiveSelf);

        s.BallComponent.doDespawn();
        Assert.True(fire.mesh.GameObject.ActiveSelf);
        Assert.True(fire.trail.GameObject.ActiveSelf);
        s.Supply.spawnBall(s.Pools.Fireball, true);
        Assert.Same(fire, s.Ball.GameObject.GetComponent<FireBall>());
        s.Host.Frame();
        var next = Piece(s, new Vector3(-1f, 9f, 0f), new Vector3(0.2f, 1f, 1f));
        Launch(s, new Vector3(0f, 9f, 0f), new Vector3(-3f, 0f, 0f));
        s.Host.RunSeconds(1f);
        Assert.Equal(-1f, next.health);
        Assert.True(fire.explosion.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_kill_box_takes_back_thrown_balls_only(bool thrown, bool staysOut)
    {
        using var s = new SlingshotScene();
        var ball = s.Ball.GameObject;
        s.Slingshot.canControl = false;
        s.Ball.Position = new Vector3(0f, PlaySpace.KillBoxY + 2f, 0f);
        if (thrown) s.BallComponent.OnThrown();
        // Falling either way: only the thrown state may send it back.
        else s.BallBody.IsKinematic = false;

        s.Host.RunSeconds(1f);

        Assert.Equal(staysOut, s.Pools.ballsPool[0].IsSpawned(ball));
        Assert.True(s.BallBody.IsKinematic || staysOut);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_thrown_ball_that_falls_past_fifty_units_goes_back_to_its_pool(bool thrown, bool staysOut)
    {
        using var s = new SlingshotScene();
        s.Host.Scenes.ActiveScene.AllObjects().First(o => o.GetComponent<KillBox>() != null).SetActive(false);
        var ball = s.Ball.GameObject;
        s.Slingshot.canControl = false;
        s.Ball.Position = new Vector3(0f, -49.99f, 0f);
        if (thrown) s.BallComponent.OnThrown();
        else s.BallBody.IsKinematic = false;

        s.Host.RunSeconds(0.5f);

        Assert.Equal(staysOut, s.Pools.ballsPool[0].IsSpawned(ball));
    }

    [Fact]
    public void A_ball_taken_again_from_its_pool_starts_afresh()
    {
        using var s = new SlingshotScene();
        var first = s.Ball.GameObject;
        Launch(s, new Vector3(0f, 5f, 0f), new Vector3(-3f, 0f, 0f));
        s.Host.RunFrames(10);
        s.BallComponent.doDespawn();

        // The pool hands out the copy it got back last.
        s.Supply.spawnBall(s.Pools.ballsPool[0], false);

        Assert.Same(first, s.Ball.GameObject);
        Assert.Equal(BallState.beforeThrown, s.BallComponent.State);
        Assert.True(s.BallBody.IsKinematic);
        Assert.Equal(0, s.BallComponent.trailRenderer.Points.Length);
        Assert.False(s.BallComponent.trailRenderer.emitting);
    }
}
