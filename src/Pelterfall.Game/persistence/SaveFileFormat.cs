using Pelterfall.Engine.Serialization;

/// <summary>
/// What the save file may hold: entity id → component class name → that component's record, and
/// nothing else. Reading never creates a type outside this list, and a file is only taken when it
/// has the shape the game writes: at least one entity, each under a GUID identifier, no empty
/// entity, every value in its range.
/// </summary>
internal static class SaveFileFormat
{
    // A real save is a few kilobytes; these bounds only stop forged sizes and counts.
    public const int MaxBytes = 1024 * 1024;
    static readonly NrbfReadLimits Limits = new() { MaxBytes = MaxBytes, MaxEntries = 10_000 };

    static readonly NrbfAllowList Records = new NrbfAllowList()
        .AddRecord<UpgradeCalculate.SaveData>()
        .AddRecord<Ball_Skins.SaveData>()
        .AddRecord<SkinButton.SaveData>();

    /// <summary>The root map of <paramref name="input"/>, or null with the reason it was refused.</summary>
    public static Dictionary<string, object>? Read(byte[] input, out string problem)
    {
        var result = NrbfMapReader.Read(input, Records, Limits);
        if (!result.Succeeded)
        {
            problem = result.ToString();
            return null;
        }
        // The game's scene always has saveable entities, and each saves at least one record.
        if (result.Root.Count == 0)
        {
            problem = "the save holds no entity";
            return null;
        }
        foreach (var (entityId, entity) in result.Root)
        {
            // Every entity's identifier is a GUID's lowercase text; anything else is a damaged one
            // that no entity would find, and its progress would be silently left behind.
            if (!IsIdentifier(entityId))
            {
                problem = $"entity '{Shorten(entityId)}' has no identifier of the game's form";
                return null;
            }
            var components = (Dictionary<string, object>)entity;
            if (components.Count == 0)
            {
                problem = $"entity {entityId} holds no record";
                return null;
            }
            foreach (var (component, record) in components)
            {
                string? wrong = !IsRecordOf(component, record)
                    ? $"holds a {record.GetType().FullName} under '{component}'"
                    : OutOfRange(record);
                if (wrong != null)
                {
                    problem = $"entity {entityId} {wrong}";
                    return null;
                }
            }
        }
        problem = "";
        return result.Root;
    }

    public static byte[] Encode(Dictionary<string, object> root) => NrbfMapWriter.ToBytes(root);

    static bool IsIdentifier(string id) => Guid.TryParseExact(id, "D", out var guid) && guid.ToString() == id;

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    // Each component files the record type nested in its own class, so the key names the record's owner.
    static bool IsRecordOf(string component, object record) =>
        record.GetType() is { Name: "SaveData", DeclaringType: { } owner } && owner.Name == component;

    static string? OutOfRange(object record) => record switch
    {
        UpgradeCalculate.SaveData wallet => UpgradeCalculate.OutOfRange(wallet),
        Ball_Skins.SaveData skins => Ball_Skins.OutOfRange(skins),
        _ => null,
    };
}
