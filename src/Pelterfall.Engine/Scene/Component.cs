using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Time;

namespace Pelterfall.Engine.Scene;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle callbacks are virtual; the host calls only
/// the ones a type overrides.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool Activated;
    internal bool Destroyed;
    internal bool InStartQueue;
    internal long CreationIndex;
    internal ComponentTypeInfo TypeInfo = null!;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public GameHost Host => GameObject.Host;

    /// <summary>False once the component or its object has been destroyed at the end of a frame.</summary>
    public bool IsAlive => !Destroyed && gameObject != null && gameObject.IsAlive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject == null || !gameObject.ActiveInHierarchy || !Created || Destroyed) return;
            if (value) Host.Lifecycle.Activate(this);
            else Host.Lifecycle.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !Destroyed && gameObject != null && gameObject.ActiveInHierarchy;

    public string Name => GameObject.Name;

    internal void Attach(GameObject owner) => gameObject = owner;

    // Lifecycle, in the order a scene object meets them.
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Destroyed without ever having been created: lets go of what the engine gave it ahead of its first activation.</summary>
    internal virtual void ReleaseUncreated() { }
    protected internal virtual void OnSpawned() { }
    protected internal virtual void OnDespawned() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }

    // Physics notices, delivered on the main thread after a fixed step.
    protected internal virtual void OnContactBegin(in Contact contact) { }
    protected internal virtual void OnContactEnd(in Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence owned by this component's object; its first step runs now.</summary>
    public Sequence StartSequence(IEnumerator<Wait> steps) => Host.StartSequence(this, steps);

    public Sequence StartSequence(IEnumerable<Wait> steps) => Host.StartSequence(this, steps.GetEnumerator());

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null) Host.StopSequence(sequence);
    }

    public void StopAllSequences() => Host.StopSequencesOf(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/> scaled seconds.</summary>
    public RepeatingTimer InvokeRepeating(Action action, float delay, float interval) =>
        Host.StartTimer(this, action, delay, interval);

    public void Destroy(GameObject obj) => Host.Destroy(obj);

    public void Destroy(Component component) => Host.Destroy(component);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Host.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(GameObject template, Transform? parent = null) => Host.Instantiate(template, parent);

    public T? FindObjectOfType<T>() where T : class => Host.FindObjectOfType<T>();

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";

    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.Created = copy.Started = copy.Activated = copy.Destroyed = copy.InStartQueue = false;
        return copy;
    }
}

/// <summary>Runs a component type's callbacks before (negative) or after (positive) the default order 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
