using System.Diagnostics;
using System.Numerics;
using Pelterfall.Engine.Audio;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Input;
using Pelterfall.Engine.Numbers;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Storage;
using Pelterfall.Engine.Services;
using Pelterfall.Engine.Time;
using Pelterfall.Engine.Tweening;
using Pelterfall.Engine.UI;
using SceneType = Pelterfall.Engine.Scene.Scene;

namespace Pelterfall.Engine.Host;

/// <summary>
/// One running game: its objects, clock, scenes and facilities. <see cref="Frame"/> runs one frame
/// in a fixed order; the desktop host calls it once per drawn frame, tests as often as they like.
/// Without a window it is the headless host: the Pointer*, Key* and App* calls script input.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;
    private float fixedAccumulator;
    private bool disposed;

    public GameHostOptions Options { get; }

    public GameTime Time { get; } = new();

    public SceneManager Scenes { get; }

    public InputSystem Input { get; } = new();

    public TweenEngine Tweens { get; }

    public PhysicsWorld Physics { get; }

    public RenderWorld Rendering { get; } = new();

    /// <summary>The active canvases and the pointer's hit testing over them.</summary>
    public UiSystem Ui { get; }

    public AudioSystem Audio { get; } = new();

    public EngineLog Log { get; } = new();

    public EngineRandom Random { get; }

    public Clock Clock { get; } = new();

    public ScreenInfo Screen { get; }

    public string DataDirectory { get; }

    public string ContentDirectory { get; }

    /// <summary>The files of the data folder, each replaced atomically.</summary>
    public DataFiles Files { get; }

    public SettingsStore Settings { get; }

    public ResourceStore Resources { get; }

    public PoolRegistry Pools { get; } = new();

    /// <summary>What the last <see cref="Frame"/> cost.</summary>
    public FrameCost LastFrame { get; private set; }

    /// <summary>Raised at the end of every frame, after <see cref="LastFrame"/> is set (frame reports and benchmarks).</summary>
    public event Action<FrameCost>? FrameEnded;

    /// <summary>Analytics, social SDK and reminders; tests swap in fakes.</summary>
    public OutsideServices Services { get; }

    /// <summary>True after the app was told to quit.</summary>
    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal SequenceRunner Sequences { get; } = new();

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        Log.EchoToConsole = Options.EchoLog;
        DataDirectory = DataFolder.Resolve(Options.DataDirectory);
        Directory.CreateDirectory(DataDirectory);
        Log.OpenFile(Path.Combine(DataDirectory, "log.txt"));
        ContentDirectory = Options.ContentDirectory ?? ContentLocator.Find();
        Random = new EngineRandom(Options.Seed);
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Files = new DataFiles(DataDirectory, Log, Clock);
        Settings = new SettingsStore(Files.Get(SettingsStore.FileName), Log);
        Resources = new ResourceStore(this, ContentDirectory);
        Services = new OutsideServices(Files, Clock, Log);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Frame(float dt = DefaultFrameTime)
    {
        long start = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Time.BeginFrame(dt);
        Input.Latch();
        Services.Poll();
        Lifecycle.RunStarts();

        fixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        long physicsStart = Stopwatch.GetTimestamp();
        while (fixedAccumulator >= step - 1e-6f)
        {
            fixedAccumulator -= step;
            Physics.Step(step);
            Physics.DeliverNotices();
        }
        long physicsTicks = Stopwatch.GetTimestamp() - physicsStart;
        if (fixedAccumulator < 0f) fixedAccumulator = 0f;

        Lifecycle.RunUpdates();
        Sequences.Resume(Time);
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        Lifecycle.RunLateUpdates();
        Lifecycle.ProcessDestroys();
        Scenes.AdvanceLoad();
        LastFrame = new FrameCost(Stopwatch.GetTimestamp() - start, physicsTicks, GC.GetAllocatedBytesForCurrentThread() - bytes);
        FrameEnded?.Invoke(LastFrame);
    }

    public void RunFrames(int count, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float dt = DefaultFrameTime) =>
        RunFrames((int)Math.Round(seconds / dt, MidpointRounding.AwayFromZero), dt);

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = DefaultFrameTime)
    {
        int frames = (int)Math.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame(dt);
        }
        return condition();
    }

    // Scripted input: applied at the start of the next frame, in the order given.
    public void PointerDown(Vector2 screen) => Input.QueuePointerDown(screen);

    public void PointerMove(Vector2 screen) => Input.QueuePointerMove(screen);

    public void PointerUp(Vector2 screen) => Input.QueuePointerUp(screen);

    public void Click(Vector2 screen)
    {
        Input.QueuePointerDown(screen);
        Input.QueuePointerUp(screen);
    }

    public void KeyDown(Key key) => Input.QueueKeyDown(key);

    public void KeyUp(Key key) => Input.QueueKeyUp(key);

    public void PressKey(Key key)
    {
        Input.QueueKeyDown(key);
        Input.QueueKeyUp(key);
    }

    // App events, as a platform reports them.
    public void AppPause(bool paused) => Lifecycle.RaiseAppPause(paused);

    public void AppFocus(bool focused) => Lifecycle.RaiseAppFocus(focused);

    public void AppQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.RaiseAppQuit();
    }

    /// <summary>Creates an object in the active scene (at the root or under a parent, in the parent's scene).</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        CreateObjectIn(parent?.GameObject.Scene ?? Scenes.ActiveScene, name, parent);

    /// <summary>Creates a template: an object outside every scene that never gets callbacks.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null) => CreateObjectIn(null, name, parent);

    internal GameObject CreateObjectIn(SceneType? scene, string name, Transform? parent)
    {
        if (parent != null) scene = parent.GameObject.Scene;
        var obj = new GameObject(this, name, null);
        if (parent != null) obj.Transform.SetParent(parent, false);
        Place(obj, scene, parent);
        return obj;
    }

    /// <summary>A copy of <paramref name="template"/> at a world pose, keeping the template's local scale.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, template);
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Place(copy, parent?.GameObject.Scene ?? Scenes.ActiveScene, parent);
        return copy;
    }

    /// <summary>A copy of <paramref name="template"/> with its local pose, under <paramref name="parent"/> if given.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(this, template);
        if (parent != null) copy.Transform.SetParent(parent, false);
        Place(copy, parent?.GameObject.Scene ?? Scenes.ActiveScene, parent);
        return copy;
    }

    private static void Place(GameObject obj, SceneType? scene, Transform? parent)
    {
        if (scene == null) return;
        SceneManager.AssignScene(obj, scene);
        if (parent == null) scene.AddRoot(obj);
        if (scene.IsLive) obj.EnterPlay();
    }

    /// <summary>Destroys the object and everything under it at the end of the frame.</summary>
    public void Destroy(GameObject obj) => Lifecycle.RequestDestroy(obj);

    public void Destroy(Component component) => Lifecycle.RequestDestroy(component);

    /// <summary>
    /// Removes a component at once rather than at the end of the frame: it hears became-inactive and
    /// destroyed (if it had been created) and is gone from its object when this returns.
    /// </summary>
    public void DestroyImmediate(Component component) => Lifecycle.DestroyComponentNow(component);

    /// <summary>The first active component of a type across the loaded scenes, in hierarchy order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.RootObjects)
                root.CollectInChildren(results, includeInactive: false);
        return results;
    }

    internal Sequence StartSequence(Component owner, IEnumerator<Wait> steps)
    {
        CheckActive(owner);
        owner.GameObject.RunningSequences++;
        return Sequences.Start(owner, steps, Time);
    }

    internal void StartDelayedCall(DelayedCall call, float seconds)
    {
        CheckActive(call.Owner);
        call.Run.Stop();
        call.Owner.GameObject.RunningSequences++;
        Sequences.StartCall(call, seconds, Time);
    }

    private static void CheckActive(Component owner)
    {
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"A timed sequence cannot start on the inactive object '{owner.GameObject.Name}'.");
    }

    internal void StopSequence(Sequence sequence) => sequence.Stop();

    internal void StopSequencesOf(Component owner) => Sequences.StopOwnedBy(owner);

    internal RepeatingTimer StartTimer(Component owner, Action action, float delay, float interval) =>
        Sequences.StartTimer(owner, action, delay, interval, Time);

    internal void ReportCallbackFault(Component component, string callback, Exception e)
    {
        Log.Fault($"{component} {callback}", e);
        if (Options.RethrowCallbackFaults) throw new CallbackFaultException($"{component}: {e.Message}", e);
    }

    /// <summary>Ends the game: every object is destroyed (so singletons of this host count as absent).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var scene in Scenes.LoadedScenes().ToArray())
        {
            scene.IsLive = false;
            foreach (var root in scene.RootObjects.ToArray()) Lifecycle.DestroyObjectNow(root);
        }
        Physics.Dispose();
        // Nothing asked to be written may be lost because the game ended.
        Files.WaitForWrites();
        Log.Dispose();
    }
}

/// <summary>A fault inside a component callback, rethrown when the host is told to (tests).</summary>
public sealed class CallbackFaultException(string message, Exception inner) : Exception(message, inner);

/// <summary>The screen's size in pixels.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    /// <summary>Asks the platform not to dim or sleep the screen while the game runs.</summary>
    public bool KeepAwake { get; set; }
}
