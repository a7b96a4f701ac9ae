/*
 * Checks NrbfMapReader against bytes from the reference serializer and against inputs it must
 * refuse. The accepting tests compare the decoded map by content, key order and object identity.
 * The rejecting test takes a case name, gets its bytes, allow list and limits from RejectedInput,
 * and reads them both as an array and as a stream. Patch and HugeArray forge the damaged payloads
 * by editing valid ones at the byte level.
 */
using System.Buffers.Binary;
using System.Text;
using Pelterfall.Engine.Serialization;
using static Pelterfall.Engine.Tests.Serialization.SaveFixtures;

/// <summary>
/// A serializable record that AllowList() leaves out, used for the "class not allowed" case.
/// </summary>
public class Unlisted
{
    [Serializable]
    public struct SaveData
    {
        public int n;
    }
}

namespace Pelterfall.Engine.Tests.Serialization
{
    public class NrbfMapReaderTests
    {
        public static TheoryData<string> SaveShapedNames => [.. SaveShaped];

        [Theory]
        [MemberData(nameof(SaveShapedNames))]
        public void Reads_reference_output_and_writes_it_back_unchanged(string graph)
        {
            byte[] reference = Reference(Graphs[graph]());

            var result = NrbfMapReader.Read(reference, AllowList());

            Assert.True(result.Succeeded, result.ToString());
            // The graph is built anew, so this compares content with objects the reader never saw.
            // Writing the result back to identical bytes then also covers entry order and sharing,
            // which a comparison by content would miss.
            Assert.Equivalent(Graphs[graph](), result.Root, strict: true);
            Assert.Equal(reference, NrbfMapWriter.ToBytes(result.Root));
        }

        [Fact]
        public void Keeps_entry_order_and_shared_objects()
        {
            var result = NrbfMapReader.Read(Reference(Graphs["shared objects"]()), AllowList());

            Assert.True(result.Succeeded, result.ToString());
            Assert.Equal([EntityId(1), EntityId(2), EntityId(3), EntityId(4)], result.Root.Keys);
            var first = (Dictionary<string, object>)result.Root[EntityId(1)];
            var second = (Dictionary<string, object>)result.Root[EntityId(2)];
            // Entities 1 and 3 were saved as one map and must come back as one object, not as two
            // equal copies. The boxed switch under entities 1 and 2 must be shared in the same
            // way.
            Assert.Same(first, result.Root[EntityId(3)]);
            Assert.Same(first["Switch"], second["Switch"]);
            Assert.Equal(["Switch", "Rig"], second.Keys);
        }

        [Fact]
        public void Reads_from_a_stream_and_ignores_trailing_bytes()
        {
            // Two bytes follow the end of the payload, and the reader must stop before them.
            using var stream = new MemoryStream([.. Reference(Several()), 0xDE, 0xAD]);

            var result = NrbfMapReader.Read(stream, AllowList());

            Assert.True(result.Succeeded, result.ToString());
            Assert.Equivalent(Several(), result.Root, strict: true);
        }

        [Fact]
        public void Builds_records_with_custom_factories()
        {
            // The list has to exist before its factories are added, because the vault factory
            // calls back into it to build the nested coins.
            var allow = new NrbfAllowList();
            allow.Add<TestCoins>(r => new TestCoins(r.GetDouble("mantissa"), r.GetInt64("exponent")))
                .Add<Vault.SaveData>(r => new Vault.SaveData { coins_s = allow.Build<TestCoins>(r.GetClassRecord("coins_s")), level_s = r.GetInt32("level_s") });

            var result = NrbfMapReader.Read(Reference(Map(("e", Map(("Vault", Vault(1.25, 3, 2)))))), allow);

            Assert.True(result.Succeeded, result.ToString());
            var vault = (Vault.SaveData)((Dictionary<string, object>)result.Root["e"])["Vault"];
            // The save holds played_s = 6, from level 2 times 3, but the factory never copies it.
            // The 0 shows that the record comes from the factory alone.
            Assert.Equal((1.25, 3L, 2, 0), (vault.coins_s.mantissa, vault.coins_s.exponent, vault.level_s, vault.played_s));
        }

        /// <summary>
        /// Pairs each case name with the failure it must give. A name added here also needs an arm
        /// in RejectedInput, which throws for names it does not know.
        /// </summary>
        public static TheoryData<string, NrbfReadFailure> Rejected => new()
        {
            { "empty input", NrbfReadFailure.NotPayload },
            { "plain text", NrbfReadFailure.NotPayload },
            { "over the byte cap", NrbfReadFailure.TooLarge },
            { "over the entry cap", NrbfReadFailure.TooManyEntries },
            { "array claiming 100 million pairs", NrbfReadFailure.TooManyEntries },
            { "root is a list", NrbfReadFailure.WrongRoot },
            { "root maps to numbers", NrbfReadFailure.WrongRoot },
            { "entity is text", NrbfReadFailure.EntityNotMap },
            { "entity is a record", NrbfReadFailure.EntityNotMap },
            { "class not allowed", NrbfReadFailure.UnknownType },
            { "component is a map", NrbfReadFailure.UnknownType },
            { "member renamed", NrbfReadFailure.BadRecord },
            { "member of another type", NrbfReadFailure.BadRecord },
            { "factory refuses", NrbfReadFailure.BadRecord },
            { "duplicate entity id", NrbfReadFailure.BadRecord },
            { "truncated", NrbfReadFailure.Malformed },
            { "invalid UTF-8", NrbfReadFailure.Malformed },
            { "dangling reference", NrbfReadFailure.Malformed },
        };

        [Theory]
        [MemberData(nameof(Rejected))]
        public void Rejects_without_throwing(string input, NrbfReadFailure expected)
        {
            var (bytes, allow, limits) = RejectedInput(input);

            // Counts what this thread allocates over both reads together. The 4 MiB ceiling is far
            // below what an array of 100 million entries would take, so a reader that trusts the
            // claimed length fails here.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var fromBytes = NrbfMapReader.Read(bytes, allow, limits);
            var fromStream = NrbfMapReader.Read(new MemoryStream(bytes), allow, limits);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            // Written as a condition so that the message can show the whole result, with its error
            // text, when the wrong failure comes back.
            Assert.True(expected == fromBytes.Failure, $"expected {expected}, got {fromBytes}");
            Assert.Null(fromBytes.Root);
            Assert.False(string.IsNullOrEmpty(fromBytes.Error));
            Assert.Equal(fromBytes.Failure, fromStream.Failure);
            // Nothing is sized from what the input claims.
            Assert.InRange(allocated, 0, 4 * 1024 * 1024);
        }

        [Fact]
        public void Reports_a_failing_stream()
        {
            // An IOException from the stream must come back as a result rather than escape to the
            // caller.
            var result = NrbfMapReader.Read(new FailingStream(), AllowList());

            Assert.Equal(NrbfReadFailure.InputError, result.Failure);
        }

        static (byte[] Bytes, NrbfAllowList Allow, NrbfReadLimits? Limits) RejectedInput(string input)
        {
            // The valid save that most forged cases start from. Its four entities hold 3 + 1 + 2 +
            // 2 = 8 components, so it has 12 entries in all and a cap of 11 is one too few. The
            // byte cap is likewise one below its length.
            byte[] several = Reference(Several());
            return input switch
            {
                "empty input" => ([], AllowList(), null),
                "plain text" => ("hello, world"u8.ToArray(), AllowList(), null),
                "over the byte cap" => (several, AllowList(), new NrbfReadLimits { MaxBytes = several.Length - 1 }),
                "over the entry cap" => (several, AllowList(), new NrbfReadLimits { MaxEntries = 11 }),
                "array claiming 100 million pairs" => (HugeArray(), AllowList(), null),
                "root is a list" => (Reference(new List<string> { "a" }), AllowList(), null),
                "root maps to numbers" => (Reference(new Dictionary<string, int> { ["a"] = 1 }), AllowList(), null),
                "entity is text" => (Reference(Map(("e", "text"))), AllowList(), null),
                "entity is a record" => (Reference(Map(("e", Switch(true, true)))), AllowList(), null),
                "class not allowed" => (Reference(Map(("e", Map(("Unlisted", new Unlisted.SaveData()))))), AllowList(), null),
                "component is a map" => (Reference(Map(("e", Map(("Vault", Map()))))), AllowList(), null),
                "member renamed" => (Patch(several, "isOn_s", "isOx_s"), AllowList(), null),
                "member of another type" => (several, AllowList().Add("Pelterfall.Engine.Tests", "Switch+SaveData", r => r.GetInt32("isOn_s")), null),
                "factory refuses" => (several, AllowList().Add<Switch.SaveData>(_ => throw new FormatException("no")), null),
                "duplicate entity id" => (Patch(several, EntityId(2), EntityId(1)), AllowList(), null),
                "truncated" => (several[..(several.Length / 2)], AllowList(), null),
                "invalid UTF-8" => (Patch(several, "gold", "g\xFFld", Encoding.Latin1), AllowList(), null),
                "dangling reference" => (Patch(several, [0x09, 0x02, 0x00, 0x00, 0x00], [0x09, 0x63, 0x00, 0x00, 0x00]), AllowList(), null),
                _ => throw new ArgumentOutOfRangeException(nameof(input)),
            };
        }

        /// <summary>
        /// Only the replacement can use another encoding. In Latin-1 "g\xFFld" is four bytes like
        /// "gold", with a lone 0xFF that is not valid UTF-8; encoded as UTF-8 it would be five
        /// bytes and fail the length check.
        /// </summary>
        static byte[] Patch(byte[] bytes, string find, string replace, Encoding? replaceEncoding = null) =>
            Patch(bytes, Encoding.UTF8.GetBytes(find), (replaceEncoding ?? Encoding.UTF8).GetBytes(replace));

        // Replaces the first occurrence, keeping the length.
        static byte[] Patch(byte[] bytes, byte[] find, byte[] replace)
        {
            // Strings in the payload carry a length prefix, so a replacement of another size would
            // break the framing and test something else.
            Assert.Equal(find.Length, replace.Length);
            int at = bytes.AsSpan().IndexOf(find);
            // A pattern that is no longer in the payload stops the test here, so a case cannot run
            // on undamaged bytes.
            Assert.True(at >= 0);
            byte[] patched = [.. bytes];
            replace.CopyTo(patched, at);
            return patched;
        }

        // A root map whose pair array claims 100 million entries, all null: a few dozen bytes.
        static byte[] HugeArray()
        {
            byte[] one = NrbfMapWriter.ToBytes(Map(("e", Map())));
            // Finds the root's pair array by its record type byte, 7, followed by object id 3 in
            // little-endian order. If the writer numbered its objects differently, this search
            // would miss.
            int array = one.AsSpan().IndexOf((byte[])[0x07, 0x03, 0x00, 0x00, 0x00]);
            // The length follows the type byte (1), the object id (4), the array kind (1) and the
            // rank (4), which makes 10 bytes.
            int lengthAt = array + 10;
            byte[] elementType = Encoding.UTF8.GetBytes(NrbfNames.Pair);
            // The element type name closes the array's header. The bytes up to here are kept and
            // the real elements after it are dropped.
            int end = array + one.AsSpan(array).IndexOf(elementType) + elementType.Length;
            // In place of the elements come a null-run record (0x0E) with a four-byte count and
            // the end marker (0x0B).
            byte[] forged = [.. one.AsSpan(0, end), 0x0E, 0, 0, 0, 0, 0x0B];
            BinaryPrimitives.WriteInt32LittleEndian(forged.AsSpan(lengthAt), 100_000_000);
            // The run of nulls must claim the same count as the array, or the input would be
            // refused for the mismatch instead of its size. The count starts one byte in, after
            // the record type.
            BinaryPrimitives.WriteInt32LittleEndian(forged.AsSpan(end + 1), 100_000_000);
            return forged;
        }

        /// <summary>
        /// Read on a derived MemoryStream reaches this override from the span overload too, so
        /// either way of reading fails.
        /// </summary>
        sealed class FailingStream : MemoryStream
        {
            public override int Read(byte[] buffer, int offset, int count) => throw new IOException("disk gone");
        }
    }
}
