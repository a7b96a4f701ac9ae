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
        double start = host.Time.UnscaledTimeExact;
        while (source.isPlaying && host.Time.UnscaledTimeExact - start < limit) host.Frame(Step);
        return (float)(host.Time.UnscaledTimeExact - start);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(10f, 0.5f / AudioSource.MaximumPitch)]
    public void WithoutADeviceASoundLastsItsLengthOverItsPitch(float pitch, float seconds)
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.pitch = pitch;
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(seconds, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void SoundsRunInRealTimeWhateverTheTimeScale()
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = 0f;
        var source = Source(t.Host);
        source.Play();
        Assert.Equal(0.5f, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void ADelayedSoundCountsAsPlayingFromTheRequest()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.PlayDelayed(1.1f);
        Assert.True(source.isPlaying);
        Assert.Equal(t.Host.Time.UnscaledTimeExact + 1.1, source.StartTime, 5);
        Assert.Equal(1.6f, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void ChangingThePitchMidwayPlaysTheRestAtTheNewSpeed()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.Play();
        t.Host.RunFrames(20, Step);
        // 0.3 s of the clip is left; at pitch 2 that takes 0.15 s.
        source.pitch = 2f;
        Assert.Equal(0.15f, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void StopLoopAndSwitchingOffEndASound()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.loop = true;
        source.Play();
        t.Host.RunSeconds(2f, Step);
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);

        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Empty(t.Host.Audio.Requested);

        // A switched-off source stays silent.
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PlayingAgainRestartsTheSound()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.Play();
        t.Host.RunFrames(40, Step);
        source.Play();
        Assert.Equal(2, source.PlayCount);
        Assert.Single(t.Host.Audio.Requested);
        Assert.Equal(0.5f, SecondsUntilSilent(t.Host, source), 0.015f);
    }

    [Fact]
    public void ACopyOfASoundingObjectStartsSilent()
    {
        using var t = new TestHost();
        t.Host.Audio.DeviceAttached = true;
        var source = Source(t.Host);
        source.Play();
        var copy = t.Host.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        Assert.Equal(0, copy.PlayCount);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void ASourceWithoutAClipDoesNothing()
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.clip = null;
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void WithADeviceASoundPlaysUntilTheDeviceEndsIt()
    {
        using var t = new TestHost();
        t.Host.Audio.DeviceAttached = true;
        var source = Source(t.Host);
        source.Play();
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
    public void VolumeStaysWithinZeroAndOne(float set, float expected)
    {
        using var t = new TestHost();
        var source = Source(t.Host);
        source.volume = set;
        Assert.Equal(expected, source.volume);
    }
}
