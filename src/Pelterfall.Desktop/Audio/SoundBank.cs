/*
 * Makes a device sound the first time a clip is asked for and hands out the same one until Dispose
 * unloads them all.
 */
using Pelterfall.Engine.Audio;
using Raylib_cs;

namespace Pelterfall.Desktop.Audio;

/// <summary>One device sound per clip, made from the clip's samples on first use.</summary>
internal sealed class SoundBank : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();

    public Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now.
        Raylib.UnloadWave(wave);
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        sounds.Clear();
    }
}
