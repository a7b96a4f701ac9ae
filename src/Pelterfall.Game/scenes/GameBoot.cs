using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;

/// <summary>Sets a host up to run the game: the build's scene list, then the boot scene.</summary>
public static class GameBoot
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static void Configure(GameHost host)
    {
        ContentTypes.Register();
        // At launch, so the physics threads and code the first load's warm-up needs are made before it gets there.
        PhysicsAhead.StartOnce();
        host.Scenes.AddToBuild(new("Boot", BootScene.Compose));
        host.Scenes.AddToBuild(new("Game", GameScene.Compose, GameScene.Prepare));
        host.Scenes.LoadNow(BootSceneIndex);
    }
}
