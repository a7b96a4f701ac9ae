using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Physics;

/// <summary>The rigid-body world of one host, stepped in the frame's fixed steps.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameHost host;

    internal PhysicsWorld(GameHost host) => this.host = host;

    internal void Step(float dt) { }

    internal void DeliverNotices() { }

    public void Dispose() { }
}
