/*
 * Pairs samples with their rate, which together give the length: 22050 samples at 44100 last 0.5
 * s.
 */
namespace Pelterfall.Engine.Audio;

/// <summary>A sound as mono PCM samples from −1 to 1.</summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        // Length divides by the rate, so zero is refused here.
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        Name = name;
        // The array is kept, not copied: later writes to it show in Samples.
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
