using Pelterfall.Engine.Host;

namespace Pelterfall.Desktop.Audio;

/// <summary>Plays the engine's audio sources through the sound device, or stays silent without one.</summary>
internal sealed class AudioBackend : IDisposable
{
    private readonly GameHost host;

    /// <summary>Call after the window exists.</summary>
    public AudioBackend(GameHost host) => this.host = host;

    /// <summary>Call once per frame after the host's frame.</summary>
    public void Update() { }

    public void Dispose() { }
}
