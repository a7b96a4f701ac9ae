/*
 * Turns a record type into the member list that GraphWriter follows when it writes the type's
 * metadata and values. For builds a layout on first request and caches it; Build rejects types the
 * format does not cover, then MemberFor classifies each remaining field, calling For again for
 * nested structs. An unsupported type or field throws before its layout exists.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;

// The flags below are what decides the format's field list; reading them is not formatter use.
#pragma warning disable SYSLIB0050

namespace Pelterfall.Engine.Serialization;

internal enum MemberKind
{
    Primitive,
    String,
    Struct,
}

/// <summary>
/// Nested is set only for Struct members; PrimitiveCode counts only for Primitive ones and is 0
/// otherwise.
/// </summary>
internal sealed record RecordMember(FieldInfo Field, MemberKind Kind, byte PrimitiveCode, RecordLayout? Nested)
{
    public string Name => Field.Name;
}

/// <summary>
/// What the stream says about one [Serializable] record type: its name, its library and its fields in
/// the order the reference serializer walks them.
/// </summary>
internal sealed class RecordLayout
{
    static readonly ConcurrentDictionary<Type, RecordLayout> Cache = new();

    RecordLayout(Type type, RecordMember[] members)
    {
        Type = type;
        Name = type.FullName!;
        Library = type.Assembly.FullName!;
        LibraryName = type.Assembly.GetName().Name!;
        Members = members;
    }

    public Type Type { get; }
    public string Name { get; }
    public string Library { get; }
    public string LibraryName { get; }
    public RecordMember[] Members { get; }

    /// <summary>
    /// TryReuseMetadata compares layouts by reference, so a type must keep one instance. Racing
    /// threads may both run Build, but GetOrAdd hands each the stored layout; a Build that throws
    /// stores nothing.
    /// </summary>
    public static RecordLayout For(Type type) => Cache.GetOrAdd(type, Build);

    static RecordLayout Build(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsArray || type.IsInterface ||
            type.IsAbstract || type.ContainsGenericParameters)
            throw Unsupported(type, "is not a record type");
        if ((type.Attributes & TypeAttributes.Serializable) == 0)
            throw Unsupported(type, "is not marked [Serializable]");
        if (typeof(ISerializable).IsAssignableFrom(type))
            throw Unsupported(type, "implements ISerializable");
        // The field query below is DeclaredOnly, so inherited fields would be dropped silently.
        // ValueType is the base of structs.
        if (type.BaseType != typeof(object) && type.BaseType != typeof(ValueType))
            throw Unsupported(type, "derives from another class");
        // Guid, for example, passes the checks above and stops here.
        if (type.Assembly == typeof(object).Assembly)
            throw Unsupported(type, "belongs to the core library");

        // The same fields, in the same order, that the reference serializer collects.
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        var members = new List<RecordMember>(fields.Length);
        foreach (var field in fields)
        {
            // Skipped before MemberFor, so a [NonSerialized] field may have a type the format does
            // not cover.
            if (field.IsNotSerialized)
                continue;
            members.Add(MemberFor(type, field));
        }
        return new RecordLayout(type, [.. members]);
    }

    static RecordMember MemberFor(Type owner, FieldInfo field)
    {
        var t = field.FieldType;
        if (t == typeof(bool)) return new(field, MemberKind.Primitive, PrimitiveCode.Boolean, null);
        if (t == typeof(int)) return new(field, MemberKind.Primitive, PrimitiveCode.Int32, null);
        if (t == typeof(long)) return new(field, MemberKind.Primitive, PrimitiveCode.Int64, null);
        if (t == typeof(double)) return new(field, MemberKind.Primitive, PrimitiveCode.Double, null);
        if (t == typeof(string)) return new(field, MemberKind.String, 0, null);
        // The recursion ends because a struct cannot contain itself by value. A float, enum or
        // Nullable field falls through to the throw below, while a Guid field fails inside For,
        // with Guid named instead of the owner.
        if (t.IsValueType && !t.IsPrimitive && !t.IsEnum && Nullable.GetUnderlyingType(t) is null)
            return new(field, MemberKind.Struct, 0, For(t));
        throw Unsupported(owner, $"has field '{field.Name}' of unsupported type {t}");
    }

    static NotSupportedException Unsupported(Type type, string why) =>
        new($"{type} cannot be saved: it {why}.");
}
