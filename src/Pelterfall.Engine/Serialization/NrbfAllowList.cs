using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;

namespace Pelterfall.Engine.Serialization;

/// <summary>
/// The record classes a save stream may name, by full type name and library (assembly) name, each with
/// the way to turn its class record into a value. Every other class makes the stream unreadable.
/// </summary>
/// <remarks>Fill it once at start-up; reading only looks it up and may share it across threads.</remarks>
public sealed class NrbfAllowList
{
    const int MaxNesting = 16;

    [ThreadStatic]
    static int nesting;

    readonly Dictionary<(string Library, string Type), Func<ClassRecord, object>> factories = [];

    /// <summary>
    /// Accepts records named <paramref name="typeFullName"/> from the library whose simple name is
    /// <paramref name="libraryName"/>. <paramref name="build"/> may throw on a record it does not like;
    /// the reader reports that as a bad record.
    /// </summary>
    public NrbfAllowList Add(string libraryName, string typeFullName, Func<ClassRecord, object> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ArgumentException.ThrowIfNullOrEmpty(typeFullName);
        ArgumentNullException.ThrowIfNull(build);
        factories[(libraryName, typeFullName)] = build;
        return this;
    }

    /// <summary>Accepts records of <typeparamref name="T"/>, named as the writer names it.</summary>
    public NrbfAllowList Add<T>(Func<ClassRecord, T> build)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(build);
        var layout = RecordLayout.For(typeof(T));
        return Add(layout.LibraryName, layout.Name, record => build(record));
    }

    /// <summary>
    /// Accepts records of <typeparamref name="T"/> and of its nested record structs, filled field by field:
    /// the record must have exactly the fields of the type, each of the same kind.
    /// </summary>
    public NrbfAllowList AddRecord<T>()
        where T : notnull
    {
        AddLayout(RecordLayout.For(typeof(T)));
        return this;
    }

    /// <summary>Whether a class of this name may appear in a stream.</summary>
    public bool Allows(TypeName type) =>
        type.AssemblyName?.Name is { } library && factories.ContainsKey((library, type.FullName));

    /// <summary>
    /// Builds a nested record from inside a factory. Throws when the record is missing, not allowed or
    /// not a <typeparamref name="T"/>; the reader turns that into a failed read.
    /// </summary>
    public T Build<T>(ClassRecord? record) =>
        Build(record) is T value ? value : throw new InvalidDataException($"{Describe(record)} is not a {typeof(T)}.");

    internal object Build(ClassRecord? record)
    {
        if (record is null)
            throw new InvalidDataException("A record is missing.");
        if (record.TypeName.AssemblyName?.Name is not { } library ||
            !factories.TryGetValue((library, record.TypeName.FullName), out var build))
            throw new UnknownRecordException($"{Describe(record)} is not an allowed record.");
        if (nesting >= MaxNesting)
            throw new InvalidDataException("Records are nested too deeply.");
        nesting++;
        try
        {
            return build(record) ?? throw new InvalidDataException($"{Describe(record)} built nothing.");
        }
        finally
        {
            nesting--;
        }
    }

    void AddLayout(RecordLayout layout)
    {
        foreach (var member in layout.Members)
        {
            if (member.Nested is { } nested)
                AddLayout(nested);
        }
        Add(layout.LibraryName, layout.Name, record => Fill(layout, record));
    }

    object Fill(RecordLayout layout, ClassRecord record)
    {
        if (record.MemberNames.Count() != layout.Members.Length)
            throw new InvalidDataException($"{Describe(record)} does not have the members of {layout.Type}.");
        // Not run for the record, as with the reference serializer; the fields are all set below.
        object value = RuntimeHelpers.GetUninitializedObject(layout.Type);
        foreach (var member in layout.Members)
        {
            string name = member.Name;
            object? field = member.Kind switch
            {
                MemberKind.String => record.GetString(name),
                MemberKind.Struct => Fill(member.Nested!, Nested(record, name, member.Nested!)),
                _ => member.PrimitiveCode switch
                {
                    PrimitiveCode.Boolean => record.GetBoolean(name),
                    PrimitiveCode.Int32 => record.GetInt32(name),
                    PrimitiveCode.Int64 => record.GetInt64(name),
                    _ => record.GetDouble(name),
                },
            };
            member.Field.SetValue(value, field);
        }
        return value;
    }

    ClassRecord Nested(ClassRecord owner, string name, RecordLayout layout)
    {
        var nested = owner.GetClassRecord(name) ?? throw new InvalidDataException($"{Describe(owner)} has no '{name}'.");
        if (nested.TypeName.FullName != layout.Name || nested.TypeName.AssemblyName?.Name != layout.LibraryName || !Allows(nested.TypeName))
            throw new UnknownRecordException($"{Describe(nested)} is not a {layout.Type}.");
        return nested;
    }

    static string Describe(ClassRecord? record) =>
        record is null ? "nothing" : $"record '{record.TypeName.FullName}' of '{record.TypeName.AssemblyName?.Name}'";
}

/// <summary>A class outside the allow-list; the reader reports it as an unknown type.</summary>
internal sealed class UnknownRecordException(string message) : Exception(message);
