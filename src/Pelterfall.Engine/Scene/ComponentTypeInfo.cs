/*
 * Reflects over a component type to learn which lifecycle callbacks it overrides and its execution
 * order, so that this costs reflection once rather than at each call. Of looks the type up in a
 * shared cache and on a miss runs the constructor, which fills both fields through IsOverridden;
 * Has then only tests bits.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pelterfall.Engine.Scene;

[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1 << 0,
    LateUpdate = 1 << 1,
    Start = 1 << 2,
    AppEvents = 1 << 3,
    Contacts = 1 << 4,
    Triggers = 1 << 5,
    PoolNotices = 1 << 6,
}

/// <summary>What the host needs to know of a component type, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly Callbacks Overrides;
    public readonly int ExecutionOrder;

    private ComponentTypeInfo(Type type)
    {
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        if (IsOverridden(type, nameof(Component.OnUpdate))) this.Overrides |= Callbacks.Update;
        if (IsOverridden(type, nameof(Component.OnLateUpdate))) this.Overrides |= Callbacks.LateUpdate;
        if (IsOverridden(type, nameof(Component.OnStart))) this.Overrides |= Callbacks.Start;
        // Related callbacks share one flag, so a set bit means at least one of them is overridden,
        // not all.
        if (IsOverridden(type, nameof(Component.OnAppPause)) || IsOverridden(type, nameof(Component.OnAppFocus)) ||
            IsOverridden(type, nameof(Component.OnAppQuit))) this.Overrides |= Callbacks.AppEvents;
        if (IsOverridden(type, nameof(Component.OnContactBegin)) || IsOverridden(type, nameof(Component.OnContactEnd)))
            this.Overrides |= Callbacks.Contacts;
        if (IsOverridden(type, nameof(Component.OnTriggerEnter)) || IsOverridden(type, nameof(Component.OnTriggerExit)))
            this.Overrides |= Callbacks.Triggers;
        if (IsOverridden(type, nameof(Component.OnSpawned)) || IsOverridden(type, nameof(Component.OnDespawned)))
            this.Overrides |= Callbacks.PoolNotices;
    }

    /// <summary>
    /// With a combined mask, one matching bit is enough; None gives false.
    /// </summary>
    public bool Has(Callbacks c) => (Overrides & c) != 0;

    /// <summary>
    /// Threads racing on a new type may each build an entry, but all get the one that was stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>
    /// Stops short of Component, whose own empty bodies must not count; an override inherited from
    /// a class in between does.
    /// </summary>
    private static bool IsOverridden(Type type, string method)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // The base definition check passes over a method that merely shares the name, such as
            // one declared with new or another signature.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
