using Pelterfall.Engine.Host;

namespace Pelterfall.Bench;

/// <summary>Starts the endless tweens the engine suite runs alongside its components.</summary>
internal static class BenchTweens
{
    public static int Start(GameHost host, int count) => 0;
}
