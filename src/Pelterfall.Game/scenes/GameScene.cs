using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

/// <summary>The game scene, where every level is played: each part takes what earlier parts made and hands back what it made.</summary>
internal static class GameScene
{
    /// <summary>Frames of the first-play warm-up run in one loading frame.</summary>
    public const int WarmUpFramesPerLoadingFrame = 3;

    /// <summary>Loading frames the scene waits at most for the last level's copies to go back to their pools.</summary>
    public const int ReturnFramesAtMost = 120;

    /// <summary>
    /// Before the scene is built, a slice a loading frame: the first-play warm-up once a process, then the last level's
    /// pooled copies go back to their pools (the game manager returns a bounded number a frame), then the copies the
    /// coming level needs are made.
    /// </summary>
    public static IEnumerable<float> Prepare(GameHost host)
    {
        // The first load of a session plays a throw out of sight, so the first real impact needs no compiling: a few of
        // its frames a loading frame, so the launch neither stops long nor waits a frame for each. A count, not a time
        // budget, so a seeded run loads in the same frames in every process.
        int played = 0;
        foreach (var _ in FirstPlayWarmUp.RunOnceInSlices(host))
            if (++played % WarmUpFramesPerLoadingFrame == 0) yield return 0f;
        host.Physics.ReserveContacts(DestructionScenePart.ContactsAtOnce);
        // Copies still out when the scene changes die with it, and the next scene makes them again in its first frame.
        for (int frame = 0; host.Pools.SpawnedCount > 0 && frame < ReturnFramesAtMost; frame++) yield return 0f;
        foreach (float share in DestructionScenePart.PreparePools(host)) yield return share;
    }

    public static void Compose(Scene scene)
    {
        var world = WorldScenePart.Build(scene);
        BackdropScenePart.Build(scene);
        var economy = EconomyScenePart.Build(scene, world.Hud);
        var destruction = DestructionScenePart.Build(scene);
        var flow = FlowScenePart.Build(scene, world, economy, destruction.Belt);
        var slingshot = SlingshotScenePart.Build(scene, world, destruction.Pools, flow.Complete);
        var menu = MenuScenePart.Build(scene, world, economy, flow, slingshot, destruction);
        PauseScenePart.Build(scene, world, flow, slingshot, menu);
        ServicesScenePart.Build(scene, flow.Play);
        // The one loop: the skin selection is built over the supply, and the supply takes its balls from the equipped skin.
        slingshot.Supply.ball_Skins = menu.Skins.BallSkins;
    }
}
