/*
 * Supplies the record types, save graphs and reference bytes that the serialization tests share.
 * Map and the small record builders compose the graphs, and Graphs keeps them by name as
 * functions, so each call gives fresh objects. Reference serializes a graph with BinaryFormatter,
 * and those bytes are what the writer must match and the reader must accept. AllowList names the
 * record types the reader may build from them.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Pelterfall.Engine.Serialization;

// Record types live in the global namespace so their names read "Outer+SaveData", like the game's.

[Serializable]
public readonly struct TestCoins
{
    /// <summary>
    /// Field names are written into the payload and looked up by text in the reader tests, so a
    /// rename changes the bytes and breaks those lookups.
    /// </summary>
    public readonly double mantissa;
    public readonly long exponent;

    public TestCoins(double mantissa, long exponent)
    {
        this.mantissa = mantissa;
        this.exponent = exponent;
    }
}

public class Vault
{
    /// <summary>
    /// Holds two nested structs of the same type with plain numbers between them, so both the
    /// nesting and the field order show in the bytes.
    /// </summary>
    [Serializable]
    public struct SaveData
    {
        public TestCoins coins_s;
        public int level_s;
        public int played_s;
        public TestCoins best_s;
    }
}

public class Rig
{
    /// <summary>
    /// A class, unlike the other records, and with a string field that may be null.
    /// </summary>
    [Serializable]
    public class SaveData
    {
        public int skin_s;
        public long ticks_s;
        public double days_s;
        public string? label_s;
    }
}

public class Switch
{
    [Serializable]
    public struct SaveData
    {
        /// <summary>
        /// The reader tests patch this name in the bytes with another of equal length.
        /// </summary>
        public bool isOn_s;
        public bool seenOnce_s;
    }
}

namespace Pelterfall.Engine.Tests.Serialization
{
    /// <summary>Save graphs built the way the game builds them, and the reference serializer's bytes for them.</summary>
    internal static class SaveFixtures
    {
        public static Dictionary<string, object> Map(params (string Key, object Value)[] entries)
        {
            // Starts without a capacity on purpose of matching: the table size reached by inserts
            // is part of the serialized bytes, so presizing would change them. A repeated key
            // overwrites the earlier value.
            var map = new Dictionary<string, object>();
            foreach (var (key, value) in entries)
                map[key] = value;
            return map;
        }

        // Entity ids are separate string objects, as read from scene data.
        public static string EntityId(int n) => new Guid(n, 7, 9, 1, 2, 3, 4, 5, 6, 7, 8).ToString();

        /// <summary>
        /// Derives the other fields so that each holds its own value and a swap would show:
        /// Vault(1.25, 3, 2) gives played_s = 6 and best_s = (2.5, 4).
        /// </summary>
        public static Vault.SaveData Vault(double mantissa, long exponent, int level) => new()
        {
            coins_s = new TestCoins(mantissa, exponent),
            level_s = level,
            played_s = level * 3,
            best_s = new TestCoins(mantissa * 2, exponent + 1),
        };

        /// <summary>
        /// The shift binds before the OR, so skin 4 gives 1099511627780, a value that needs all of
        /// a long and not just an int. The uint cast keeps a negative skin from filling the upper
        /// bits. Quarters are exact in binary, so days_s compares without rounding.
        /// </summary>
        public static Rig.SaveData Rig(int skin, string? label) => new()
        {
            skin_s = skin,
            ticks_s = 1L << 40 | (uint)skin,
            days_s = skin + 0.25,
            label_s = label,
        };

        public static Switch.SaveData Switch(bool on, bool seen) => new() { isOn_s = on, seenOnce_s = seen };

        /// <summary>Several entities holding every record kind; component names are the same interned strings.</summary>
        public static Dictionary<string, object> Several() => Map(
            (EntityId(1), Map(("Vault", Vault(1.25, 3, 2)), ("Rig", Rig(4, "gold")), ("Switch", Switch(true, false)))),
            (EntityId(2), Map(("Switch", Switch(false, true)))),
            (EntityId(3), Map(("Rig", Rig(1, null)), ("Vault", Vault(9.5, 120, 7)))),
            (EntityId(4), Map(("Switch", Switch(true, true)), ("Rig", Rig(2, "gold")))));

        /// <summary>Graphs by name; all but "records before maps" have the shape of a save.</summary>
        public static readonly Dictionary<string, Func<Dictionary<string, object>>> Graphs = new()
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
                // The object-typed local boxed the switch once, so both maps hold the same box.
                // Passing the struct itself would box a new copy each time and lose the sharing.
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
                // The key is a new string with equal text, so the value is replaced in its
                // existing slot and entity 1 stays ahead of entity 2.
                root[EntityId(1)] = Map(("Vault", Vault(3, 1, 4)));
                return root;
            },
            ["text needing escapes"] = () => Map(("ключ ✓", Map(("Rig", Rig(7, "émoji 🎯 \u0000 end"))))),
        };

        /// <summary>
        /// Static fields initialize in the order they are written, so this must stay below Graphs.
        /// The graph left out has records directly under the root, where the reader accepts only
        /// entity maps.
        /// </summary>
        public static readonly string[] SaveShaped = [.. Graphs.Keys.Where(name => name != "records before maps")];

        /// <summary>
        /// Returns a new list per call, so a test can add to its own without touching another's.
        /// </summary>
        public static NrbfAllowList AllowList() => new NrbfAllowList()
            .AddRecord<Vault.SaveData>()
            .AddRecord<Rig.SaveData>()
            .AddRecord<Switch.SaveData>();

#pragma warning disable SYSLIB0011 // the reference output the writer is held to
        public static byte[] Reference(object graph)
        {
            // The formatter tracks objects by reference: one instance reached twice is written
            // once and then referred to, so the identity of objects in the graph shapes these
            // bytes.
            using var stream = new MemoryStream();
            new BinaryFormatter().Serialize(stream, graph);
            return stream.ToArray();
        }
#pragma warning restore SYSLIB0011
    }
}
