using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Scene;

/// <summary>A named object in a scene with a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : IListed
{
    internal readonly List<Component> ComponentList = new();
    private int rootIndex = -1;
    private bool activeSelf = true;
    private int layer;
    internal bool Destroyed;
    internal bool DestroyRequested;
    internal int RunningSequences;

    /// <summary>
    /// Whether a component that handles contact notices was ever added to it (a component leaving does not clear
    /// it): the physics layer keeps no contact pairs for bodies none of whose objects do.
    /// </summary>
    internal bool HearsContacts;

    public string Name { get; set; }

    public GameHost Host { get; }

    /// <summary>The scene this object belongs to; null for a template, which never gets callbacks.</summary>
    public Scene? Scene { get; internal set; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>False once the object has been destroyed at the end of a frame.</summary>
    public bool IsAlive => !Destroyed;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            if (layer == value) return;
            layer = value;
            Host.Lifecycle.LayerChanged(this);
        }
    }

    internal GameObject(GameHost host, string name, Scene? scene)
    {
        Host = host;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        // A template or an object of a scene still being built is not "in play" yet.
        ActiveInHierarchy = false;
    }

    internal bool IsTemplate => Scene == null;

    // Its place among its scene's roots.
    int IListed.ListIndex
    {
        get => rootIndex;
        set => rootIndex = value;
    }

    internal void InitialiseFrom(GameObject source)
    {
        layer = source.layer;
        activeSelf = source.activeSelf;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        component.TypeInfo = ComponentTypeInfo.Of(component.GetType());
        component.CreationIndex = Host.Lifecycle.NextCreationIndex();
        ComponentList.Add(component);
        if (!HearsContacts && component.TypeInfo.Has(Callbacks.Contacts))
        {
            HearsContacts = true;
            if (Scene != null) Host.Physics.ContactListenerAdded(this);
        }
        Host.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    /// <summary>The first component of a type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of a type on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(results, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent == null) Scene?.AddRoot(this);
        else
        {
            Scene?.RemoveRoot(this);
            if (parent.GameObject.Scene != Scene) SceneManager.AssignScene(this, parent.GameObject.Scene);
        }
        Host.Lifecycle.ParentChanged(this);
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the effective active state below this object and raises the callbacks it changes.</summary>
    internal void RefreshActiveInHierarchy()
    {
        if (Scene == null || !Scene.IsLive || Destroyed) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            // Children may still differ (their own flags did not change, so nothing to do).
            return;
        }
        ActiveInHierarchy = now;
        if (now) Host.Lifecycle.ObjectActivated(this);
        else Host.Lifecycle.ObjectDeactivated(this);
        foreach (var child in Transform.ChildList) child.GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Puts a freshly built tree into play: first every object counts as active, then the callbacks run.</summary>
    internal void EnterPlay()
    {
        MarkActiveTree();
        RaiseActivationTree();
    }

    /// <summary>Sets the effective active state of this tree without callbacks, so lookups made by creation callbacks see all of it.</summary>
    internal void MarkActiveTree()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        ActiveInHierarchy = activeSelf && parentActive && !Destroyed;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.MarkActiveTree();
    }

    /// <summary>Creation and became-active callbacks for the active objects of this tree, parents first.</summary>
    internal void RaiseActivationTree()
    {
        if (ActiveInHierarchy) Host.Lifecycle.ObjectActivated(this);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RaiseActivationTree();
    }

    internal void MarkInactive() => ActiveInHierarchy = false;

    internal void MarkDestroyedNow()
    {
        Destroyed = true;
        ActiveInHierarchy = false;
    }

    public override string ToString() => Name;
}
