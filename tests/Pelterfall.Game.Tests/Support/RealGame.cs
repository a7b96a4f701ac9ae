using Pelterfall.Engine.Host;

namespace Pelterfall.Game.Tests.Support;

/// <summary>The shipped game booted on a test host, with the checkout's own content.</summary>
public static class RealGame
{
    /// <summary>Boots the game into <paramref name="level"/> and runs it until that level's scene is in play.</summary>
    public static void BootInto(GameHost host, int level)
    {
        GameManager.ChooseLevel(host, level);
        GameBoot.Configure(host);
        Assert.True(host.RunUntil(() => GameManager.Instance?.levelParent != null, 10f), "the game scene never came into play");
    }
}
