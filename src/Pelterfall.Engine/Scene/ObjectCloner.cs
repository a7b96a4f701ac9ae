/*
 * Copies an object tree in two phases. CloneTree first builds the copies and records each source
 * object, transform and component with its copy in a map. RemapFields then redirects the component
 * fields, which has to wait because a field may point to something copied later. The result
 * belongs to no scene, so cloning raises no lifecycle callbacks.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Pelterfall.Engine.Events;
using Pelterfall.Engine.Host;

namespace Pelterfall.Engine.Scene;

/// <summary>
/// Copies an object tree with its components. References that point inside the copied tree are
/// redirected to the copies; arrays and lists are copied; other references stay shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameHost host, GameObject source)
    {
        // Keys are compared by reference, so a component type with its own Equals cannot be
        // mistaken for another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(host, source, null, map);
        foreach (var (from, to) in map)
            if (from is Component c) RemapFields(c, (Component)to, map);
        return copy;
    }

    private static GameObject CloneTree(GameHost host, GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(host, source.Name, null);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.InitialiseFrom(source);
        if (parent != null) copy.Transform.SetParent(parent, false);
        // Written after the parent is set, so the copied local values are the ones that remain.
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.ComponentList)
        {
            if (c.Destroyed) continue;
            var cc = c.CloneUnattached();
            map[c] = cc;
            copy.AddComponent(cc);
        }
        foreach (var child in source.Transform.Children) CloneTree(host, child.GameObject, copy.Transform, map);
        return copy;
    }

    private static void RemapFields(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            // Read from the source, whose references are the map's keys. Where remapping changes
            // nothing, the copy keeps what CloneUnattached gave it.
            var value = field.GetValue(source);
            if (value == null) continue;
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
        // This copy's own fields are done by now, but copies later in the map may still point into
        // the source tree.
        if (copy is ICloneNotified notified) notified.AfterClone(source);
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Component or Transform:
                // A reference to a child in the tree becomes the child's copy; one to an object
                // outside it is kept.
                return map.TryGetValue(value, out var m) ? m : value;
            case GameEvent e:
                return e.CloneWith(t => t != null && map.TryGetValue(t, out var mt) ? mt : t);
            case Array array:
            {
                // Cloned whatever it holds, so source and copy never share the field's array.
                // Items are visited only if their type can lead into the tree.
                var copy = (Array)array.Clone();
                if (IsRemappable(array.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var item = copy.GetValue(i);
                        if (item != null) copy.SetValue(Remap(item, map), i);
                    }
                return copy;
            }
            // Only exact List types are copied; a subclass or a dictionary falls to the default
            // and stays shared. Two fields holding the same list get separate copies.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item == null ? null : Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Object and interface elements count because a component may sit behind them.
    /// </summary>
    private static bool IsRemappable(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform) || t == typeof(object) || t.IsInterface;

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up type by type because GetFields on a derived type leaves out its bases' private
        // fields. Stopping at Component leaves that class's own fields untouched.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) fields.Add(f);
        return fields.ToArray();
    });
}

/// <summary>A component that needs to finish its own copy after an object tree was cloned.</summary>
public interface ICloneNotified
{
    /// <summary>
    /// Called on the copy, with the component it was copied from.
    /// </summary>
    void AfterClone(Component source);
}
