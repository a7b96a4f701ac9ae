using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Scene;

/// <summary>A loaded scene: its root objects in hierarchy order.</summary>
public sealed class Scene
{
    private readonly IndexedList<GameObject> roots = new();

    public string Name { get; }

    /// <summary>Index in the build's scene list; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public GameHost Host { get; }

    /// <summary>True once the scene is in play: its objects get callbacks.</summary>
    internal bool IsLive { get; set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>Creates an object in this scene, at the root or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Host.CreateObjectIn(this, name, parent);

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    /// <summary>Room for <paramref name="count"/> more objects at the scene's root (a pool's copies spawned there).</summary>
    public void ReserveRoots(int count) => roots.Reserve(count);

    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    /// <summary>Every object of the scene in hierarchy order (depth first).</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
