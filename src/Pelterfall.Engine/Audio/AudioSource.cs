using Pelterfall.Engine.Content;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Audio;

/// <summary>
/// Plays a clip at a volume and pitch, now or after a delay. Sounds run in real time, untouched by
/// the time scale. Without a sound device a source counts as playing for the clip's length divided
/// by the pitch; with one, until the device finishes it. Switching the object off stops it.
/// </summary>
public sealed class AudioSource : Component, ICloneNotified
{
    public const float MinimumPitch = 0.01f;
    public const float MaximumPitch = 3f;

    public AudioClip? clip;

    /// <summary>Starts again at the end until stopped.</summary>
    public bool loop;

    [SerializeField] private float loudness = 1f;
    [SerializeField] private float speed = 1f;
    private bool requested;
    private double startTime;
    private double endTime;

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => loudness;
        set => loudness = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, which also sets the pitch: 2 is an octave up and half as long. Kept within 0.01 to 3.</summary>
    public float pitch
    {
        get => speed;
        set
        {
            float next = float.IsNaN(value) ? 1f : Math.Clamp(value, MinimumPitch, MaximumPitch);
            if (requested && clip != null)
            {
                // What is left of the clip now plays at the new speed.
                double now = Now;
                endTime = now >= startTime
                    ? now + Math.Max(0.0, endTime - now) * speed / next
                    : startTime + clip.Length / next;
            }
            speed = next;
        }
    }

    /// <summary>True from a play request (also during its delay) until the sound ends or is stopped.</summary>
    public bool isPlaying => requested && (loop || Audio.DeviceAttached || Now < endTime);

    /// <summary>Unscaled time at which the current request starts sounding.</summary>
    public double StartTime => startTime;

    /// <summary>Counts play requests, so a device can tell a restart from the sound it is already playing.</summary>
    public int PlayCount { get; private set; }

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip from its beginning after <paramref name="delay"/> real seconds, restarting it if it was playing.</summary>
    public void PlayDelayed(float delay)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        startTime = Now + Math.Max(0f, delay);
        endTime = startTime + clip.Length / speed;
        PlayCount++;
        if (requested) return;
        requested = true;
        Audio.Track(this);
    }

    public void Stop()
    {
        if (!requested) return;
        requested = false;
        Audio.Untrack(this);
    }

    /// <summary>The device finished the sound.</summary>
    internal void EndedOnDevice() => Stop();

    protected internal override void OnDeactivated() => Stop();

    // A copy of a sounding object starts silent: the request belongs to the original.
    void ICloneNotified.AfterClone(Component source)
    {
        requested = false;
        PlayCount = 0;
    }

    private AudioSystem Audio => Host.Audio;

    private double Now => Host.Time.UnscaledTimeExact;
}
