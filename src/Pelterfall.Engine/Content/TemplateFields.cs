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
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Texture2D) ||
        IsReference(t) || FlatRecordFields(t) != null;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> FlatRecords = new();

    /// <summary>
    /// The fields of a flat record, or null when <paramref name="t"/> is none. A flat record is a
    /// [Serializable] class or struct with a parameterless constructor whose public fields are all
    /// floats, vectors, quaternions or colours; a file holds it as one array of its numbers in field
    /// order (a quaternion as x, y, z, w), so long lists of them stay small.
    /// </summary>
    public static FieldInfo[]? FlatRecordFields(Type t) => FlatRecords.GetOrAdd(t, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || !t.IsDefined(typeof(SerializableAttribute), inherit: false)) return null;
        if (t.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal)) return null;
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null) return null;
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public);
        if (fields.Length == 0) return null;
        foreach (var f in fields)
            if (f.IsInitOnly || FlatWidth(f.FieldType) == 0) return null;
        return fields.OrderBy(f => f.MetadataToken).ToArray();
    });

    /// <summary>How many numbers a flat record's field takes; 0 for a type a flat record cannot hold.</summary>
    public static int FlatWidth(Type t) =>
        t == typeof(float) ? 1 : t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : t == typeof(Quaternion) || t == typeof(Color) ? 4 : 0;

    public static bool IsNumber(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
            or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double => !t.IsEnum,
        _ => false,
    };
}
