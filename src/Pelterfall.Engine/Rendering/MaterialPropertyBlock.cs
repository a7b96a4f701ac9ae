namespace Pelterfall.Engine.Rendering;

/// <summary>
/// Named values that override a material for one renderer without copying the material. A renderer
/// takes a copy of the values when the block is applied, so one block can serve many renderers.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public bool isEmpty => colors.Count == 0;

    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>The colour set under <paramref name="name"/>, or transparent black when none is.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public bool HasColor(string name) => colors.ContainsKey(name);

    public void Clear() => colors.Clear();

    /// <summary>True when <paramref name="name"/> is the one name set.</summary>
    internal bool HoldsOnly(string name) => colors.Count == 1 && colors.ContainsKey(name);

    internal void CopyFrom(MaterialPropertyBlock source)
    {
        if (ReferenceEquals(source, this)) return;
        colors.Clear();
        foreach (var (key, value) in source.colors) colors[key] = value;
    }
}
