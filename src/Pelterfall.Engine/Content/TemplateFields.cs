using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Content;

/// <summary>Which fields of a component type template files hold, and which field types they can hold.</summary>
internal static class TemplateFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>Public and [SerializeField] instance fields, most derived type first; read-only and [NonSerialized] ones never.</summary>
    public static FieldInfo[] Of(Type componentType) => Cache.GetOrAdd(componentType, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null) continue;
                if (fields.Exists(known => known.Name == f.Name)) continue;
                fields.Add(f);
            }
        return fields.ToArray();
    });

    public static FieldInfo? Find(Type componentType, string name) => Array.Find(Of(componentType), f => f.Name == name);

    public static bool IsSupported(Type t) => IsSingle(t) || (ElementType(t) is { } e && IsSingle(e));

    /// <summary>The element type of an array or a List; null for anything else.</summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A field type held as a reference to an object or component of the same template.</summary>
    public static bool IsReference(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    private static bool IsSingle(Type t) =>
        t == typeof(bool) || t == typeof(string) || t.IsEnum || IsNumber(t) ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color) || IsReference(t);

    public static bool IsNumber(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
            or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double => !t.IsEnum,
        _ => false,
    };
}
