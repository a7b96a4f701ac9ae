/*
 * Holds NrbfMapWriter to the exact bytes of the reference serializer, and checks its table sizing,
 * its refusals and its allocations. Graphs come from SaveFixtures and are built separately for
 * each side of a comparison. The allocation test sits in a class of its own, in the collection for
 * tests that count allocations.
 */
using Pelterfall.Engine.Serialization;
using static Pelterfall.Engine.Tests.Serialization.SaveFixtures;

namespace Pelterfall.Engine.Tests.Serialization;

public class NrbfMapWriterTests
{
    public static TheoryData<string> GraphNames => [.. Graphs.Keys];

    [Theory]
    [MemberData(nameof(GraphNames))]
    public void Writes_the_reference_bytes(string graph)
    {
        Assert.Equal(Reference(Graphs[graph]()), NrbfMapWriter.ToBytes(Graphs[graph]()));
    }

    // Counts around each growth of the bucket table.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(18)]
    [InlineData(38)]
    [InlineData(90)]
    [InlineData(198)]
    public void Writes_the_reference_bytes_for_many_entities(int count)
    {
        // Filled one entry at a time so the table grows as it does in play: the dictionary moves
        // through 3, 7, 17, 37, 89 and 197 buckets, and the counts 4, 8, 18, 38, 90 and 198 are
        // the first past each.
        Dictionary<string, object> Build()
        {
            var root = Map();
            for (int i = 0; i < count; i++)
                root[EntityId(i)] = Map(("Switch", Switch(i % 2 == 0, i % 3 == 0)));
            return root;
        }

        Assert.Equal(Reference(Build()), NrbfMapWriter.ToBytes(Build()));
    }

    [Fact]
    public void Hash_size_matches_a_map_filled_by_inserts()
    {
        var map = new Dictionary<string, object>();
        for (int count = 0; count <= 5000; count++)
        {
            // EnsureCapacity(0) returns the current capacity without growing the map. It is read
            // before the insert, so the map holds exactly count entries.
            Assert.Equal(map.EnsureCapacity(0), MapSizing.HashSizeFor(count));
            map.Add(count.ToString(), count);
        }
    }

    [Fact]
    public void One_encoder_writing_every_graph_in_turn_writes_each_as_a_fresh_one_would()
    {
        // Room for 64 bytes and 4 objects is too little for these graphs, so the encoder has to
        // grow. The second round shows that nothing left from earlier graphs reaches later output.
        var encoder = new NrbfMapWriter.Encoder(roomBytes: 64, roomObjects: 4);
        for (int round = 0; round < 2; round++)
            foreach (var (name, graph) in Graphs)
                Assert.True(NrbfMapWriter.ToBytes(graph()).AsSpan().SequenceEqual(encoder.ToBytes(graph())), name);
    }

    [Fact]
    public void Writes_the_same_bytes_to_a_stream()
    {
        using var stream = new MemoryStream();
        NrbfMapWriter.Write(stream, Several());
        Assert.Equal(NrbfMapWriter.ToBytes(Several()), stream.ToArray());
    }

    [Serializable]
    sealed class WithList
    {
        public List<int> items = [];
    }

    sealed class NotSerializable
    {
        public int x = 1;
    }

    public static TheoryData<string, object?> Unsupported => new()
    {
        { "null value", null },
        { "boxed number", 3 },
        { "plain string", "text" },
        { "collection field", new WithList() },
        { "not [Serializable]", new NotSerializable() },
        { "ignoring comparer", new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase) },
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void Rejects_values_outside_the_format_before_writing(string why, object? value)
    {
        // The parameter only labels the case in the test run; the discard counts as its use.
        _ = why;
        using var stream = new MemoryStream();
        var root = new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { ["c"] = value! } };
        Assert.Throws<NotSupportedException>(() => NrbfMapWriter.Write(stream, root));
        // The whole graph must be checked before the first byte goes out, so a refused save leaves
        // the stream empty.
        Assert.Equal(0, stream.Length);
    }
}

/// <summary>A save in play, encoded by an encoder made with room, makes only the array it hands over.</summary>
[Collection(AllocationCounting.Name)]
public class NrbfEncoderAllocationTests
{
    [Fact]
    public void An_encoder_with_room_allocates_as_little_for_its_first_save_as_for_its_tenth()
    {
        var encoder = new NrbfMapWriter.Encoder(roomBytes: 32 * 1024, roomObjects: 512);
        // The code runs once with an encoder of its own.
        new NrbfMapWriter.Encoder(roomBytes: 32 * 1024, roomObjects: 512).ToBytes(SaveFixtures.Several());
        // Equal graphs, built ahead of the measured stretch, so each save should hand over an
        // array of the same size.
        var saves = Enumerable.Range(0, 10).Select(_ => SaveFixtures.Several()).ToList();

        var bytes = new List<long>();
        foreach (var save in saves)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            encoder.ToBytes(save);
            // The difference is computed before Add runs, so growth of this list falls outside the
            // measurement.
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Had the first save needed to grow a buffer, its count would stand above the last one's.
        Assert.All(bytes, b => Assert.Equal(bytes[^1], b));
    }
}
