/*
 * Checks when an AudioSource counts as playing, with and without an audio device. Each test builds
 * its own TestHost, gets a source holding a half-second clip from Source, and steps frames of 0.01
 * s. Without a device the host's unscaled clock ends a sound, and SecondsUntilSilent measures how
 * long that took. With DeviceAttached set, the sound goes on until EndedOnDevice is called.
 */
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Step = 0.01f;

    // Half a second at pitch 1.
    private static readonly AudioClip HalfSecond = new("test", new float[50], 100);

    private static AudioSource Source(GameHost host)
    {
        var source = host.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = HalfSecond;
        return source;
    }

    /// <summary>Runs frames until the source falls silent; the real seconds that took.</summary>
    private static float SecondsUntilSilent(GameHost host, AudioSource source, float limit = 5f)
    {
        // The unscaled clock still moves at time scale 0. The limit ends the loop for a source
        // that never falls silent, so a test fails on the number and does not hang.
        double start = host.Time.UnscaledTimeExact;
        while (source.isPlaying && host.Time.UnscaledTimeExact - start < limit) host.Frame(Step);
        return (float)(host.Time.UnscaledTimeExact - start);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(10f, 0.5f / AudioSource.MaximumPitch)]
    public void Without_a_device_a_sound_lasts_its_length_over_its_pitch(float pitch, float seconds)
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.pitch = pitch;
        source.Play();
        Assert.True(source.isPlaying);
        // Silence is only seen between frames, so the tolerance is one and a half frames of 0.01
        // s. The pitch of 10 in the last case is held to MaximumPitch, which sets its expected
        // length.
        Assert.Equal(seconds, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void Sounds_run_in_real_time_whatever_the_time_scale()
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = 0f;
        var source = Source(t.Host);
        source.Play();
        Assert.Equal(0.5f, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void A_delayed_sound_counts_as_playing_from_the_request()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.PlayDelayed(1.1f);
        Assert.True(source.isPlaying);
        Assert.Equal(t.Host.Time.UnscaledTimeExact + 1.1, source.StartTime, 5);
        // 1.1 s of waiting plus 0.5 s of sound.
        Assert.Equal(1.6f, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void Changing_the_pitch_midway_plays_the_rest_at_the_new_speed()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.Play();
        // 20 frames of 0.01 s at pitch 1 use up 0.2 s of the clip.
        t.Host.RunFrames(20, Step);
        // 0.3 s of the clip is left; at pitch 2 that takes 0.15 s.
        source.pitch = 2f;
        Assert.Equal(0.15f, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void Stop_loop_and_switching_off_end_a_sound()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.loop = true;
        source.Play();
        // Four times the clip's length, so only the loop can keep it sounding.
        t.Host.RunSeconds(2f, Step);
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);

        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.isPlaying);
        // Switching the object off also takes the source out of the host's requests.
        Assert.Empty(t.Host.Audio.Requested);

        // A switched-off source stays silent.
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Playing_again_restarts_the_sound()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.Play();
        // After 0.4 s only 0.1 s would be left, so the full 0.5 s measured below shows that the
        // second Play began from the start.
        t.Host.RunFrames(40, Step);
        source.Play();
        Assert.Equal(2, source.PlayCount);
        Assert.Single(t.Host.Audio.Requested);
        Assert.Equal(0.5f, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void A_copy_of_a_sounding_object_starts_silent()
    {
        using var t = new TestHost();
        t.Host.Audio.DeviceAttached = true;
        var source = Source(t.Host);
        source.Play();
        // The copy is taken while the source sounds, yet neither the playing state nor the play
        // count may come along with it.
        var copy = t.Host.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        Assert.Equal(0, copy.PlayCount);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_does_nothing()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.clip = null;
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void With_a_device_a_sound_plays_until_the_device_ends_it()
    {
        using var t = new TestHost();
        t.Host.Audio.DeviceAttached = true;
        var source = Source(t.Host);
        source.Play();
        // Twice the clip's length: with a device attached the clock alone does not end the sound.
        t.Host.RunSeconds(1f, Step);
        Assert.True(source.isPlaying);

        source.EndedOnDevice();
        Assert.False(source.isPlaying);
        Assert.Empty(t.Host.Audio.Requested);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    public void Volume_stays_within_zero_and_one(float set, float expected)
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.volume = set;
        Assert.Equal(expected, source.volume);
    }
}
