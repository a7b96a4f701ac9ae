/*
 * Encodes a clip of three samples with WavEncoder and reads the result back field by field,
 * little-endian, at the fixed offsets of a 44-byte WAV header followed by the samples.
 */
using System.Buffers.Binary;
using System.Text;
using Pelterfall.Engine.Audio;

namespace Pelterfall.Engine.Tests.Audio;

public class WavEncoderTests
{
    [Fact]
    public void The_wav_form_is_16_bit_mono_pcm()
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
        // 8000 samples a second × 2 bytes in one channel.
        Assert.Equal(16000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // The samples 0, 1 and -1 scale by 32767, so the negative end stops one short of
        // short.MinValue.
        short[] expected = [0, short.MaxValue, -short.MaxValue];
        for (int i = 0; i < 3; i++) Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }
}
