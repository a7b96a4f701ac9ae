using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Content;

/// <summary>
/// The component types that template files may name. A file can only make what was registered
/// here, never an arbitrary type it spells out.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> ByType = new();

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its class name by default); repeating the same pair is harmless.</summary>
    public static void Register<T>(string? name = null) where T : Component, new()
    {
        name ??= typeof(T).Name;
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A component type needs a name.", nameof(name));
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var known) && known != typeof(T))
                throw new ArgumentException($"The component name '{name}' already stands for {known.FullName}.", nameof(name));
            if (ByType.TryGetValue(typeof(T), out var knownName) && knownName != name)
                throw new ArgumentException($"{typeof(T).FullName} is already registered as '{knownName}'.", nameof(name));
            ByName[name] = typeof(T);
            ByType[typeof(T)] = name;
        }
    }

    public static Type? Find(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    public static string? NameOf(Type type)
    {
        lock (Gate) return ByType.GetValueOrDefault(type);
    }
}
