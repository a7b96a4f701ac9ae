
namespace Pelterfall.Engine.Audio;

/// <summary>
/// The audio of one host: the sources asked to play, for a sound device to follow. Without a
/// device the sources keep their own time, so the game behaves the same when nothing is heard.
/// </summary>
public sealed class AudioSystem
{
    // Room from the start for the sounds of a busy moment (hits, debris, coins): grown in play, it made garbage.
    private readonly List<AudioSource> requested = new(64);

    internal AudioSystem() { }

    /// <summary>On while a sound device plays the sources: then a source plays until the device says it ended.</summary>
    public bool DeviceAttached { get; set; }

    /// <summary>Sources asked to play (now or after a delay) and not stopped since.</summary>
    public IReadOnlyList<AudioSource> Requested => requested;

    // A source comes in once per request: it knows whether it is in the list, so no search (whose first use made
    // the runtime's comparer for sources, in play) is needed to keep it from coming in twice.
    internal void Track(AudioSource source) => requested.Add(source);

    internal void Untrack(AudioSource source)
    {
        for (int i = 0; i < requested.Count; i++)
            if (ReferenceEquals(requested[i], source))
            {
                requested.RemoveAt(i);
                return;
            }
    }
}
