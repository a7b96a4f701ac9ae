using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Content;

/// <summary>Object templates read from the content folder by path.</summary>
public sealed class ResourceStore
{
    private readonly GameHost host;
    private readonly string root;

    public ResourceStore(GameHost host, string root)
    {
        this.host = host;
        this.root = root;
    }
}
