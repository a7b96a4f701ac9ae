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
    /// built from the file read and the copies the level needs are made; last, once a process, the scene itself is run
    /// out of sight (see <see cref="RunOnceOutOfSight"/>).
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
        foreach (float share in RunOnceOutOfSight(host)) yield return share;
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

    private static int ranOutOfSight;

    /// <summary>
    /// Once a process, behind the loading panel, the scene is composed, put into play and run for a frame on a throwaway
    /// host, and thrown away: the first scene of a process runs its code for the first time (composing it took 12–23 ms
    /// against 1–4 ms for the next, its first frame's starts 10 ms against 2), and that belongs behind the loading panel,
    /// not in the frames the scene comes in.
    /// </summary>
    private static IEnumerable<float> RunOnceOutOfSight(GameHost host) =>
        Interlocked.Exchange(ref ranOutOfSight, 1) == 0 ? RunOutOfSight(host) : [];

    /// <summary>
    /// The scene out of sight, a loading frame for each group of parts, one for its creation callbacks and first frame,
    /// one for a copy of the coming level. The throwaway host has a data folder, pools, physics, settings and
    /// services of its own, and a content folder that does not exist, so its pools make no copies for a picture and it
    /// spawns no level of its own; the coming level, as the load built it, is copied into it instead, as the scene's
    /// first frame copies it, and its pieces are created, after the throwaway's last frame. Its single instances are dead
    /// once it is thrown away, and the real scene's claim their places. While another game scene is in play in this
    /// process, the throwaway's components would find that scene's single instances, so the scene is then only composed.
    /// The caller's log gets a line with the objects made and the faults the throwaway's callbacks met.
    /// </summary>
    internal static IEnumerable<float> RunOutOfSight(GameHost host)
    {
        int objects;
        bool played = false;
        string noContent = Path.Combine(Path.GetTempPath(), "pelterfall-no-content-" + Guid.NewGuid().ToString("N"));
        var scratch = new ScratchHost(seed: 1, noContent);
        try
        {
            var scene = scratch.Host.Scenes.CreateUnplayed("Game, out of sight");
            foreach (var _ in ComposeInParts(scene)) yield return 1f;
            objects = scene.AllObjects().Count();
            yield return 1f;
            if (GameManager.Instance == null)
            {
                played = true;
                scratch.Host.Scenes.Play(scene);
                scratch.Host.Frame();
                yield return 1f;
                // After the frame, so its pieces are created but the picture never starts taking voxels from the pools.
                if (GameManager.ComingLevelResource(host) is { } level && host.Resources.Loaded(level) is { } template)
                    scratch.Host.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            }
        }
        finally
        {
            // Its objects' destroy callbacks run here too.
            scratch.Dispose();
        }
        int faults = scratch.Host.Log.FaultCount;
        host.Log.Line($"game scene run out of sight: {objects} objects, {(played ? "played a frame" : "not played")}, {faults} faults");
    }
}
