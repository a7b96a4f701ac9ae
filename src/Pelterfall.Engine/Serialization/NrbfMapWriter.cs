using System.Text;

namespace Pelterfall.Engine.Serialization;

/// <summary>
/// Writes a map of maps and [Serializable] records as an MS-NRBF stream, byte for byte as the
/// reference serializer would for a graph built by inserts into fresh maps.
/// </summary>
/// <remarks>
/// Map values must be <c>Dictionary&lt;string, object&gt;</c> (with the default comparer) or records:
/// classes or structs whose fields are bool, int, long, double, string or nested record structs.
/// Object identity matters as it does for the reference serializer: a string or record reached twice
/// is written once and then referenced. A map's Version and HashSize are those of a map that was only
/// ever inserted into, so maps that had entries removed, or were created with a capacity, differ from
/// the reference output.
/// </remarks>
public static class NrbfMapWriter
{
    /// <summary>Serializes <paramref name="root"/> into a new array.</summary>
    /// <exception cref="NotSupportedException">The graph holds a value the format does not cover.</exception>
    public static byte[] ToBytes(Dictionary<string, object> root) => new Encoder().ToBytes(root);

    /// <summary>
    /// Writes maps one after another on one thread, keeping its buffer and its tables from one to the next, with room
    /// from the start for graphs of up to <c>roomBytes</c> and <c>roomObjects</c>: a save in play then makes the array
    /// it hands over, not the garbage of growing them.
    /// </summary>
    public sealed class Encoder
    {
        readonly MemoryStream buffer;
        readonly BinaryWriter writer;
        readonly GraphWriter graph;

        public Encoder(int roomBytes = 0, int roomObjects = 0)
        {
            buffer = new MemoryStream(roomBytes);
            writer = new BinaryWriter(buffer, Utf8, leaveOpen: true);
            graph = new GraphWriter(writer, roomObjects);
        }

        /// <summary>Serializes <paramref name="root"/> into a new array.</summary>
        /// <exception cref="NotSupportedException">The graph holds a value the format does not cover.</exception>
        public byte[] ToBytes(Dictionary<string, object> root)
        {
            ArgumentNullException.ThrowIfNull(root);
            buffer.SetLength(0);
            graph.Reset();
            graph.Write(root);
            writer.Flush();
            return buffer.ToArray();
        }
    }

    /// <summary>
    /// Serializes <paramref name="root"/> into <paramref name="output"/>. The graph is encoded
    /// completely before the first byte reaches the stream, so an unsupported value leaves it untouched.
    /// </summary>
    public static void Write(Stream output, Dictionary<string, object> root)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Write(ToBytes(root));
    }

    // Same behaviour as the reference serializer's writer: lone surrogates become U+FFFD.
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    enum Pending
    {
        Map,
        Comparer,
        Pairs,
        Record,
    }

    sealed class GraphWriter(BinaryWriter w, int roomObjects)
    {
        // Stand-ins for the member lists the metadata reuse compares.
        static readonly object FullMapShape = new();
        static readonly object EmptyMapShape = new();
        static readonly object ComparerShape = new();
        static readonly object PairShape = new();

        readonly Dictionary<object, int> ids = new(roomObjects, ReferenceEqualityComparer.Instance);
        readonly Queue<(object Value, int Id, Pending Kind)> queue = new(roomObjects);
        readonly Dictionary<string, int> libraries = new(8, StringComparer.Ordinal);
        readonly Dictionary<string, (int Id, object Shape)> metadata = new(32, StringComparer.Ordinal);
        int nextId = 1;
        // The reference serializer skips numbering when the same object is looked up twice in a row.
        object? previous;
        int previousId;

        public void Reset()
        {
            ids.Clear();
            queue.Clear();
            libraries.Clear();
            metadata.Clear();
            nextId = 1;
            previous = null;
            previousId = 0;
        }

        public void Write(Dictionary<string, object> root)
        {
            CheckMap(root);
            int rootId = Lookup(root, out _);
            w.Write(RecordTag.Header);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            queue.Enqueue((root, rootId, Pending.Map));
            while (queue.TryDequeue(out var item))
            {
                switch (item.Kind)
                {
                    case Pending.Map: WriteMap((Dictionary<string, object>)item.Value, item.Id); break;
                    case Pending.Comparer: WriteComparer(item.Id); break;
                    case Pending.Pairs: WritePairs((Dictionary<string, object>)item.Value, item.Id); break;
                    case Pending.Record:
                        var layout = RecordLayout.For(item.Value.GetType());
                        EnsureLibrary(layout.Library);
                        WriteRecord(item.Value, item.Id, layout);
                        break;
                }
            }
            w.Write(RecordTag.MessageEnd);
        }

        int Lookup(object value, out bool isNew)
        {
            if (ReferenceEquals(value, previous))
            {
                isNew = false;
                return previousId;
            }
            int id = nextId++;
            if (ids.TryGetValue(value, out int seen))
            {
                id = seen;
                isNew = false;
            }
            else
            {
                ids.Add(value, id);
                isNew = true;
            }
            previous = value;
            previousId = id;
            return id;
        }

        // Inline structs are numbered from the same counter, negated, and never remembered.
        int NextInlineId() => -nextId++;

        void EnsureLibrary(string library)
        {
            if (libraries.ContainsKey(library))
                return;
            int id = nextId++;
            previous = null;
            libraries.Add(library, id);
            w.Write(RecordTag.Library);
            w.Write(id);
            w.Write(library);
        }

        // True when the first record of this name had the same members; its id then stands for the metadata.
        // Only the first record of a name is remembered: an empty map between full ones does not displace it.
        bool TryReuseMetadata(string name, object shape, int id)
        {
            if (metadata.TryGetValue(name, out var first))
            {
                if (!ReferenceEquals(first.Shape, shape))
                    return false;
                w.Write(RecordTag.ClassWithId);
                w.Write(id);
                w.Write(first.Id);
                return true;
            }
            metadata.Add(name, (id, shape));
            return false;
        }

        void WriteClassInfo(byte tag, int id, string name, ReadOnlySpan<string> members)
        {
            w.Write(tag);
            w.Write(id);
            w.Write(name);
            w.Write(members.Length);
            foreach (var member in members)
                w.Write(member);
        }

        void WriteMap(Dictionary<string, object> map, int id)
        {
            bool hasPairs = map.Count > 0;
            if (!TryReuseMetadata(NrbfNames.Map, hasPairs ? FullMapShape : EmptyMapShape, id))
            {
                if (hasPairs)
                {
                    WriteClassInfo(RecordTag.SystemClassWithMembersAndTypes, id, NrbfNames.Map, ["Version", "Comparer", "HashSize", "KeyValuePairs"]);
                    w.Write([BinaryTypeCode.Primitive, BinaryTypeCode.SystemClass, BinaryTypeCode.Primitive, BinaryTypeCode.SystemClass]);
                    w.Write(PrimitiveCode.Int32);
                    w.Write(NrbfNames.Comparer);
                    w.Write(PrimitiveCode.Int32);
                    w.Write(NrbfNames.PairArray);
                }
                else
                {
                    WriteClassInfo(RecordTag.SystemClassWithMembersAndTypes, id, NrbfNames.Map, ["Version", "Comparer", "HashSize"]);
                    w.Write([BinaryTypeCode.Primitive, BinaryTypeCode.SystemClass, BinaryTypeCode.Primitive]);
                    w.Write(PrimitiveCode.Int32);
                    w.Write(NrbfNames.Comparer);
                    w.Write(PrimitiveCode.Int32);
                }
            }
            w.Write(map.Count);
            WriteReference(map.Comparer, Pending.Comparer);
            w.Write(MapSizing.HashSizeFor(map.Count));
            if (hasPairs)
                WritePairsReference(map);
        }

        void WriteComparer(int id)
        {
            if (!TryReuseMetadata(NrbfNames.Comparer, ComparerShape, id))
                WriteClassInfo(RecordTag.SystemClassWithMembersAndTypes, id, NrbfNames.Comparer, []);
        }

        void WritePairs(Dictionary<string, object> map, int id)
        {
            w.Write(RecordTag.BinaryArray);
            w.Write(id);
            w.Write((byte)0); // single-dimensional
            w.Write(1);
            w.Write(map.Count);
            w.Write(BinaryTypeCode.SystemClass);
            w.Write(NrbfNames.Pair);
            foreach (var (key, value) in map)
                WritePair(key, value);
        }

        void WritePair(string key, object value)
        {
            int id = NextInlineId();
            bool valueIsMap = CheckValue(value);
            if (!valueIsMap)
                EnsureLibrary(RecordLayout.For(value.GetType()).Library);
            if (!TryReuseMetadata(NrbfNames.Pair, PairShape, id))
            {
                WriteClassInfo(RecordTag.SystemClassWithMembersAndTypes, id, NrbfNames.Pair, ["key", "value"]);
                // A map in an object slot is announced by its type name; anything else stays "object".
                if (valueIsMap)
                {
                    w.Write([BinaryTypeCode.String, BinaryTypeCode.SystemClass]);
                    w.Write(NrbfNames.Map);
                }
                else
                {
                    w.Write([BinaryTypeCode.String, BinaryTypeCode.Object]);
                }
            }
            WriteString(key);
            WriteReference(value, valueIsMap ? Pending.Map : Pending.Record);
        }

        void WriteRecord(object record, int id, RecordLayout layout)
        {
            foreach (var member in layout.Members)
            {
                if (member.Nested is { } nested)
                    EnsureLibrary(nested.Library);
            }
            if (!TryReuseMetadata(layout.Name, layout, id))
            {
                w.Write(RecordTag.ClassWithMembersAndTypes);
                w.Write(id);
                w.Write(layout.Name);
                w.Write(layout.Members.Length);
                foreach (var member in layout.Members)
                    w.Write(member.Name);
                foreach (var member in layout.Members)
                {
                    w.Write(member.Kind switch
                    {
                        MemberKind.Primitive => BinaryTypeCode.Primitive,
                        MemberKind.String => BinaryTypeCode.String,
                        _ => BinaryTypeCode.Class,
                    });
                }
                foreach (var member in layout.Members)
                {
                    if (member.Kind == MemberKind.Primitive)
                    {
                        w.Write(member.PrimitiveCode);
                    }
                    else if (member.Nested is { } nested)
                    {
                        w.Write(nested.Name);
                        w.Write(libraries[nested.Library]);
                    }
                }
                w.Write(libraries[layout.Library]);
            }
            foreach (var member in layout.Members)
            {
                object? value = member.Field.GetValue(record);
                switch (member.Kind)
                {
                    case MemberKind.Primitive: WritePrimitive(member.PrimitiveCode, value!); break;
                    case MemberKind.String: WriteString((string?)value); break;
                    default: WriteRecord(value!, NextInlineId(), member.Nested!); break;
                }
            }
        }

        void WritePrimitive(byte code, object value)
        {
            switch (code)
            {
                case PrimitiveCode.Boolean: w.Write((bool)value); break;
                case PrimitiveCode.Int32: w.Write((int)value); break;
                case PrimitiveCode.Int64: w.Write((long)value); break;
                default: w.Write((double)value); break;
            }
        }

        void WriteString(string? value)
        {
            if (value is null)
            {
                w.Write(RecordTag.ObjectNull);
                return;
            }
            int id = Lookup(value, out bool isNew);
            if (isNew)
            {
                w.Write(RecordTag.ObjectString);
                w.Write(id);
                w.Write(value);
            }
            else
            {
                w.Write(RecordTag.MemberReference);
                w.Write(id);
            }
        }

        // A map's pair array is a fresh object each time the map is written, as with the reference serializer: a new
        // number, never found again, and nothing a later lookup could take for the one before it.
        void WritePairsReference(Dictionary<string, object> map)
        {
            int id = nextId++;
            previous = null;
            previousId = id;
            queue.Enqueue((map, id, Pending.Pairs));
            w.Write(RecordTag.MemberReference);
            w.Write(id);
        }

        void WriteReference(object value, Pending kind)
        {
            int id = Lookup(value, out bool isNew);
            if (isNew)
                queue.Enqueue((value, id, kind));
            w.Write(RecordTag.MemberReference);
            w.Write(id);
        }

        static bool CheckValue(object? value)
        {
            if (value is null)
                throw new NotSupportedException("Map values cannot be null.");
            if (value.GetType() == NrbfNames.MapType)
            {
                CheckMap((Dictionary<string, object>)value);
                return true;
            }
            RecordLayout.For(value.GetType());
            return false;
        }

        static void CheckMap(Dictionary<string, object> map)
        {
            if (map.Comparer.GetType() != NrbfNames.ComparerType)
                throw new NotSupportedException("Only maps with the default string comparer can be saved.");
        }
    }
}
