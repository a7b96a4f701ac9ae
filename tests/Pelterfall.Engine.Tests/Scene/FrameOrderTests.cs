/*
 * Pins the order in which the host calls components, sequences, timers and tweens, and when
 * objects are created, started and destroyed. Probes write tagged lines into one shared Recorder,
 * and each test compares that log with the exact expected order. Most scenes are built by a
 * SceneDefinition callback that LoadNow runs; creation callbacks wait until the builder has
 * finished, which is why fields can be set after AddComponent.
 */
using Pelterfall.Engine.Scene;
using Pelterfall.Engine.Time;
using Pelterfall.Engine.Tweening;

namespace Pelterfall.Engine.Tests.Scene;

public class FrameOrderTests
{
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public void Add(string s) => Calls.Add(s);
    }

    /// <summary>
    /// Logs every lifecycle callback under its tag. rec must be set before the first callback
    /// arrives, since each of them writes to it without a check.
    /// </summary>
    private class Probe : Component
    {
        public Recorder rec = null!;
        public string tag = "";
        public bool startSequence;

        protected internal override void OnCreated() => rec.Add($"{tag}.created");
        protected internal override void OnActivated() => rec.Add($"{tag}.activated");
        protected internal override void OnDeactivated() => rec.Add($"{tag}.deactivated");
        protected internal override void OnStart()
        {
            rec.Add($"{tag}.start");
            // The start line is written before the sequence begins, so the log shows whether the
            // first step runs inside this call.
            if (startSequence) StartSequence(Steps());
        }
        protected internal override void OnUpdate() => rec.Add($"{tag}.update");
        protected internal override void OnLateUpdate() => rec.Add($"{tag}.late");
        protected internal override void OnDestroyed() => rec.Add($"{tag}.destroyed");

        /// <summary>
        /// Runs up to the yield as soon as it is started; the second line follows in the next
        /// frame, after the updates.
        /// </summary>
        private IEnumerable<Wait> Steps()
        {
            rec.Add($"{tag}.seq0");
            yield return Wait.NextFrame;
            rec.Add($"{tag}.seq1");
        }
    }

    /// <summary>
    /// Differs from Probe only in its execution order, which places it after components of the
    /// default order.
    /// </summary>
    [ExecutionOrder(1)]
    private sealed class LateProbe : Probe { }

    [Fact]
    public void Two_frames_follow_the_frame_order()
    {
        using var t = new TestHost();
        var host = t.Host;
        var rec = new Recorder();
        host.Scenes.AddToBuild(new SceneDefinition("order", scene =>
        {
            // The +1 component is made first: execution order, not creation order, decides.
            var late = scene.CreateObject("late").AddComponent<LateProbe>();
            late.rec = rec; late.tag = "L";
            var early = scene.CreateObject("early").AddComponent<Probe>();
            early.rec = rec; early.tag = "E"; early.startSequence = true;
        }));
        host.Scenes.LoadNow(0);
        // Creation follows the order in which objects were made, not the execution order, and each
        // object is both created and activated before the next one's turn.
        Assert.Equal(new[] { "L.created", "L.activated", "E.created", "E.activated" }, rec.Calls);

        rec.Calls.Clear();
        host.Frame();
        // Each phase runs through all components before the next begins, now sorted by execution
        // order. E.seq0 stands before L.start because the sequence takes its first step within E's
        // start.
        Assert.Equal(new[] { "E.start", "E.seq0", "L.start", "E.update", "L.update", "E.late", "L.late" }, rec.Calls);

        rec.Calls.Clear();
        var early = host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "early").GetComponent<Probe>()!;
        // With no delay the timer is due in the coming frame, and the period of 10 s keeps it from
        // firing a second time in this test.
        early.InvokeRepeating(() => rec.Add("timer"), 0f, 10f);
        // Lasts 0.01 s, short enough to complete within the one frame that follows.
        host.Tweens.Value(0f, 1f, 0.01f, _ => { }).OnComplete(() => rec.Add("tween"));
        host.Destroy(early.GameObject);
        host.Frame();
        // A destroyed object keeps running until the frame ends.
        Assert.Equal(new[] { "E.update", "L.update", "E.seq1", "timer", "tween", "E.late", "L.late", "E.deactivated", "E.destroyed" }, rec.Calls);
        Assert.False(early.IsAlive);
        Assert.False(early.GameObject.IsAlive);

        rec.Calls.Clear();
        host.Frame();
        // Neither the destroyed probe nor anything it started leaves a line in the following
        // frame.
        Assert.Equal(new[] { "L.update", "L.late" }, rec.Calls);
    }

    private sealed class ReadsPeer : Component
    {
        public ReadsPeer? peer;
        public int value;
        /// <summary>
        /// Stays -1 if creation never ran or no peer was set, so it cannot be mistaken for a value
        /// that was read.
        /// </summary>
        public int seenAtCreation = -1;
        public bool bindingSeen;
        public Events.GameEvent evt = new();

        protected internal override void OnCreated()
        {
            // Copies what is visible at this moment, because checking after the load could not
            // tell when the values arrived.
            seenAtCreation = peer?.value ?? -1;
            bindingSeen = evt.ListenerCount > 0;
        }
    }

    [Fact]
    public void Scene_values_and_bindings_exist_before_any_creation_callback()
    {
        using var t = new TestHost();
        var host = t.Host;
        ReadsPeer? first = null;
        host.Scenes.AddToBuild(new SceneDefinition("values", scene =>
        {
            // The first object is also created first, so it looks at a peer whose own creation
            // callback has not run yet.
            first = scene.CreateObject("a").AddComponent<ReadsPeer>();
            var second = scene.CreateObject("b").AddComponent<ReadsPeer>();
            first.peer = second;
            // Set after the peer was linked and after both components were added, so 42 is seen
            // only if creation waits for the whole builder.
            second.value = 42;
            first.evt.AddListener(() => { });
        }));
        host.Scenes.LoadNow(0);
        Assert.Equal(42, first!.seenAtCreation);
        Assert.True(first.bindingSeen);
    }

    private sealed class Seeker : Component
    {
        public ReadsPeer? found;

        /// <summary>
        /// Searches the host during creation, when objects made later in the scene have not had
        /// their own callbacks.
        /// </summary>
        protected internal override void OnCreated() => found = Host.FindObjectOfType<ReadsPeer>();
    }

    [Fact]
    public void Creation_callbacks_see_the_whole_scene_in_play()
    {
        using var t = new TestHost();
        Seeker? seeker = null;
        t.Host.Scenes.AddToBuild(new SceneDefinition("lookup", scene =>
        {
            seeker = scene.CreateObject("first").AddComponent<Seeker>();
            scene.CreateObject("parent");
            // Index 1 is "parent", the second root made. The sought component thus sits on a child
            // as well as late in the scene, so the search must cover more than the roots.
            var child = scene.CreateObject("later", scene.RootObjects[1].Transform);
            child.AddComponent<ReadsPeer>();
        }));
        t.Host.Scenes.LoadNow(0);
        Assert.NotNull(seeker!.found);
    }

    [Fact]
    public void An_inactive_object_is_created_on_its_first_activation()
    {
        using var t = new TestHost();
        var host = t.Host;
        var rec = new Recorder();
        Probe? probe = null;
        host.Scenes.AddToBuild(new SceneDefinition("inactive", scene =>
        {
            var obj = scene.CreateObject("sleeper");
            probe = obj.AddComponent<Probe>();
            probe.rec = rec; probe.tag = "S";
            // Switched off while the builder is still running, before any callback was due, so the
            // object enters the scene without having been created.
            obj.SetActive(false);
        }));
        host.Scenes.LoadNow(0);
        host.RunFrames(3);
        Assert.Empty(rec.Calls);

        probe!.GameObject.SetActive(true);
        // Both callbacks run inside SetActive, with no frame in between.
        Assert.Equal(new[] { "S.created", "S.activated" }, rec.Calls);
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        // Switching off and on again repeats only the activation pair; creation happens once.
        Assert.Equal(new[] { "S.created", "S.activated", "S.deactivated", "S.activated" }, rec.Calls);
        host.Frame();
        // Start waited through both activations for a frame; index 4 is the line right after the
        // four above.
        Assert.Equal("S.start", rec.Calls[4]);
    }

    [Fact]
    public void An_object_made_at_run_time_is_created_at_once_and_starts_before_its_next_frame()
    {
        using var t = new TestHost();
        var host = t.Host;
        var rec = new Recorder();
        var template = host.CreateTemplate("template");
        var tp = template.AddComponent<Probe>();
        // Set on the template only. The copy's lines later appear in this log under T, so
        // Instantiate must carry both fields over.
        tp.rec = rec; tp.tag = "T";
        host.Frame();
        // A template gets no callbacks, not even when a frame runs.
        Assert.Empty(rec.Calls);

        var copy = host.Instantiate(template);
        Assert.Equal(new[] { "T.created", "T.activated" }, rec.Calls);
        Assert.NotSame(tp, copy.GetComponent<Probe>());
        host.Frame();
        // The copy starts in the first frame after it was made and is already updated in that same
        // frame.
        Assert.Equal(new[] { "T.created", "T.activated", "T.start", "T.update", "T.late" }, rec.Calls);
    }
}
