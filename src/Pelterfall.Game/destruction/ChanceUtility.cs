using Pelterfall.Engine.Numbers;
using Pelterfall.Engine.Scene;

/// <summary>The weighted pick: each entry is chosen in proportion to its weight.</summary>
public class ChanceUtility : Component
{
    /// <summary>
    /// Writes every entry's range, then picks one by a draw in [0, total weight); none when the
    /// weights add up to nothing (all 0, or no entries).
    /// </summary>
    public static T? GetChanceItem<T>(List<T> list, EngineRandom random) where T : ChanceItem
    {
        int total = AssignRanges(list);
        return total > 0 ? PickByDraw(list, random.Range(0, total)) : null;
    }

    /// <summary>Cumulative ranges in list order: entry i covers [minChance, maxChance). Returns the total weight.</summary>
    internal static int AssignRanges<T>(List<T> list) where T : ChanceItem
    {
        int total = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            item.minChance = i == 0 ? 0 : list[i - 1].maxChance;
            item.maxChance = item.minChance + item.Chance;
            total += item.Chance;
        }
        return total;
    }

    /// <summary>The first entry whose range holds <paramref name="draw"/>.</summary>
    internal static T? PickByDraw<T>(List<T> list, int draw) where T : ChanceItem
    {
        foreach (var item in list)
            if (item.minChance <= draw && draw < item.maxChance) return item;
        return null;
    }
}
