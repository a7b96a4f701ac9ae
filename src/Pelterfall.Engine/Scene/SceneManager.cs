using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Scene;

/// <summary>
/// One entry of the build's scene list: a name, the code that composes the scene and, optionally, work the
/// scene needs before it is composed (such as pooled copies it takes over), done across the loading frames.
/// </summary>
/// <param name="Prepare">
/// Run a slice per loading frame while the scene loads in the background, yielding the share of its work done
/// so far (0 to 1); the load reaches 0.9 only once it has ended. A scene loaded at once is composed without it.
/// </param>
public sealed record SceneDefinition(string Name, Action<Scene> Compose, Func<GameHost, IEnumerable<float>>? Prepare = null);

/// <summary>A background scene load: progress runs 0 → 0.9 while loading, 1 once activated.</summary>
public sealed class SceneLoad
{
    internal readonly int BuildIndex;
    internal int FramesLoaded;
    // The scene's preparation while it is still running; null once it has ended (or when there is none).
    internal IEnumerator<float>? Preparing;
    internal float PreparedShare = 1f;

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    /// <summary>Runs one slice of the preparation; false while some is still to do.</summary>
    internal bool Prepare()
    {
        if (Preparing == null) return true;
        if (Preparing.MoveNext())
        {
            PreparedShare = Math.Clamp(Preparing.Current, 0f, 1f);
            return false;
        }
        StopPreparing();
        PreparedShare = 1f;
        return true;
    }

    internal void StopPreparing()
    {
        Preparing?.Dispose();
        Preparing = null;
    }
}

/// <summary>The build's scene list, the active scene, loads and the scene of objects kept across loads.</summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly List<SceneDefinition> buildList = new();
    private SceneLoad? pending;
    private readonly List<GameObject> enterWithScene = new();

    private static readonly float BelowReady = MathF.BitDecrement(0.9f);

    /// <summary>How many frames a background load takes to reach 0.9 before it activates.</summary>
    public int LoadFrames { get; set; } = 3;

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects marked to survive scene loads live here.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>Raised after a scene has replaced the previous one and come into play.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>How many full memory clean-ups the game requested; each starts at once.</summary>
    public int MemoryCleanups { get; private set; }

    internal SceneManager(GameHost host)
    {
        this.host = host;
        Persistent = new Scene(host, "Kept across loads", -1) { IsLive = true };
        // Until a scene of the build list loads, objects made by code land in an untitled scene.
        ActiveScene = new Scene(host, "Untitled", -1) { IsLive = true };
    }

    public int AddToBuild(SceneDefinition definition)
    {
        buildList.Add(definition);
        return buildList.Count - 1;
    }

    /// <summary>
    /// A scene out of play: objects made in it get no callbacks and no lookup finds them, unless <see cref="Play"/> puts
    /// it in play. For running a scene's composition out of sight, so that its code has run once before it is needed.
    /// </summary>
    public Scene CreateUnplayed(string name) => new(host, name, -1);

    /// <summary>Loads a scene at once, replacing the active one (used at launch and by tests).</summary>
    public Scene LoadNow(int buildIndex)
    {
        pending?.StopPreparing();
        pending = null;
        return Activate(buildIndex);
    }

    /// <summary>Starts loading a scene in the background; it replaces the active scene when ready.</summary>
    public SceneLoad LoadAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        pending?.StopPreparing();
        pending = new SceneLoad(buildIndex) { Preparing = buildList[buildIndex].Prepare?.Invoke(host).GetEnumerator() };
        return pending;
    }

    /// <summary>
    /// A collection of every generation, on the collector's background thread: everything no longer referenced
    /// is reclaimed while the loading frames run, instead of the main thread stopping for 20 to 40 ms.
    /// </summary>
    public void RequestMemoryCleanup()
    {
        MemoryCleanups++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>
    /// A blocking collection of the young generations, for a loading frame that has just made a slice of many
    /// long-lived objects (pooled copies): each one moves the slices made so far a generation older, so they reach
    /// the old generation a slice at a time behind the loading panel, instead of one collection in the level's first
    /// frames moving all of them at once (10 to 30 ms).
    /// </summary>
    public void PromoteNewObjects() => GC.Collect(1, GCCollectionMode.Forced, blocking: true);

    /// <summary>Marks an object, with everything under it, to survive scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.Scene == Persistent || root.Scene == null) return;
        bool notInPlayYet = !root.Scene.IsLive;
        MoveRoot(root, Persistent);
        if (notInPlayYet) enterWithScene.Add(root);
    }

    /// <summary>Makes a root object, with everything under it, a root of <paramref name="scene"/>.</summary>
    internal void MoveRoot(GameObject root, Scene scene)
    {
        root.Scene?.RemoveRoot(root);
        AssignScene(root, scene);
        scene.AddRoot(root);
    }

    /// <summary>Every live scene in lookup order: the active scene, then the persistent one.</summary>
    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return Persistent;
    }

    /// <summary>Step 8 of the frame: advances a background load and activates it when it is ready.</summary>
    internal void AdvanceLoad()
    {
        var load = pending;
        if (load == null) return;
        if (load.Progress < 0.9f)
        {
            load.FramesLoaded++;
            bool prepared = Prepare(load);
            float progress = MathF.Min(0.9f, 0.9f * load.FramesLoaded / Math.Max(1, LoadFrames));
            // Short of 0.9 while the preparation still runs.
            if (!prepared) progress = MathF.Min(progress, MathF.Min(0.9f * load.PreparedShare, BelowReady));
            load.Progress = progress;
            return;
        }
        pending = null;
        Activate(load.BuildIndex);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private bool Prepare(SceneLoad load)
    {
        try { return load.Prepare(); }
        catch (Exception e)
        {
            // Only a cost: the scene makes what it needs itself when it is composed.
            load.StopPreparing();
            host.Log.Line($"preparing scene \"{buildList[load.BuildIndex].Name}\" failed, it loads without: {e.Message}");
            return true;
        }
    }

    private Scene Activate(int buildIndex)
    {
        CheckIndex(buildIndex);
        EndActiveScene();

        var def = buildList[buildIndex];
        var scene = new Scene(host, def.Name, buildIndex);
        ActiveScene = scene;
        // Every object, value and binding exists before the first creation callback runs.
        def.Compose(scene);
        return EnterPlay(scene);
    }

    /// <summary>
    /// Puts a scene made by <see cref="CreateUnplayed"/> and composed since into play in place of the active one, as a
    /// load does once it has composed its scene: the active scene ends, then the creation callbacks run.
    /// </summary>
    public Scene Play(Scene unplayed)
    {
        if (unplayed.Host != host || unplayed.IsLive || unplayed == ActiveScene || unplayed == Persistent)
            throw new ArgumentException($"{unplayed} is not an unplayed scene of this host.", nameof(unplayed));
        EndActiveScene();
        ActiveScene = unplayed;
        return EnterPlay(unplayed);
    }

    private void EndActiveScene()
    {
        var old = ActiveScene;
        old.IsLive = false;
        foreach (var root in old.RootObjects.ToArray()) host.Lifecycle.DestroyObjectNow(root);
        host.Lifecycle.ProcessDestroys();
    }

    private Scene EnterPlay(Scene scene)
    {
        scene.IsLive = true;
        // Objects the composition marked to persist come into play with their scene.
        var entering = scene.RootObjects.Concat(enterWithScene).ToArray();
        enterWithScene.Clear();
        foreach (var root in entering) root.MarkActiveTree();
        foreach (var root in entering) root.RaiseActivationTree();
        SceneActivated?.Invoke(scene);
        return scene;
    }

    internal static void AssignScene(GameObject obj, Scene? scene)
    {
        obj.Scene = scene;
        for (int i = 0; i < obj.Transform.ChildCount; i++) AssignScene(obj.Transform.GetChild(i).GameObject, scene);
    }

    private void CheckIndex(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene #{buildIndex} in the build list ({buildList.Count} scenes).");
    }
}
