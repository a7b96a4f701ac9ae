using Pelterfall.Engine.Pools;

/// <summary>One weighted entry of a pick: a coin kind's pool and its weight, with the range the last pick gave it.</summary>
[Serializable]
public class ChanceItem
{
    public ObjectPool coinPool = null!;
    public int Chance;
    public int minChance;
    public int maxChance;
}
