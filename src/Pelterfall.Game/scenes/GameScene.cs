using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

/// <summary>The game scene, where every level is played: each part takes what earlier parts made and hands back what it made.</summary>
internal static class GameScene
{
    /// <summary>Loading frames the scene waits at most for the last level's copies to go back to their pools.</summary>
    public const int ReturnFramesAtMost = 120;

    /// <summary>
    /// Before the scene is built, a slice a loading frame: what the scene makes once a process starts being made on a
    /// worker thread (see <see cref="ProcessWideAhead"/>), and the coming level's file starts being read on another
    /// (the template is built from it when the pools ask for it; a load waits there for what is still to read, rather
    /// than for a frame count that would depend on the worker's speed);
    /// the first-play warm-up runs once a process; the physics makes room for contacts once; the last level's pooled
    /// copies go back to their pools (the game manager returns a bounded number a frame); then the level's template is
    /// built from the file read and the copies the level needs are made.
    /// </summary>
    public static IEnumerable<float> Prepare(GameHost host)
    {
        ProcessWideAhead.Start();
        var level = GameManager.ComingLevelResource(host);
        if (level != null) host.Resources.ReadAhead(level);
        // The first load of a session plays a throw out of sight, so the first real impact needs no compiling, over
        // slices of a few milliseconds, so the launch neither stops long nor waits a frame for each quiet frame of it. A
        // count, not a time budget, so a seeded run loads in the same frames in every process.
        foreach (var _ in FirstPlayWarmUp.RunOnceInSlices(host)) yield return 0f;
        // One call outside any step, in a frame of its own: making the room takes 10–15 ms.
        if (host.Physics.ReservedContacts < DestructionScenePart.ContactsAtOnce)
        {
            host.Physics.ReserveContacts(DestructionScenePart.ContactsAtOnce);
            yield return 0f;
        }
        // Copies still out when the scene changes die with it, and the next scene makes them again in its first frame.
        for (int frame = 0; host.Pools.SpawnedCount > 0 && frame < ReturnFramesAtMost; frame++) yield return 0f;
        foreach (float share in DestructionScenePart.PreparePools(host)) yield return share;
        foreach (float share in ComposeOnceOutOfSight(host)) yield return share;
    }

    public static void Compose(Scene scene)
    {
        foreach (var _ in ComposeInParts(scene)) { }
    }

    /// <summary>The composition, yielding (values that mean nothing) after each part or group of light parts, so that a throwaway composition can take a loading frame for each.</summary>
    private static IEnumerable<int> ComposeInParts(Scene scene)
    {
        var world = WorldScenePart.Build(scene);
        BackdropScenePart.Build(scene);
        var economy = EconomyScenePart.Build(scene, world.Hud);
        yield return 0;
        var destruction = DestructionScenePart.Build(scene);
        yield return 0;
        var flow = FlowScenePart.Build(scene, world, economy, destruction.Belt);
        var slingshot = SlingshotScenePart.Build(scene, world, destruction.Pools, flow.Complete);
        yield return 0;
        var menu = MenuScenePart.Build(scene, world, economy, flow, slingshot, destruction);
        PauseScenePart.Build(scene, world, flow, slingshot, menu);
        ServicesScenePart.Build(scene, flow.Play);
        // The one loop: the skin selection is built over the supply, and the supply takes its balls from the equipped skin.
        slingshot.Supply.ball_Skins = menu.Skins.BallSkins;
    }

    private static int composedOutOfSight;

    /// <summary>
    /// Once a process, the scene is composed a group of parts a loading frame into a scene of a throwaway host that never
    /// comes into play, and thrown away: the first composition of a process runs code for the first time (12–23 ms against
    /// 1–4 ms for the next), and that belongs behind the loading panel, not in the frame the scene comes in.
    /// </summary>
    private static IEnumerable<float> ComposeOnceOutOfSight(GameHost host) =>
        Interlocked.Exchange(ref composedOutOfSight, 1) == 0 ? ComposeOutOfSight(host) : [];

    /// <summary>
    /// The composition out of sight, yielding after each group of parts. The throwaway host has a data folder, pools,
    /// physics and settings of its own, and the scene's objects get no callbacks, so nothing of the caller's host, the
    /// game's single instances or the player's files is touched; the caller's log gets a line with the objects made.
    /// Its content folder does not exist, so the pools make no copies for any level's picture.
    /// </summary>
    internal static IEnumerable<float> ComposeOutOfSight(GameHost host)
    {
        int objects;
        string noContent = Path.Combine(Path.GetTempPath(), "pelterfall-no-content-" + Guid.NewGuid().ToString("N"));
        using (var scratch = new ScratchHost(seed: 1, noContent))
        {
            var scene = scratch.Host.Scenes.CreateUnplayed("Game, out of sight");
            foreach (var _ in ComposeInParts(scene)) yield return 1f;
            yield return 1f;
            objects = scene.AllObjects().Count();
        }
        host.Log.Line($"game scene composed out of sight: {objects} objects");
    }
}
