namespace Pelterfall.Engine.Content;

/// <summary>
/// The keys of a template file. An object is
/// <c>{ "name", "id", "layer", "active", "position", "rotation", "scale", "components", "children" }</c>
/// with local position and scale as [x, y, z] and rotation as local Euler degrees [x, y, z]; every
/// key but "name" may be left out for its default. A component is
/// <c>{ "type": registered name, "id", "enabled", "fields": { field name: value } }</c>.
/// Values: numbers, booleans, texts, enum names, [x, y] / [x, y, z] vectors, rotations as Euler
/// degrees, colours as [r, g, b] or [r, g, b, a], pictures as content paths ("Pictures/cat" for
/// content/Pictures/cat.png), flat records as one array of their numbers (see
/// <see cref="TemplateFields.FlatRecordFields"/>), arrays of these, and references
/// <c>{ "ref": id }</c> to an object or component of the same file (or null).
/// </summary>
internal static class TemplateFormat
{
    public const string Name = "name";
    public const string Id = "id";
    public const string Layer = "layer";
    public const string Active = "active";
    public const string Position = "position";
    public const string Rotation = "rotation";
    public const string Scale = "scale";
    public const string Components = "components";
    public const string Children = "children";
    public const string Type = "type";
    public const string Enabled = "enabled";
    public const string Fields = "fields";
    public const string Ref = "ref";
}
