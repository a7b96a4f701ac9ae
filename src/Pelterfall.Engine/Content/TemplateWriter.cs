/*
 * Turns a live object tree into JSON text by walking the same tree four times, depth first. The
 * first walk gathers the tree's objects and components, the second marks those that written fields
 * point at, the third numbers the marked ones, and the last builds the JSON nodes. Each walk
 * relies on what the one before it left in the shared sets, so their order is fixed. A value that
 * cannot be written throws inside the last walk and costs only its own field, which is logged.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelterfall.Engine.Diagnostics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using F = Pelterfall.Engine.Content.TemplateFormat;

namespace Pelterfall.Engine.Content;

/// <summary>
/// Writes an object tree as a template file that <see cref="TemplateReader"/> reads back. Keys at
/// their defaults are left out; ids are given only to what a field refers to. Components of
/// unregistered types and references that leave the tree are logged and left out.
/// </summary>
public sealed class TemplateWriter
{
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    private readonly EngineLog? log;
    /// <summary>
    /// Compared by reference, like the two below, so two distinct objects stay distinct even if a
    /// component type defines its own equality.
    /// </summary>
    private readonly HashSet<object> members = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> referenced = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> ids = new(ReferenceEqualityComparer.Instance);

    private TemplateWriter(EngineLog? log) => this.log = log;

    /// <summary>The template file of <paramref name="root"/>'s tree; <paramref name="indented"/> off keeps big bakes small.</summary>
    public static string Write(GameObject root, EngineLog? log = null, bool indented = true)
    {
        var writer = new TemplateWriter(log);
        writer.Collect(root);
        writer.FindReferences(root);
        // Ids must be complete before writing starts, because a field may point at an object that
        // comes later in the tree.
        writer.AssignIds(root);
        var tree = writer.WriteObject(root);
        if (!indented) return tree.ToJsonString(Compact);
        var text = new System.Text.StringBuilder();
        WriteIndented(text, tree, 0);
        return text.ToString();
    }

    // Two spaces a level, except that an array of numbers (a vector, a colour, a flat record) stays
    // on one line, so one voxel is one line of the file.
    private static void WriteIndented(System.Text.StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            // Empty objects and empty arrays fail the count checks and reach the default case,
            // which prints them as {} or [].
            case JsonObject obj when obj.Count > 0:
                text.Append("{\n");
                int key = 0;
                foreach (var (name, value) in obj)
                {
                    // The key goes through the JSON writer so that quotes and control characters
                    // in a name are escaped.
                    text.Append(' ', 2 * depth + 2).Append(JsonValue.Create(name).ToJsonString(Compact)).Append(": ");
                    WriteIndented(text, value, depth + 1);
                    text.Append(++key < obj.Count ? ",\n" : "\n");
                }
                text.Append(' ', 2 * depth).Append('}');
                break;
            // [1,2,3] stays on one line, while an array of such arrays puts each on its own. A
            // null item is not a number, so it also breaks the array over lines.
            case JsonArray array when array.Count > 0 && !array.All(item => item?.GetValueKind() == JsonValueKind.Number):
                text.Append("[\n");
                for (int i = 0; i < array.Count; i++)
                {
                    text.Append(' ', 2 * depth + 2);
                    WriteIndented(text, array[i], depth + 1);
                    text.Append(i + 1 < array.Count ? ",\n" : "\n");
                }
                text.Append(' ', 2 * depth).Append(']');
                break;
            // A JSON null is held as a null node, so it has to be spelled out here.
            default:
                text.Append(node?.ToJsonString(Compact) ?? "null");
                break;
        }
    }

    private void Collect(GameObject obj)
    {
        members.Add(obj);
        foreach (var c in obj.Components) members.Add(c);
        foreach (var child in obj.Transform.Children) Collect(child.GameObject);
    }

    /// <summary>
    /// Skips the same unregistered components and unsupported fields as WriteComponent, so that
    /// nothing gets an id merely because a field that is left out points at it.
    /// </summary>
    private void FindReferences(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (ComponentRegistry.NameOf(c.GetType()) == null) continue;
            foreach (var field in TemplateFields.Of(c.GetType()))
            {
                if (!TemplateFields.IsSupported(field.FieldType)) continue;
                var value = field.GetValue(c);
                // A string is a sequence of characters too, but has no references to look for.
                if (value is IEnumerable items and not string)
                {
                    foreach (var item in items) NoteReference(item);
                }
                else NoteReference(value);
            }
        }
        foreach (var child in obj.Transform.Children) FindReferences(child.GameObject);
    }

    /// <summary>
    /// A transform counts as its object, as in Reference; the two must agree or the id lookup there
    /// would miss. Nulls, plain values and targets outside the tree are ignored here.
    /// </summary>
    private void NoteReference(object? value)
    {
        var target = value is Transform t ? t.GameObject : value;
        if (target is GameObject or Component && members.Contains(target)) referenced.Add(target);
    }

    // Numbered in tree order, so the same tree always gets the same ids.
    private void AssignIds(GameObject obj)
    {
        // Only referenced items use up a number. If the root and one component of its child are
        // referenced, they get "1" and "2", however many others lie between.
        if (referenced.Contains(obj)) ids[obj] = (ids.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var c in obj.Components)
            if (referenced.Contains(c)) ids[c] = (ids.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var child in obj.Transform.Children) AssignIds(child.GameObject);
    }

    private JsonObject WriteObject(GameObject obj)
    {
        var t = obj.Transform;
        var node = new JsonObject { [F.Name] = obj.Name };
        if (ids.TryGetValue(obj, out var id)) node[F.Id] = id;
        if (obj.Layer != 0) node[F.Layer] = obj.Layer;
        if (!obj.ActiveSelf) node[F.Active] = false;
        if (t.LocalPosition != Vector3.Zero) node[F.Position] = Vector(t.LocalPosition);
        // The comparison is exact and by component, so a negated identity, though the same
        // rotation, is still written.
        if (t.LocalRotation != Quaternion.Identity) node[F.Rotation] = Euler(t.LocalRotation);
        if (t.LocalScale != Vector3.One) node[F.Scale] = Vector(t.LocalScale);

        var components = new JsonArray();
        foreach (var c in obj.Components)
            if (WriteComponent(c) is { } written) components.Add(written);
        if (components.Count > 0) node[F.Components] = components;

        var children = new JsonArray();
        foreach (var child in t.Children) children.Add(WriteObject(child.GameObject));
        if (children.Count > 0) node[F.Children] = children;
        return node;
    }

    private JsonObject? WriteComponent(Component c)
    {
        var type = c.GetType();
        var name = ComponentRegistry.NameOf(type);
        if (name == null)
        {
            Problem($"'{c.GameObject.Name}': component type {type.Name} is not registered, left out");
            return null;
        }
        var node = new JsonObject { [F.Type] = name };
        if (ids.TryGetValue(c, out var id)) node[F.Id] = id;
        if (!c.Enabled) node[F.Enabled] = false;
        var fields = new JsonObject();
        // Unlike the object's own keys, fields are written even at their defaults, and a null
        // becomes an explicit JSON null.
        foreach (var field in TemplateFields.Of(type))
        {
            if (!TemplateFields.IsSupported(field.FieldType)) continue;
            // Only InvalidDataException drops the field and goes on to the next; any other
            // exception ends the whole write.
            try { fields[field.Name] = Value(field.GetValue(c)); }
            catch (InvalidDataException e) { Problem($"'{c.GameObject.Name}' {name}.{field.Name}: {e.Message}, left out"); }
        }
        if (fields.Count > 0) node[F.Fields] = fields;
        return node;
    }

    /// <summary>
    /// The order of the arms matters: strings and scene objects must be matched before the sequence
    /// arm, and flat records are tried before it too. Integers up to int are widened to int, uint
    /// and long to long, and ulong keeps its own arm because it can exceed long. A combined flags
    /// enum is written as its names joined by commas.
    /// </summary>
    private JsonNode? Value(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        Enum e => e.ToString(),
        float f => float.IsFinite(f) ? f : throw new InvalidDataException($"{f} cannot be written"),
        double d => double.IsFinite(d) ? d : throw new InvalidDataException($"{d} cannot be written"),
        sbyte or byte or short or ushort or int => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture),
        uint or long => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        ulong u => u,
        Vector2 v => new JsonArray(v.X, v.Y),
        Vector3 v => Vector(v),
        Quaternion q => Euler(q),
        Color c => new JsonArray(c.R, c.G, c.B, c.A),
        Texture2D texture => texture.ResourcePath ?? throw new InvalidDataException($"the texture '{texture.name}' was made in code, not loaded from the content folder"),
        GameObject or Transform or Component => Reference(value),
        _ when TemplateFields.FlatRecordFields(value.GetType()) is { } fields => FlatRecord(value, fields),
        IEnumerable items => Collection(items),
        _ => throw new InvalidDataException($"a {value.GetType().Name} cannot be written"),
    };

    /// <summary>
    /// Values are told apart only by position, in the order of the given fields: a Vector3, a Color
    /// and a float make 3 + 4 + 1 = 8 numbers. A field type without a case adds no number, so the
    /// cases must cover what FlatRecordFields accepts.
    /// </summary>
    private static JsonArray FlatRecord(object record, System.Reflection.FieldInfo[] fields)
    {
        var array = new JsonArray();
        foreach (var f in fields)
        {
            switch (f.GetValue(record))
            {
                case float x: array.Add(Finite(x)); break;
                case Vector2 v: array.Add(Finite(v.X)); array.Add(Finite(v.Y)); break;
                case Vector3 v: array.Add(Finite(v.X)); array.Add(Finite(v.Y)); array.Add(Finite(v.Z)); break;
                // Kept as its four raw components, not as the three angles Value writes for a lone
                // quaternion.
                case Quaternion q: array.Add(Finite(q.X)); array.Add(Finite(q.Y)); array.Add(Finite(q.Z)); array.Add(Finite(q.W)); break;
                case Color c: array.Add(Finite(c.R)); array.Add(Finite(c.G)); array.Add(Finite(c.B)); array.Add(Finite(c.A)); break;
            }
        }
        return array;
    }

    /// <summary>
    /// JSON has no NaN or infinity. Throwing here lets WriteComponent drop the one field, where the
    /// serialiser would fail on the finished tree.
    /// </summary>
    private static float Finite(float f) => float.IsFinite(f) ? f : throw new InvalidDataException($"{f} cannot be written");

    /// <summary>
    /// Null items stay as nulls, so later items keep their index. One item that cannot be written
    /// drops the whole field, since the exception is not caught here.
    /// </summary>
    private JsonArray Collection(IEnumerable items)
    {
        var array = new JsonArray();
        foreach (var item in items) array.Add(Value(item));
        return array;
    }

    private JsonObject Reference(object value)
    {
        var target = value is Transform t ? t.GameObject : value;
        // Ids go only to members of the tree, so a target outside it has none and ends up in the
        // log through WriteComponent.
        return ids.TryGetValue(target, out var id)
            ? new JsonObject { [F.Ref] = id }
            : throw new InvalidDataException($"refers to '{target}' outside the template");
    }

    private static JsonArray Vector(Vector3 v) => new(v.X, v.Y, v.Z);

    // Rounded so that 20° is written as 20, not as the 20.000004 that the angle conversion returns.
    private static JsonArray Euler(Quaternion q)
    {
        var e = EulerMath.ToEuler(q);
        // Four decimals also limit precision: a reloaded angle may differ by up to 0.00005
        // degrees.
        return new JsonArray(MathF.Round(e.X, 4), MathF.Round(e.Y, 4), MathF.Round(e.Z, 4));
    }

    /// <summary>
    /// Without a log, the same things are left out silently.
    /// </summary>
    private void Problem(string text) => log?.Line($"template writer: {text}");
}
