/*
 * Checks the named effect clips and the bytes that WavEncoder makes of a clip. The theory fetches
 * one effect per name through AudioClips.Get and judges its samples, and a second test looks at
 * the exception for a name that is not there. The last test encodes three hand-made samples and
 * reads header and data back at fixed offsets.
 */
using System.Buffers.Binary;
using System.Text;
using Pelterfall.Engine.Audio;

namespace Pelterfall.Engine.Tests.Audio;

public class AudioClipsTests
{
    [Theory]
    [InlineData(AudioClips.Stretch)]
    [InlineData(AudioClips.Twang)]
    [InlineData(AudioClips.Hit)]
    [InlineData(AudioClips.Debris)]
    [InlineData(AudioClips.Coin)]
    [InlineData(AudioClips.Pop)]
    [InlineData(AudioClips.Stamp)]
    [InlineData(AudioClips.Whoosh)]
    public void EveryEffectIsAShortAudibleSoundThatEndsQuietly(string name)
    {
        var clip = AudioClips.Get(name);
        var samples = clip.Samples.ToArray();

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 1f);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        Assert.InRange(samples.Max(MathF.Abs), 0.5f, 1f);
        // The last sample is exactly zero, since a clip cut off at a louder value would end in an
        // audible click.
        Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void AnUnknownNameSaysWhichNamesThereAre()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => AudioClips.Get("kazoo"));
        Assert.Contains(AudioClips.Coin, e.Message);
    }

    [Fact]
    public void TheWavFormIs16BitMonoPcm()
    {
        var clip = new AudioClip("three", [0f, 1f, -1f], 8000);
        var wav = WavEncoder.Encode(clip);

        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 8000 samples × 1 channel × 2 bytes = 16000.
        Assert.Equal(16000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Full scale is 32767 both ways, so -1 becomes -32767 and not short.MinValue.
        short[] expected = [0, short.MaxValue, -short.MaxValue];
        for (int i = 0; i < 3; i++) Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }
}
