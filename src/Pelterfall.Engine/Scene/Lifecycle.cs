/*
 * Drives components from creation to destruction through flags kept on the components themselves.
 * Activate creates a component once, marks it active and queues its start; RunStarts drains that
 * queue, and only started components get updates. Destroy requests are queued until
 * ProcessDestroys, which runs the last callbacks and then clears dead entries from the three
 * callback lists. An exception in a callback goes to the host's fault report, so one failing
 * component does not stop the others.
 */
using System.Runtime.InteropServices;
using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Scene;

/// <summary>Calls the lifecycle callbacks of one host's components in the frame's order.</summary>
internal sealed class Lifecycle
{
    private readonly GameHost host;
    private readonly ComponentList updates = new();
    private readonly ComponentList lateUpdates = new();
    private readonly ComponentList appListeners = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<GameObject> destroyWalk = new();
    private long creationCounter;
    private bool anyDestroyed;

    /// <summary>Raised for objects whose layer or parent changed, for the physics layer to follow.</summary>
    internal event Action<GameObject>? ObjectLayerChanged;

    public Lifecycle(GameHost host) => this.host = host;

    public long NextCreationIndex() => ++creationCounter;

    /// <summary>
    /// On an object that is not active in play the component gets no callback here; ObjectActivated
    /// picks it up later.
    /// </summary>
    public void ComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    public void ObjectActivated(GameObject obj)
    {
        var list = obj.ComponentList;
        // Walked by index because a callback may add a component to this object, which would break
        // a foreach. The addition is activated by ComponentAdded, and Activate finds its flags set
        // when the loop reaches it.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Destroyed) Activate(c);
        }
    }

    internal void Activate(Component c)
    {
        // Creation ignores Enabled: a disabled component on an active object still joins the lists
        // and hears OnCreated, but stops at the Enabled test below.
        if (!c.Created)
        {
            // Set before the callback, so an OnCreated that switches its object off and on does
            // not create the component twice.
            c.Created = true;
            var info = c.TypeInfo;
            if (info.Has(Callbacks.Update)) updates.Add(c);
            if (info.Has(Callbacks.LateUpdate)) lateUpdates.Add(c);
            if (info.Has(Callbacks.AppEvents)) appListeners.Add(c);
            Call(c, static x => x.OnCreated(), nameof(Component.OnCreated));
            // OnCreated may have destroyed the component or switched its object off, and then
            // OnActivated must not follow.
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.Activated) return;
        c.Activated = true;
        Call(c, static x => x.OnActivated(), nameof(Component.OnActivated));
        QueueStart(c);
    }

    /// <summary>Became-inactive for a component that had become active; once only.</summary>
    internal void Deactivate(Component c)
    {
        if (!c.Activated) return;
        // Cleared before the callback, so a nested switch-off finds nothing left to do.
        c.Activated = false;
        Call(c, static x => x.OnDeactivated(), nameof(Component.OnDeactivated));
    }

    public void ObjectDeactivated(GameObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Destroyed) Deactivate(c);
        }
        if (obj.RunningSequences > 0) host.Sequences.StopOwnedBy(obj);
    }

    /// <summary>Room in the callback lists for <paramref name="count"/> copies of <paramref name="template"/> coming into play for the first time.</summary>
    public void ReserveFor(GameObject template, int count)
    {
        // Counts per copy, disabled components and inactive children included: a template with 2
        // updating components and a count of 50 reserves 100 places in the update list.
        int update = 0, late = 0, app = 0;
        Count(template);
        updates.Reserve(update * count);
        lateUpdates.Reserve(late * count);
        appListeners.Reserve(app * count);

        void Count(GameObject obj)
        {
            foreach (var c in obj.ComponentList)
            {
                if (c.TypeInfo.Has(Callbacks.Update)) update++;
                if (c.TypeInfo.Has(Callbacks.LateUpdate)) late++;
                if (c.TypeInfo.Has(Callbacks.AppEvents)) app++;
            }
            for (int i = 0; i < obj.Transform.ChildCount; i++) Count(obj.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>How many every-frame components the update list has room for (for tests: reserving does not pile up).</summary>
    internal int UpdateRoom => updates.Room;

    public void QueueStart(Component c)
    {
        // Started keeps OnStart to one call in a component's life; InStartQueue keeps repeated
        // switching off and on from queueing it twice.
        if (c.Started || c.InStartQueue) return;
        c.InStartQueue = true;
        startQueue.Add(c);
    }

    public void LayerChanged(GameObject obj) => ObjectLayerChanged?.Invoke(obj);

    /// <summary>
    /// Shares the layer event, so a subscriber cannot tell from the call which of the two changed.
    /// </summary>
    public void ParentChanged(GameObject obj) => ObjectLayerChanged?.Invoke(obj);

    /// <summary>Before-the-first-frame callbacks; objects those callbacks make start in the same pass.</summary>
    public void RunStarts()
    {
        // The queue is moved to a batch before any callback runs, so starts may queue more
        // components while the batch is walked; those form the next round.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            foreach (var c in startQueue)
            {
                c.InStartQueue = false;
                // A component that is inactive now drops out unstarted, and Activate queues it
                // again later. One switched off and on by an earlier start is both in the batch
                // and queued again; it starts in the batch, and the Started test drops it next
                // round.
                if (!c.Started && !c.Destroyed && c.IsActiveAndEnabled) startBatch.Add(c);
            }
            startQueue.Clear();
            if (startBatch.Count == 0) break;
            // The sort is not stable, so components that compare equal may start in either order.
            CollectionsMarshal.AsSpan(startBatch).Sort(ComponentOrder.Comparison);
            foreach (var c in startBatch)
            {
                // An earlier start in the batch may have switched this one off.
                if (c.Started || !c.IsActiveAndEnabled) continue;
                // Set for components without an OnStart too, since the update loops skip whatever
                // is not started. A start that throws also counts as done.
                c.Started = true;
                if (c.TypeInfo.Has(Callbacks.Start)) Call(c, static x => x.OnStart(), nameof(Component.OnStart));
            }
        }
        startBatch.Clear();
    }

    public void RunUpdates()
    {
        updates.Flush();
        for (int i = 0; i < updates.Count; i++)
        {
            var c = updates[i];
            // Tested at each component's turn, because an earlier update may have switched it off.
            // A component created during this loop is not yet started, so it waits for RunStarts.
            if (c.Started && c.IsActiveAndEnabled)
            {
                try { c.OnUpdate(); }
                catch (Exception e) { host.ReportCallbackFault(c, nameof(Component.OnUpdate), e); }
            }
        }
    }

    public void RunLateUpdates()
    {
        lateUpdates.Flush();
        for (int i = 0; i < lateUpdates.Count; i++)
        {
            var c = lateUpdates[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try { c.OnLateUpdate(); }
                catch (Exception e) { host.ReportCallbackFault(c, nameof(Component.OnLateUpdate), e); }
            }
        }
    }

    public void RaiseAppPause(bool paused)
    {
        appListeners.Flush();
        for (int i = 0; i < appListeners.Count; i++)
        {
            var c = appListeners[i];
            // Needs Created but not Started, so a component can hear a pause before its OnStart
            // has run.
            if (c.IsActiveAndEnabled && c.Created)
            {
                try { c.OnAppPause(paused); }
                catch (Exception e) { host.ReportCallbackFault(c, nameof(Component.OnAppPause), e); }
            }
        }
    }

    public void RaiseAppFocus(bool focused)
    {
        appListeners.Flush();
        for (int i = 0; i < appListeners.Count; i++)
        {
            var c = appListeners[i];
            if (c.IsActiveAndEnabled && c.Created)
            {
                try { c.OnAppFocus(focused); }
                catch (Exception e) { host.ReportCallbackFault(c, nameof(Component.OnAppFocus), e); }
            }
        }
    }

    public void RaiseAppQuit()
    {
        appListeners.Flush();
        for (int i = 0; i < appListeners.Count; i++)
        {
            var c = appListeners[i];
            if (c.IsActiveAndEnabled && c.Created)
            {
                try { c.OnAppQuit(); }
                catch (Exception e) { host.ReportCallbackFault(c, nameof(Component.OnAppQuit), e); }
            }
        }
    }

    public void RequestDestroy(GameObject obj)
    {
        // The object stays active and usable until ProcessDestroys; the flag only keeps it from
        // being queued twice.
        if (obj.DestroyRequested || obj.Destroyed) return;
        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    public void RequestDestroy(Component c)
    {
        // The same component may be queued twice; DestroyComponentNow ignores the second entry.
        if (c.Destroyed) return;
        componentDestroyQueue.Add(c);
    }

    public bool HasPendingDestroys => destroyQueue.Count > 0 || componentDestroyQueue.Count > 0;

    /// <summary>End of frame: objects and components asked to go are switched off and removed.</summary>
    public void ProcessDestroys()
    {
        // Destroy callbacks may destroy more; loop until the queues settle.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            // Count is read anew on each step, so component requests made by these callbacks are
            // handled in this loop. Those made while objects are destroyed below wait for the next
            // round of the outer loop.
            for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var obj = destroyQueue[i];
                // An object queued along with its parent may already have gone with the parent's
                // tree.
                if (!obj.Destroyed) DestroyObjectNow(obj);
            }
            destroyQueue.Clear();
        }
        if (anyDestroyed)
        {
            // Also covers objects a scene unload destroyed directly: their entries stay in the
            // lists until this point.
            anyDestroyed = false;
            updates.RemoveDead();
            lateUpdates.RemoveDead();
            appListeners.RemoveDead();
        }
    }

    /// <summary>Destroys an object and everything below it at once (scene unloads and end of frame).</summary>
    internal void DestroyObjectNow(GameObject obj)
    {
        // One shared list serves the walk. Callbacks can ask for more destroys meanwhile because
        // RequestDestroy only queues.
        destroyWalk.Clear();
        Collect(obj, destroyWalk);
        // Two passes: the active objects of the whole tree hear OnDeactivated, parents first,
        // before any component hears OnDestroyed. Objects already inactive are skipped, as
        // switching off has told them.
        foreach (var o in destroyWalk)
        {
            if (!o.ActiveInHierarchy) continue;
            // As with switching off: the object no longer counts as active while it hears it.
            o.MarkInactive();
            foreach (var c in o.ComponentList)
                if (!c.Destroyed) Deactivate(c);
        }
        foreach (var o in destroyWalk)
        {
            foreach (var c in o.ComponentList)
            {
                if (c.Destroyed) continue;
                if (c.Created) Call(c, static x => x.OnDestroyed(), nameof(Component.OnDestroyed));
                else NeverCreated(c);
                // Set after the callback, so GetComponent still finds the component while its own
                // OnDestroyed runs.
                c.Destroyed = true;
            }
            if (o.RunningSequences > 0) host.Sequences.StopOwnedBy(o);
            o.MarkDestroyedNow();
        }
        // Only the top of the tree is unlinked here; objects below keep their links to parents
        // destroyed with them. RemoveRoot does nothing for an object that was not a root.
        obj.Transform.DetachFromParentSilently();
        obj.Scene?.RemoveRoot(obj);
        destroyWalk.Clear();
        anyDestroyed = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        Deactivate(c);
        if (c.Created) Call(c, static x => x.OnDestroyed(), nameof(Component.OnDestroyed));
        else NeverCreated(c);
        c.Destroyed = true;
        host.Sequences.StopOwnedBy(c);
        // The object lives on, so the component leaves its list, unlike in DestroyObjectNow.
        c.GameObject.ComponentList.Remove(c);
        anyDestroyed = true;
    }

    // A component destroyed before its first activation: what was made ahead for it goes.
    private void NeverCreated(Component c)
    {
        // Activate never put this component in the callback lists, so there is no entry to remove.
        // Its expected place is dropped instead, by the same three tests ReserveFor counts with.
        c.ReleaseUncreated();
        var info = c.TypeInfo;
        if (info.Has(Callbacks.Update)) updates.DropExpected();
        if (info.Has(Callbacks.LateUpdate)) lateUpdates.DropExpected();
        if (info.Has(Callbacks.AppEvents)) appListeners.DropExpected();
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).GameObject, into);
    }

    /// <summary>
    /// The component is passed as an argument, so the static lambdas capture nothing and no
    /// delegate is made per call.
    /// </summary>
    private void Call(Component c, Action<Component> callback, string name)
    {
        try { callback(c); }
        catch (Exception e) { host.ReportCallbackFault(c, name, e); }
    }
}
