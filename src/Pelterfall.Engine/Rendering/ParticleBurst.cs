using System.Numerics;
using System.Runtime.InteropServices;

namespace Pelterfall.Engine.Rendering;

/// <summary>One flying particle of a burst.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>From 1 when born to 0 when it dies; particles shrink by it.</summary>
    public readonly float Remaining => Lifetime <= 0f ? 0f : Math.Clamp(1f - Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A puff of small particles thrown out from the object in all directions when played, falling
/// under gravity and shrinking away. Simulated here, so it behaves the same with or without a window.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private const float Gravity = 9.81f;
    private List<Particle> particles = new();
    private Random? random;

    /// <summary>Particles thrown out per play.</summary>
    public int count = 20;

    public Color color = Color.White;

    /// <summary>Seconds each particle lives, varied by up to a third either way.</summary>
    public float lifetime = 0.6f;

    /// <summary>Top launch speed in units per second; each particle gets between half and all of it.</summary>
    public float speed = 3f;

    /// <summary>Side of a new particle's cube in world units.</summary>
    public float size = 0.08f;

    public float gravityScale = 1f;

    public bool playOnStart;

    public bool isPlaying => particles.Count > 0;

    public ReadOnlySpan<Particle> Particles => CollectionsMarshal.AsSpan(particles);

    /// <summary>Throws out a new burst at the object's position; particles still flying keep flying.</summary>
    public void Play()
    {
        // Particles are only a look: their own numbers keep the game's random sequence untouched.
        random ??= new Random(unchecked((int)CreationIndex));
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var direction = RandomDirection(random);
            particles.Add(new Particle
            {
                Position = origin,
                Velocity = direction * speed * (0.5f + 0.5f * random.NextSingle()),
                Lifetime = lifetime * (2f / 3f + 2f / 3f * random.NextSingle()),
            });
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop() => particles.Clear();

    protected internal override void OnStart()
    {
        if (playOnStart) Play();
    }

    protected internal override void OnUpdate()
    {
        float dt = Host.Time.DeltaTime;
        var fall = new Vector3(0f, -Gravity * gravityScale * dt, 0f);
        var span = CollectionsMarshal.AsSpan(particles);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var p = span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            span[kept++] = p;
        }
        particles.RemoveRange(kept, particles.Count - kept);
    }

    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    private protected override void Join(RenderWorld world) => world.Particles.Add(this);

    private protected override void Leave(RenderWorld world) => world.Particles.Remove(this);

    // A pooled copy (a ball's impact puff) gets its random source and room for the bursts in the air at once when it is
    // made, not at its first hits: a ball bouncing among box pieces strikes several times within a burst's life. The
    // seed is the same one its first play would take.
    private const int BurstsInTheAir = 6;

    private protected override void AfterCopy()
    {
        particles = new List<Particle>(BurstsInTheAir * count);
        random = new Random(unchecked((int)CreationIndex));
    }
}
