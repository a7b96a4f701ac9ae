/*
 * Checks ParticleBurst and WorldText through a TestHost, which stands in for a running game. Each
 * test builds an object, sets its fields, advances host time and then reads the visible result
 * back. Spreads are random, so particle tests assert ranges and averages instead of exact values.
 */
using System.Numerics;
using Pelterfall.Engine.Rendering;

namespace Pelterfall.Engine.Tests.Rendering;

public class ParticleAndTextTests
{
    [Fact]
    public void A_burst_flies_out_falls_and_is_gone_after_its_longest_life()
    {
        using var t = new TestHost();
        var burst = t.Host.CreateObject("spark").AddComponent<ParticleBurst>();
        burst.Transform.Position = new Vector3(0, 3, 2);
        burst.count = 30;
        burst.lifetime = 0.6f;
        burst.speed = 4f;
        t.Host.Frame();

        burst.Play();
        Assert.Equal(30, burst.Particles.Length);
        // Launch speeds run from half of speed to all of it, here 2 to 4; the small margin absorbs
        // float rounding in Length.
        Assert.All(burst.Particles.ToArray(), p => Assert.InRange(p.Velocity.Length(), 2f - 1e-4f, 4f + 1e-4f));
        float meanHeight = burst.Particles.ToArray().Average(p => p.Velocity.Y);
        t.Host.RunSeconds(0.3f);
        Assert.True(burst.Particles.ToArray().Average(p => p.Velocity.Y) < meanHeight - 2f, "gravity pulls them down");

        // The second burst starts while particles of the first still live, so the count must pass
        // 30 instead of restarting at 30.
        burst.Play();
        Assert.True(burst.Particles.Length > 30);
        // The longest life is a third above lifetime: 0.6 * 4 / 3 = 0.8 s, plus 0.05 s so the last
        // frame lands beyond it.
        t.Host.RunSeconds(0.6f * 4f / 3f + 0.05f);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void Particles_leave_the_games_random_numbers_alone()
    {
        using var a = new TestHost(seed: 7);
        using var b = new TestHost(seed: 7);
        var burst = a.Host.CreateObject("spark").AddComponent<ParticleBurst>();
        a.Host.Frame();
        burst.Play();
        // Only host a played a burst, so equal draws from equal seeds show that Play took nothing
        // from Host.Random.
        Assert.Equal(b.Host.Random.Range(0, 1_000_000), a.Host.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_burst_can_play_on_its_first_frame()
    {
        using var t = new TestHost();
        var burst = t.Host.CreateObject("spark").AddComponent<ParticleBurst>();
        burst.playOnStart = true;
        t.Host.Frame();
        Assert.True(burst.isPlaying);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Text_alpha_stays_within_zero_and_one_over_the_face_colour(float alpha, float expected)
    {
        using var t = new TestHost();
        var text = t.Host.CreateObject("reward").AddComponent<WorldText>();
        text.faceColor = new Color(1, 0.5f, 0, 0.8f);
        text.Alpha = alpha;
        Assert.Equal(expected, text.Alpha);
        Assert.Equal(0.8f * expected, text.DrawColor.A, 5);
        Assert.Equal(0.5f, text.DrawColor.G);
    }
}
