using Pelterfall.Engine.Host;

namespace Pelterfall.Desktop;

/// <summary>Starts the game through its boot entry, or the built-in test scene when asked for it.</summary>
internal static class SceneStarter
{
    public static void Start(GameHost host, bool testScene)
    {
        if (testScene) TestScene.Load(host, TestScene.Setup.Default);
        else GameBoot.Configure(host);
    }
}
