using Pelterfall.Engine.Serialization;

/// <summary>
/// What the save file may hold: entity id → component class name → that component's record, and
/// nothing else. Reading never creates a type outside this list.
/// </summary>
internal static class SaveFileFormat
{
    // A real save is a few kilobytes; these bounds only stop forged sizes and counts.
    static readonly NrbfReadLimits Limits = new() { MaxBytes = 1024 * 1024, MaxEntries = 10_000 };

    static readonly NrbfAllowList Records = new NrbfAllowList()
        .AddRecord<UpgradeCalculate.SaveData>()
        .AddRecord<Ball_Skins.SaveData>()
        .AddRecord<SkinButton.SaveData>();

    /// <summary>The root map of <paramref name="input"/>, or null with the reason it was refused.</summary>
    public static Dictionary<string, object>? Read(Stream input, out string problem)
    {
        var result = NrbfMapReader.Read(input, Records, Limits);
        if (!result.Succeeded)
        {
            problem = result.ToString();
            return null;
        }
        foreach (var (entityId, entity) in result.Root)
            foreach (var (component, record) in (Dictionary<string, object>)entity)
                if (!IsRecordOf(component, record))
                {
                    problem = $"entity {entityId} holds a {record.GetType().FullName} under '{component}'";
                    return null;
                }
        problem = "";
        return result.Root;
    }

    public static byte[] Encode(Dictionary<string, object> root) => NrbfMapWriter.ToBytes(root);

    // Each component files the record type nested in its own class, so the key names the record's owner.
    static bool IsRecordOf(string component, object record) =>
        record.GetType() is { Name: "SaveData", DeclaringType: { } owner } && owner.Name == component;
}
