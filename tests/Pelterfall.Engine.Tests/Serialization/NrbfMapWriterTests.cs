using Pelterfall.Engine.Serialization;
using static Pelterfall.Engine.Tests.Serialization.SaveFixtures;

namespace Pelterfall.Engine.Tests.Serialization;

public class NrbfMapWriterTests
{
    static readonly Dictionary<string, Func<Dictionary<string, object>>> Graphs = new()
    {
        ["empty root"] = () => Map(),
        ["one entity, one record"] = () => Map((EntityId(1), Map(("Switch", Switch(true, false))))),
        ["several entities and kinds"] = Several,
        ["empty entity between full ones"] = () => Map(
            (EntityId(1), Map(("Vault", Vault(1, 0, 1)))),
            (EntityId(2), Map()),
            (EntityId(3), Map(("Rig", Rig(3, "x"))))),
        ["shared objects"] = () =>
        {
            // One record under two entities, one entity map under two ids, one string in records
            // written back to back (the reference serializer numbers that second lookup differently).
            object shared = Switch(true, true);
            var twice = Map(("Rig", Rig(5, "same")), ("Switch", shared));
            return Map(
                (EntityId(1), twice),
                (EntityId(2), Map(("Switch", shared), ("Rig", Rig(6, "same")))),
                (EntityId(3), twice),
                (EntityId(4), Map(("Rig", Rig(8, "same")), ("Spare", Rig(9, "same")), ("Vault", Vault(4, 4, 4)))));
        },
        ["records before maps"] = () => Map(
            ("loose", Rig(1, "a")),
            ("nested", Map(("Vault", Vault(2, 2, 2)))),
            ("loose2", Switch(false, false))),
        ["overwritten entries"] = () =>
        {
            var root = Map((EntityId(1), Map(("Switch", Switch(true, false)))), (EntityId(2), Map()));
            root[EntityId(1)] = Map(("Vault", Vault(3, 1, 4)));
            return root;
        },
        ["text needing escapes"] = () => Map(("ключ ✓", Map(("Rig", Rig(7, "émoji 🎯 \u0000 end"))))),
    };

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
            Assert.Equal(map.EnsureCapacity(0), MapSizing.HashSizeFor(count));
            map.Add(count.ToString(), count);
        }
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
        _ = why;
        using var stream = new MemoryStream();
        var root = new Dictionary<string, object> { ["e"] = new Dictionary<string, object> { ["c"] = value! } };
        Assert.Throws<NotSupportedException>(() => NrbfMapWriter.Write(stream, root));
        Assert.Equal(0, stream.Length);
    }
}
