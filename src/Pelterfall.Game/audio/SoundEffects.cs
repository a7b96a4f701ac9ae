/*
 * Maps fixed names to synthesized clips, which are built together the first time Get or Names is
 * used and shared by later callers.
 */
using Pelterfall.Engine.Audio;

/// <summary>The game's sound effects by name, made by the engine's synthesizer on first use.</summary>
public static class SoundEffects
{
    public const string Stretch = "stretch";
    public const string Twang = "twang";
    public const string Hit = "hit";
    public const string Debris = "debris";
    public const string Coin = "coin";
    public const string Pop = "pop";
    public const string Stamp = "stamp";
    public const string Whoosh = "whoosh";

    /// <summary>
    /// Lazy runs Synthesize once even if threads race for it, and an exception thrown there is kept
    /// and rethrown on later use.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(Synthesize);

    public static IEnumerable<string> Names => Clips.Value.Keys;

    /// <summary>
    /// Names match by exact case, so "Coin" throws where "coin" is found.
    /// </summary>
    public static AudioClip Get(string name) =>
        Clips.Value.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"No sound named '{name}'; there are: {string.Join(", ", Names)}.");

    private static IReadOnlyDictionary<string, AudioClip> Synthesize()
    {
        var makers = new (string Name, Func<float[]> Make)[]
        {
            (Stretch, EffectSynth.Stretch),
            (Twang, EffectSynth.Twang),
            (Hit, EffectSynth.Thud),
            (Debris, EffectSynth.Click),
            (Coin, EffectSynth.Ding),
            (Pop, EffectSynth.Pop),
            (Stamp, EffectSynth.Thump),
            (Whoosh, EffectSynth.Whoosh),
        };
        // Runs the makers right away, so the first use pays for the whole set. Two entries with
        // the same name would throw here.
        return makers.ToDictionary(m => m.Name, m => new AudioClip(m.Name, m.Make(), EffectSynth.SampleRate));
    }
}
