using System.Reflection;
using Pelterfall.Engine.Host;

namespace Pelterfall.Desktop;

/// <summary>
/// Starts the game: the Game assembly's <c>GameBoot.Configure(GameHost)</c> sets up and loads its
/// scenes. Until that class exists, or when asked for it, the built-in test scene runs instead.
/// </summary>
internal static class SceneStarter
{
    public static void Start(GameHost host, bool testScene)
    {
        var boot = testScene ? null : FindGameBoot();
        if (boot != null)
        {
            boot(host);
            return;
        }
        if (!testScene) host.Log.Line("the game has no boot entry yet; showing the test scene");
        TestScene.Load(host, TestScene.Setup.Default);
    }

    private static Action<GameHost>? FindGameBoot()
    {
        var game = Assembly.Load("Pelterfall.Game");
        var configure = game.GetType("GameBoot")?.GetMethod("Configure", BindingFlags.Public | BindingFlags.Static, [typeof(GameHost)]);
        return configure?.CreateDelegate<Action<GameHost>>();
    }
}
