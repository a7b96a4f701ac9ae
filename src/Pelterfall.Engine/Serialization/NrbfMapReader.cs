using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Pelterfall.Engine.Serialization;

/// <summary>Why a stream was not read.</summary>
public enum NrbfReadFailure
{
    None,
    /// <summary>The input is larger than <see cref="NrbfReadLimits.MaxBytes"/>.</summary>
    TooLarge,
    /// <summary>The input stream itself failed.</summary>
    InputError,
    /// <summary>The input does not start with an MS-NRBF header.</summary>
    NotPayload,
    /// <summary>The decoder rejected it: truncated, invalid text, dangling references, bad records.</summary>
    Malformed,
    /// <summary>The root is not a map from text to object.</summary>
    WrongRoot,
    /// <summary>An entity's value is not a map.</summary>
    EntityNotMap,
    /// <summary>The stream names a class outside the allow-list, or an unexpected kind of record.</summary>
    UnknownType,
    /// <summary>A map or record lacks a member or has one of the wrong type, or a factory refused it.</summary>
    BadRecord,
    /// <summary>The maps hold more entries than <see cref="NrbfReadLimits.MaxEntries"/>.</summary>
    TooManyEntries,
}

/// <summary>Bounds on what a read may take in.</summary>
public sealed record NrbfReadLimits
{
    public static NrbfReadLimits Default { get; } = new();

    /// <summary>Inputs longer than this are refused before decoding.</summary>
    public int MaxBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Total of map entries, over all maps.</summary>
    public int MaxEntries { get; init; } = 100_000;
}

/// <summary>The root map of a save stream, or why there is none.</summary>
public sealed class NrbfReadResult
{
    NrbfReadResult(Dictionary<string, object>? root, NrbfReadFailure failure, string? error)
    {
        Root = root;
        Failure = failure;
        Error = error;
    }

    /// <summary>Entity id → entity map (component name → record), in the stream's order.</summary>
    public Dictionary<string, object>? Root { get; }

    public NrbfReadFailure Failure { get; }

    /// <summary>What went wrong, for the log.</summary>
    public string? Error { get; }

    [MemberNotNullWhen(true, nameof(Root))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => Root is not null;

    internal static NrbfReadResult Ok(Dictionary<string, object> root) => new(root, NrbfReadFailure.None, null);

    internal static NrbfReadResult Fail(NrbfReadFailure failure, string error) => new(null, failure, error);

    public override string ToString() => Succeeded ? $"{Root.Count} entities" : $"{Failure}: {Error}";
}

/// <summary>
/// Reads a save stream (root map: entity id → entity map: component name → record) without ever
/// creating anything the allow-list does not name. Failures come back as results, never as exceptions.
/// </summary>
/// <remarks>
/// Built maps are fresh <c>Dictionary&lt;string, object&gt;</c> filled by inserts, and an object the
/// stream references twice is one object here too, so writing the result with <see cref="NrbfMapWriter"/>
/// gives the same bytes back for a stream of the reference serializer. Bytes after the end record are ignored.
/// </remarks>
public static class NrbfMapReader
{
    public static NrbfReadResult Read(Stream input, NrbfAllowList allowList, NrbfReadLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(allowList);
        limits ??= NrbfReadLimits.Default;
        byte[] data;
        try
        {
            if (!TryReadBounded(input, limits.MaxBytes, out data))
                return TooLarge(limits);
        }
        catch (Exception e)
        {
            return NrbfReadResult.Fail(NrbfReadFailure.InputError, e.Message);
        }
        return Decode(data, allowList, limits);
    }

    public static NrbfReadResult Read(byte[] data, NrbfAllowList allowList, NrbfReadLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(allowList);
        limits ??= NrbfReadLimits.Default;
        if (data.Length > limits.MaxBytes)
            return TooLarge(limits);
        return Decode(data, allowList, limits);
    }

    static NrbfReadResult TooLarge(NrbfReadLimits limits) =>
        NrbfReadResult.Fail(NrbfReadFailure.TooLarge, $"The input is larger than {limits.MaxBytes} bytes.");

    static bool TryReadBounded(Stream input, int maxBytes, out byte[] data)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                data = [];
                return false;
            }
            buffer.Write(chunk, 0, read);
        }
        data = buffer.ToArray();
        return true;
    }

    static NrbfReadResult Decode(byte[] data, NrbfAllowList allowList, NrbfReadLimits limits)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(data))
            return NrbfReadResult.Fail(NrbfReadFailure.NotPayload, "The input is not an MS-NRBF stream.");

        SerializationRecord top;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            top = NrbfDecoder.Decode(stream, out records, leaveOpen: false);
        }
        catch (Exception e)
        {
            return NrbfReadResult.Fail(NrbfReadFailure.Malformed, e.Message);
        }

        try
        {
            if (top is not ClassRecord root || !root.TypeNameMatches(NrbfNames.MapType))
                throw new ReadFailure(NrbfReadFailure.WrongRoot, $"The root is a {top.TypeName.FullName}, not a map.");
            CheckRecordKinds(records.Values, allowList);
            return NrbfReadResult.Ok(new GraphReader(allowList, limits, root.Id).ReadRoot(root));
        }
        catch (ReadFailure e)
        {
            return NrbfReadResult.Fail(e.Failure, e.Message);
        }
        catch (UnknownRecordException e)
        {
            return NrbfReadResult.Fail(NrbfReadFailure.UnknownType, e.Message);
        }
        catch (SerializationException e)
        {
            // Raised when a dangling reference is followed.
            return NrbfReadResult.Fail(NrbfReadFailure.Malformed, e.Message);
        }
        catch (Exception e)
        {
            // Missing members, members of another type, and whatever a factory throws.
            return NrbfReadResult.Fail(NrbfReadFailure.BadRecord, e.Message);
        }
    }

    // Every record in the stream, reachable or not, must be of a kind a save holds.
    static void CheckRecordKinds(IEnumerable<SerializationRecord> records, NrbfAllowList allowList)
    {
        foreach (var record in records)
        {
            bool known = record switch
            {
                ClassRecord c => c.TypeNameMatches(NrbfNames.MapType) || IsComparer(c) ||
                    c.TypeNameMatches(NrbfNames.PairType) || allowList.Allows(c.TypeName),
                ArrayRecord a => a.Rank == 1 && a.TypeNameMatches(NrbfNames.PairArrayType),
                _ => record.RecordType is SerializationRecordType.BinaryObjectString or SerializationRecordType.BinaryLibrary,
            };
            if (!known)
                throw new ReadFailure(NrbfReadFailure.UnknownType, $"The stream holds a {record.RecordType} of type '{TypeNameOf(record)}'.");
        }
    }

    // Matched by name: the runtime's comparer type is not the one the name says.
    static bool IsComparer(ClassRecord record) =>
        record.TypeName.FullName == NrbfNames.Comparer && record.TypeName.AssemblyName?.FullName == NrbfNames.CoreLibrary;

    static string TypeNameOf(SerializationRecord record)
    {
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception)
        {
            return "?";
        }
    }

    sealed class ReadFailure(NrbfReadFailure failure, string message) : Exception(message)
    {
        public NrbfReadFailure Failure { get; } = failure;
    }

    sealed class GraphReader(NrbfAllowList allowList, NrbfReadLimits limits, SerializationRecordId rootId)
    {
        readonly Dictionary<SerializationRecordId, Dictionary<string, object>> entities = [];
        readonly Dictionary<SerializationRecordId, object> values = [];
        int entriesLeft = limits.MaxEntries;

        public Dictionary<string, object> ReadRoot(ClassRecord root) =>
            ReadMap(root, value => ReadEntity(value));

        Dictionary<string, object> ReadEntity(SerializationRecord? value)
        {
            if (value is not ClassRecord record || !record.TypeNameMatches(NrbfNames.MapType) || record.Id.Equals(rootId))
                throw new ReadFailure(NrbfReadFailure.EntityNotMap, $"An entity holds a {Describe(value)}, not a map.");
            if (entities.TryGetValue(record.Id, out var known))
                return known;
            var map = new Dictionary<string, object>();
            entities.Add(record.Id, map);
            FillMap(record, map, ReadComponent);
            return map;
        }

        object ReadComponent(SerializationRecord? value)
        {
            if (value is not ClassRecord record)
                throw new ReadFailure(NrbfReadFailure.BadRecord, $"A component holds a {Describe(value)}, not a record.");
            if (values.TryGetValue(record.Id, out var known))
                return known;
            var built = allowList.Build(record);
            values.Add(record.Id, built);
            return built;
        }

        Dictionary<string, object> ReadMap(ClassRecord record, Func<SerializationRecord?, object> readValue)
        {
            var map = new Dictionary<string, object>();
            FillMap(record, map, readValue);
            return map;
        }

        void FillMap(ClassRecord record, Dictionary<string, object> map, Func<SerializationRecord?, object> readValue)
        {
            // Exactly the members a map is written with: an empty map has no pairs member, and a
            // pairs member under another name must not pass for an empty map.
            bool hasPairs = record.HasMember("KeyValuePairs");
            if (record.MemberNames.Count() != (hasPairs ? 4 : 3) || !record.HasMember("Version") ||
                !record.HasMember("Comparer") || !record.HasMember("HashSize"))
                throw new ReadFailure(NrbfReadFailure.BadRecord, $"A map has the members {string.Join(", ", record.MemberNames)}.");
            record.GetInt32("Version");
            record.GetInt32("HashSize");
            if (record.GetClassRecord("Comparer") is not { } comparer || !IsComparer(comparer))
                throw new ReadFailure(NrbfReadFailure.BadRecord, "A map has an unexpected comparer.");
            if (!hasPairs)
                return;
            if (record.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
                throw new ReadFailure(NrbfReadFailure.BadRecord, "A map's pairs are not an array of records.");
            // GetArray allocates what the header claims, so the claim is checked first.
            if (pairs.Length > entriesLeft)
                throw new ReadFailure(NrbfReadFailure.TooManyEntries, $"The maps hold more than {limits.MaxEntries} entries.");
            entriesLeft -= pairs.Length;
            foreach (var item in pairs.GetArray(allowNulls: false))
            {
                if (item is not ClassRecord pair || !pair.TypeNameMatches(NrbfNames.PairType))
                    throw new ReadFailure(NrbfReadFailure.BadRecord, $"A map entry is a {Describe(item)}.");
                string key = pair.GetString("key") ?? throw new ReadFailure(NrbfReadFailure.BadRecord, "A map key is null.");
                if (!map.TryAdd(key, readValue(pair.GetSerializationRecord("value"))))
                    throw new ReadFailure(NrbfReadFailure.BadRecord, $"A map has the key '{key}' twice.");
            }
        }

        static string Describe(SerializationRecord? record) =>
            record is null ? "null" : $"{record.RecordType} '{TypeNameOf(record)}'";
    }
}
