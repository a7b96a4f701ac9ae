using System.Runtime.InteropServices;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Host;
using Raylib_cs;

namespace Pelterfall.Desktop.Audio;

/// <summary>Plays the engine's audio sources through the sound device, or stays silent without one.</summary>
internal sealed class AudioBackend : IDisposable
{
    private readonly GameHost host;
    private readonly AudioSystem audio;
    private readonly SoundBank? bank;
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> due = new();
    private readonly List<AudioSource> gone = new();
    private int pass;
    private float appliedLoudness = float.NaN;

    /// <summary>Call after the window exists.</summary>
    public AudioBackend(GameHost host)
    {
        this.host = host;
        audio = host.Audio;
        string noise = NativeOutputCapture.Run(Raylib.InitAudioDevice);
        if (noise.Length > 0)
        {
            // Kept for whoever reads the log, not shown to the player.
            bool echo = host.Log.EchoToConsole;
            host.Log.EchoToConsole = false;
            host.Log.Line($"sound device start-up said: {noise.Trim().Replace('\n', '|')}");
            host.Log.EchoToConsole = echo;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            host.Log.Line("no sound device: the game plays silently");
            return;
        }
        if (!HasSoundLibrary())
        {
            // Without one the sound library settles on a silent stand-in device and says nothing.
            Raylib.CloseAudioDevice();
            host.Log.Line("no sound library (apt-get install libasound2): the game plays silently");
            return;
        }
        bank = new SoundBank();
        audio.DeviceAttached = true;
    }

    /// <summary>True where a system sound library the device can play through is installed (always off Linux).</summary>
    private static bool HasSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return true;
        foreach (var name in new[] { "libasound.so.2", "libpulse.so.0", "libjack.so.0" })
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            NativeLibrary.Free(library);
            return true;
        }
        return false;
    }

    /// <summary>Call once per frame after the host's frame.</summary>
    public void Update()
    {
        if (bank == null) return;
        // Every sound is an effect: the player's master and effects volumes and mute make one loudness.
        float loudness = PlayerSettings.Of(host).EffectsLoudness;
        if (loudness != appliedLoudness) Raylib.SetMasterVolume(appliedLoudness = loudness);
        pass++;
        double now = host.Time.UnscaledTimeExact;
        // A copy: a source the device finished leaves the list.
        due.Clear();
        due.AddRange(audio.Requested);
        foreach (var source in due) Follow(source, now);

        // Whatever was not asked for this pass has been stopped or has gone with its object.
        gone.Clear();
        foreach (var (source, voice) in voices)
        {
            if (voice.Pass == pass) continue;
            if (voice.Started) Raylib.StopSound(voice.Sound);
            voice.Started = false;
            if (!source.IsAlive) gone.Add(source);
        }
        foreach (var source in gone)
        {
            Raylib.UnloadSoundAlias(voices[source].Sound);
            voices.Remove(source);
        }
    }

    private void Follow(AudioSource source, double now)
    {
        if (source.clip == null)
        {
            // The clip was taken away after the request: nothing is left to hear.
            source.EndedOnDevice();
            return;
        }
        var voice = VoiceFor(source);
        voice.Pass = pass;
        if (voice.PlayCount != source.PlayCount)
        {
            // Asked again: start over from the beginning.
            if (voice.Started) Raylib.StopSound(voice.Sound);
            voice.Started = false;
            voice.PlayCount = source.PlayCount;
        }
        if (!voice.Started)
        {
            if (now < source.StartTime) return;
            Tune(voice, source);
            Raylib.PlaySound(voice.Sound);
            voice.Started = true;
            return;
        }
        Tune(voice, source);
        if (Raylib.IsSoundPlaying(voice.Sound)) return;
        if (source.loop) Raylib.PlaySound(voice.Sound);
        else
        {
            voice.Started = false;
            source.EndedOnDevice();
        }
    }

    private Voice VoiceFor(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Clip == source.clip) return voice;
        if (voice != null)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        // Each source gets its own alias of the clip's sound, so sources sharing a clip play at once.
        var clip = source.clip!;
        voice = new Voice(clip, Raylib.LoadSoundAlias(bank!.SoundOf(clip)));
        voices[source] = voice;
        return voice;
    }

    private static void Tune(Voice voice, AudioSource source)
    {
        if (voice.Volume != source.volume) Raylib.SetSoundVolume(voice.Sound, voice.Volume = source.volume);
        if (voice.Pitch != source.pitch) Raylib.SetSoundPitch(voice.Sound, voice.Pitch = source.pitch);
    }

    public void Dispose()
    {
        if (bank == null) return;
        foreach (var voice in voices.Values) Raylib.UnloadSoundAlias(voice.Sound);
        voices.Clear();
        bank.Dispose();
        audio.DeviceAttached = false;
        Raylib.CloseAudioDevice();
    }

    /// <summary>One source's hold on the device.</summary>
    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public int PlayCount = -1;
        public bool Started;
        public int Pass;
        public float Volume = float.NaN;
        public float Pitch = float.NaN;
    }
}
