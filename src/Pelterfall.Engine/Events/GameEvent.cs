namespace Pelterfall.Engine.Events;

/// <summary>A listener list without arguments, called in the order the listeners were added.</summary>
public sealed class GameEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Index loop: a listener may add or remove listeners while we call them.
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    internal GameEvent CloneWith(Func<object?, object?> remapTarget)
    {
        var copy = new GameEvent();
        foreach (var listener in listeners)
        {
            var target = listener.Target;
            var mapped = remapTarget(target);
            copy.listeners.Add(ReferenceEquals(mapped, target)
                ? listener
                : (Action)Delegate.CreateDelegate(typeof(Action), mapped, listener.Method));
        }
        return copy;
    }
}
