using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Tweening;

/// <summary>Every running tween of one host.</summary>
public sealed class TweenEngine
{
    private readonly GameHost host;

    internal TweenEngine(GameHost host) => this.host = host;

    internal void Advance(float scaledDt, float unscaledDt) { }
}
