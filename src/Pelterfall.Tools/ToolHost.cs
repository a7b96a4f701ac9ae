using Pelterfall.Engine.Host;

namespace Pelterfall.Tools;

/// <summary>The headless game host of the tools' play runs: seeded, with reproducible physics, so a seed replays exactly.</summary>
internal static class ToolHost
{
    public static GameHost Create(string dataDirectory, int seed)
    {
        var host = new GameHost(new GameHostOptions { DataDirectory = dataDirectory, Seed = seed, EchoLog = false });
        host.Physics.Reproducible = true;
        return host;
    }
}
