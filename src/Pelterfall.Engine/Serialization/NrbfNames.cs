/*
 * Supplies the fixed type names and one-byte codes that GraphWriter puts into the stream, plus
 * runtime types it tests values against. A record opens with a RecordTag; where it describes
 * members, one BinaryTypeCode per member follows, then the extra detail some of those codes call
 * for.
 */
namespace Pelterfall.Engine.Serialization;

/// <summary>Names and codes the stream carries for the runtime's own types, as the reference serializer writes them.</summary>
internal static class NrbfNames
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string Map =
        "System.Collections.Generic.Dictionary`2[[System.String, " + CoreLibrary + "],[System.Object, " + CoreLibrary + "]]";

    public const string Comparer =
        "System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + CoreLibrary + "]]";

    public const string Pair =
        "System.Collections.Generic.KeyValuePair`2[[System.String, " + CoreLibrary + "],[System.Object, " + CoreLibrary + "]]";

    public const string PairArray = Pair + "[]";

    /// <summary>
    /// Compared by exact type, so a class derived from the dictionary is not taken for a map and
    /// goes to RecordLayout.For, which rejects it.
    /// </summary>
    public static readonly Type MapType = typeof(Dictionary<string, object>);
    public static readonly Type PairType = typeof(KeyValuePair<string, object>);
    public static readonly Type PairArrayType = typeof(KeyValuePair<string, object>[]);
    // What a map's Comparer is when it was created without one.
    public static readonly Type ComparerType = EqualityComparer<string>.Default.GetType();
}

/// <summary>
/// These must stay byte: BinaryWriter.Write picks its overload by type, and an int would put four
/// bytes in the stream.
/// </summary>
internal static class RecordTag
{
    public const byte Header = 0x00;
    public const byte ClassWithId = 0x01;
    public const byte SystemClassWithMembersAndTypes = 0x04;
    public const byte ClassWithMembersAndTypes = 0x05;
    public const byte ObjectString = 0x06;
    public const byte BinaryArray = 0x07;
    public const byte MemberReference = 0x09;
    public const byte ObjectNull = 0x0A;
    public const byte MessageEnd = 0x0B;
    public const byte Library = 0x0C;
}

internal static class BinaryTypeCode
{
    public const byte Primitive = 0;
    public const byte String = 1;
    public const byte Object = 2;
    public const byte SystemClass = 3;
    public const byte Class = 4;
}

/// <summary>
/// WritePrimitive treats a code without its own case as Double, so a new code here needs a case
/// there.
/// </summary>
internal static class PrimitiveCode
{
    public const byte Boolean = 1;
    public const byte Double = 6;
    public const byte Int32 = 8;
    public const byte Int64 = 9;
}
