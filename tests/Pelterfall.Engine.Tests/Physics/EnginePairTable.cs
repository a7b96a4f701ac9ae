using System.Reflection;
using Jitter2.Collision;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>The engine's candidate pairs as its private table holds them, for the tests of what goes in and out of it.</summary>
internal static class EnginePairTable
{
    public static List<(int First, int Second)> Pairs(DynamicTree tree)
    {
        var table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(tree)!;
        var slots = (Array)table.GetType().GetField("Slots")!.GetValue(table)!;
        var id = slots.GetType().GetElementType()!.GetField("ID")!;
        var pairs = new List<(int, int)>();
        foreach (var slot in slots)
            if ((long)id.GetValue(slot)! is var both and not 0) pairs.Add(((int)both, (int)(both >> 32)));
        return pairs;
    }
}
