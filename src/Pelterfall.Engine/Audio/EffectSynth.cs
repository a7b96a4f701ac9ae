namespace Pelterfall.Engine.Audio;

/// <summary>
/// Makes short sound effects from oscillators, noise and filters, so that a game can ship without
/// sound files: each voice returns mono samples at <see cref="SampleRate"/>.
/// </summary>
public static class EffectSynth
{
    public const int SampleRate = 44100;

    /// <summary>The slingshot's release: a band snapping back, its pitch settling as it rings out.</summary>
    public static float[] Twang()
    {
        var noise = new Noise(1);
        return Render(0.38f, 0.9f, (t, phase) =>
        {
            float pitch = 165f * (1f + 0.7f * MathF.Exp(-t * 28f));
            phase.Advance(pitch);
            float s = 0f;
            for (int n = 1; n <= 6; n++) s += MathF.Sin(phase.Value * n) / n * MathF.Exp(-t * (6f + 5f * n));
            return s + noise.Next() * 0.6f * MathF.Exp(-t * 400f);
        });
    }

    /// <summary>The slingshot's pull: a band creaking as it stretches, rising in pitch.</summary>
    public static float[] Stretch()
    {
        const float length = 0.45f;
        var smooth = new LowPass(2200f);
        return Render(length, 0.55f, (t, phase) =>
        {
            phase.Advance(90f + 170f * (t / length));
            float saw = 0f;
            for (int n = 1; n <= 5; n++) saw += MathF.Sin(phase.Value * n) / n;
            float creak = 0.55f + 0.45f * MathF.Sin(MathF.Tau * 32f * t);
            return smooth.Next(saw * creak) * Hump(t / length);
        });
    }

    /// <summary>A ball striking the structure: a low knock with a dull body.</summary>
    public static float[] Thud()
    {
        var noise = new Noise(2);
        var body = new LowPass(700f);
        return Render(0.3f, 0.9f, (t, phase) =>
        {
            phase.Advance(50f + 100f * MathF.Exp(-t * 25f));
            return MathF.Sin(phase.Value) * MathF.Exp(-t * 14f) + body.Next(noise.Next()) * 1.5f * MathF.Exp(-t * 40f);
        });
    }

    /// <summary>A small cube landing: a short wooden tick.</summary>
    public static float[] Click()
    {
        var noise = new Noise(3);
        var band = new BandPass(1400f, 3f);
        return Render(0.05f, 0.7f, (t, phase) =>
        {
            phase.Advance(620f);
            return band.Next(noise.Next()) * MathF.Exp(-t * 160f) + 0.5f * MathF.Sin(phase.Value) * MathF.Exp(-t * 110f);
        });
    }

    /// <summary>A coin: two bright bell notes, the second ringing on.</summary>
    public static float[] Ding()
    {
        const float secondAt = 0.075f;
        return Render(0.6f, 0.8f, (t, phase) =>
        {
            bool second = t >= secondAt;
            float f = second ? 1318.5f : 987.8f;
            float local = second ? t - secondAt : t;
            phase.Advance(f);
            float bell = MathF.Sin(phase.Value) + 0.35f * MathF.Sin(phase.Value * 2f) + 0.15f * MathF.Sin(phase.Value * 3f);
            return bell * MathF.Exp(-local * (second ? 7f : 30f)) * MathF.Min(1f, local * 800f);
        });
    }

    /// <summary>A cheerful pop: a quick falling blip.</summary>
    public static float[] Pop()
    {
        var noise = new Noise(4);
        return Render(0.12f, 0.85f, (t, phase) =>
        {
            phase.Advance(180f + 800f * MathF.Exp(-t * 45f));
            return MathF.Sin(phase.Value) * MathF.Exp(-t * 30f) + noise.Next() * 0.3f * MathF.Exp(-t * 600f);
        });
    }

    /// <summary>The fail stamp landing: a heavy, deep thump with a slap on top.</summary>
    public static float[] Thump()
    {
        var noise = new Noise(5);
        var body = new LowPass(380f);
        var slap = new BandPass(1800f, 1.5f);
        return Render(0.55f, 0.95f, (t, phase) =>
        {
            phase.Advance(38f + 60f * MathF.Exp(-t * 18f));
            float n = noise.Next();
            return MathF.Sin(phase.Value) * MathF.Exp(-t * 7f)
                + body.Next(n) * 2.5f * MathF.Exp(-t * 22f)
                + slap.Next(n) * 0.8f * MathF.Exp(-t * 90f);
        });
    }

    /// <summary>Something sweeping past: noise through a band that rises and falls.</summary>
    public static float[] Whoosh()
    {
        const float length = 0.5f;
        var noise = new Noise(6);
        var band = new BandPass(400f, 1.2f);
        return Render(length, 0.7f, (t, _) =>
        {
            float u = t / length;
            band.Tune(300f + 2200f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)));
            return band.Next(noise.Next()) * Hump(u);
        });
    }

    /// <summary>A smooth rise and fall over 0 ≤ u ≤ 1.</summary>
    private static float Hump(float u)
    {
        float s = MathF.Sin(MathF.PI * Math.Clamp(u, 0f, 1f));
        return s * s;
    }

    private static float[] Render(float seconds, float peak, Func<float, Phase, float> sample)
    {
        var output = new float[(int)(seconds * SampleRate)];
        var phase = new Phase();
        float loudest = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = sample((float)i / SampleRate, phase);
            loudest = MathF.Max(loudest, MathF.Abs(output[i]));
        }
        // A short fade at the end so no effect stops on a click.
        int fade = Math.Min(output.Length, SampleRate / 200);
        for (int i = 0; i < fade; i++) output[output.Length - 1 - i] *= (float)i / fade;
        float gain = loudest > 0f ? peak / loudest : 0f;
        for (int i = 0; i < output.Length; i++) output[i] *= gain;
        return output;
    }

    /// <summary>An oscillator's angle, advanced one sample at a time so its frequency may glide.</summary>
    private sealed class Phase
    {
        public float Value { get; private set; }

        public void Advance(float frequency) => Value = (Value + MathF.Tau * frequency / SampleRate) % (MathF.Tau * 64f);
    }

    /// <summary>White noise from a fixed seed, so every run makes the same sounds.</summary>
    private sealed class Noise(uint seed)
    {
        private uint state = seed * 2654435761u + 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    private sealed class LowPass(float cutoff)
    {
        private readonly float k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        private float y;

        public float Next(float x) => y += k * (x - y);
    }

    /// <summary>A state-variable band-pass; <paramref name="q"/> narrows the band.</summary>
    private sealed class BandPass(float centre, float q)
    {
        private readonly float damping = 1f / q;
        private float f = Coefficient(centre);
        private float low;
        private float band;

        public void Tune(float centre) => f = Coefficient(centre);

        public float Next(float x)
        {
            low += f * band;
            float high = x - low - damping * band;
            band += f * high;
            return band;
        }

        private static float Coefficient(float centre) => 2f * MathF.Sin(MathF.PI * MathF.Min(centre, SampleRate / 6f) / SampleRate);
    }
}
