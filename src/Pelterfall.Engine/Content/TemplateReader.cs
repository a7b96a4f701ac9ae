/*
 * Turns the JSON of a template file into a tree of GameObjects in two passes. Parse reads the text
 * and already decodes the lists of flat records, which need neither host, textures nor ids. Read
 * then walks the objects with ReadObject and ReadComponent, which create them, register their ids
 * and queue each component's field values. Only when the whole tree stands does ReadFields set the
 * queued fields, since a reference is looked up among the ids of the first pass. Both walks must
 * meet components and fields in the same order, because the decoded lists are matched to them by
 * position. Faults inside the tree travel as InvalidDataException to the nearest key or field, are
 * logged there, and reading goes on.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;
using F = Pelterfall.Engine.Content.TemplateFormat;

namespace Pelterfall.Engine.Content;

/// <summary>
/// Builds a template object tree from a template file (see <see cref="TemplateFormat"/>). A file
/// that is not a JSON object tree fails as a whole; anything wrong inside it (an unknown component
/// type or field, a value of the wrong shape, a reference to a missing id) is logged and skipped.
/// </summary>
public sealed class TemplateReader
{
    /// <summary>
    /// Files may carry comments and trailing commas, which strict JSON would refuse.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly GameHost host;
    private readonly ResourceStore textures;
    private readonly string source;
    /// <summary>
    /// Objects and components by the id the file gives them, in one shared space. Filled while the
    /// tree is built and looked up only while fields are set; ids differing in case are different
    /// ids.
    /// </summary>
    private readonly Dictionary<string, object> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// One entry per "fields" object, in the order ReadObject meets them. The elements are views
    /// into the parsed document, so it must stay undisposed until the last ReadFields call has
    /// returned.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields)> pendingFields = new();

    private TemplateReader(GameHost host, ResourceStore textures, string source)
    {
        this.host = host;
        this.textures = textures;
        this.source = source;
    }

    /// <summary>
    /// The template described by <paramref name="json"/>; <paramref name="source"/> names it in log lines.
    /// Throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> when the text is no template at all.
    /// Pictures that fields name come from <paramref name="textures"/> (the host's store by default).
    /// </summary>
    public static GameObject Read(GameHost host, string json, string source, ResourceStore? textures = null)
    {
        // The document is disposed on return, so nothing placed in the tree may hold on to a
        // JsonElement.
        using var parsed = Parse(json);
        return Read(host, parsed, source, textures);
    }

    /// <summary>The JSON of a template file, parsed, with its lists of flat records decoded; touches nothing else, so any thread may call it.</summary>
    public static ParsedTemplate Parse(string json)
    {
        var document = JsonDocument.Parse(json, Options);
        var lists = new List<ParsedTemplate.Fields>();
        // A root that is no object gets through here with no lists; Read is what refuses it.
        if (document.RootElement.ValueKind == JsonValueKind.Object) DecodeLists(document.RootElement, lists);
        return new ParsedTemplate(document, lists);
    }

    /// <summary>As <see cref="Read(GameHost, string, string, ResourceStore?)"/>, from the file parsed, which stays the caller's.</summary>
    public static GameObject Read(GameHost host, ParsedTemplate parsed, string source, ResourceStore? textures = null)
    {
        var document = parsed.Document;
        // Checked before a reader exists, so a refused file leaves no objects behind.
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("a template file holds one JSON object");
        // A new reader for each call keeps ids and queued fields to one file.
        var reader = new TemplateReader(host, textures ?? host.Resources, source);
        // Objects first, fields after: a reference may point at anything in the file.
        var root = reader.ReadObject(document.RootElement, null, DefaultRootName(source));
        // Entry i of the decoded lists belongs to entry i of pendingFields. With null here,
        // ReadFields decodes those lists itself from the JSON.
        var decoded = parsed.Matching(reader.pendingFields);
        for (int i = 0; i < reader.pendingFields.Count; i++)
            reader.ReadFields(reader.pendingFields[i].Component, reader.pendingFields[i].Fields, decoded?[i].Lists);
        return root;
    }

    /// <summary>
    /// The lists of flat records in the fields of <paramref name="element"/>'s components and of its children's, in the
    /// order <see cref="ReadObject"/> meets components with fields.
    /// </summary>
    private static void DecodeLists(JsonElement element, List<ParsedTemplate.Fields> into)
    {
        // Goes by the order of keys in the file, as ReadObject does: with "children" written
        // before "components", the children's entries come first in both walks. A change to the
        // order of either walk must be made in the other.
        foreach (var property in element.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Array) continue;
            if (property.Name == F.Children)
            {
                foreach (var child in property.Value.EnumerateArray())
                    if (child.ValueKind == JsonValueKind.Object) DecodeLists(child, into);
            }
            else if (property.Name == F.Components)
            {
                foreach (var c in property.Value.EnumerateArray())
                {
                    // These skips mirror ReadComponent, which queues nothing for a component
                    // without a known type. An entry added here for such a component would shift
                    // all later ones.
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty(F.Type, out var t) || t.ValueKind != JsonValueKind.String) continue;
                    if (ComponentRegistry.Find(t.GetString()!) is not { } type) continue;
                    // Adds an entry even when no list was found in the fields, because the reader
                    // queues one for each "fields" object too.
                    foreach (var p in c.EnumerateObject())
                        if (p.Name == F.Fields && p.Value.ValueKind == JsonValueKind.Object) into.Add(new(type, DecodeLists(type, p.Value)));
                }
            }
        }
    }

    // By the position of the field among the component's fields: the list, or the fault decoding it met.
    private static Dictionary<int, object> DecodeLists(Type component, JsonElement fields)
    {
        var lists = new Dictionary<int, object>();
        // Counts all properties, also unknown fields and those that are no lists, just as
        // ReadFields does. If only the second of three fields is a list of flat records, the
        // result has the single key 1.
        int index = 0;
        foreach (var property in fields.EnumerateObject())
        {
            // Takes only arrays and Lists whose elements are flat records. Other values may need
            // the texture store or the ids, so they wait for ReadFields.
            if (TemplateFields.Find(component, property.Name) is { } field && TemplateFields.ElementType(field.FieldType) is { } element &&
                TemplateFields.FlatRecordFields(element) is { } recordFields)
            {
                try
                {
                    lists[index] = ReadCollection(property.Value, field.FieldType, element, item => ReadFlatRecord(item, element, recordFields));
                }
                catch (InvalidDataException e)
                {
                    // The fault is stored in place of the list, as there is no object path to log
                    // it with yet. ReadFields throws it again when it reaches this position.
                    lists[index] = e;
                }
            }
            index++;
        }
        return lists;
    }

    /// <summary>
    /// The part after the last slash: "Enemies/Bat" gives "Bat". Without a slash LastIndexOf
    /// returns -1, so the slice starts at 0 and keeps the whole source.
    /// </summary>
    private static string DefaultRootName(string source) => source[(source.LastIndexOf('/') + 1)..];

    private GameObject ReadObject(JsonElement element, Transform? parent, string defaultName)
    {
        // Looked up ahead of the loop because the object is created with its name, wherever the
        // key stands. A name that is not a text gives way to the default without a log line.
        var name = element.TryGetProperty(F.Name, out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : defaultName;
        var obj = host.CreateTemplate(name, parent);
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            // The try covers one key, so a bad value costs only that key: the property keeps what
            // CreateTemplate gave it and the next key is still read.
            try
            {
                switch (property.Name)
                {
                    case F.Name: break;
                    case F.Id: Register(ReadId(value), obj); break;
                    // The casts on this and the following cases unbox, so ReadValue must return
                    // exactly the type asked for. For these types it throws on a JSON null instead
                    // of returning null.
                    case F.Layer: obj.Layer = (int)ReadValue(value, typeof(int))!; break;
                    case F.Active: obj.SetActive((bool)ReadValue(value, typeof(bool))!); break;
                    case F.Position: obj.Transform.LocalPosition = (Vector3)ReadValue(value, typeof(Vector3))!; break;
                    case F.Rotation: obj.Transform.LocalRotation = (Quaternion)ReadValue(value, typeof(Quaternion))!; break;
                    case F.Scale: obj.Transform.LocalScale = (Vector3)ReadValue(value, typeof(Vector3))!; break;
                    case F.Components:
                        foreach (var c in Items(value, obj, property.Name)) ReadComponent(c, obj);
                        break;
                    case F.Children:
                        // Recursion gives each child its own handling of faults, so a bad key in
                        // one child does not keep its siblings from being read.
                        foreach (var c in Items(value, obj, property.Name)) ReadObject(c, obj.Transform, "Object");
                        break;
                    default: throw new InvalidDataException("unknown key, skipped");
                }
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException)
            {
                Problem($"'{Path(obj)}' {property.Name}: {e.Message}");
            }
        }
        return obj;
    }

    private void ReadComponent(JsonElement element, GameObject obj)
    {
        // The type is needed before anything can be added, so it is looked up first, whatever its
        // place among the keys.
        var typeName = element.TryGetProperty(F.Type, out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : null;
        var type = typeName == null ? null : ComponentRegistry.Find(typeName);
        if (type == null)
        {
            Problem(typeName == null
                ? $"'{Path(obj)}': a component without a type name, skipped"
                : $"'{Path(obj)}': unknown component type '{typeName}', skipped");
            return;
        }
        var component = obj.AddComponent(type);
        foreach (var property in element.EnumerateObject())
        {
            try
            {
                switch (property.Name)
                {
                    case F.Type: break;
                    case F.Id: Register(ReadId(property.Value), component); break;
                    case F.Enabled: component.Enabled = (bool)ReadValue(property.Value, typeof(bool))!; break;
                    case F.Fields:
                        if (property.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException("expected an object of field values");
                        // Only queued: a reference in these fields may name an object further down
                        // the file that has no id registered yet.
                        pendingFields.Add((component, property.Value));
                        break;
                    default: throw new InvalidDataException("unknown key, skipped");
                }
            }
            catch (InvalidDataException e)
            {
                Problem($"'{Path(obj)}' {typeName} {property.Name}: {e.Message}");
            }
        }
    }

    /// <param name="decoded">The lists of flat records among these fields, decoded with the file, by position; null when none were.</param>
    private void ReadFields(Component component, JsonElement fields, IReadOnlyDictionary<int, object>? decoded)
    {
        var type = component.GetType();
        int index = 0;
        foreach (var property in fields.EnumerateObject())
        {
            var field = TemplateFields.Find(type, property.Name);
            try
            {
                if (field == null) throw new InvalidDataException("no such field, skipped");
                if (!TemplateFields.IsSupported(field.FieldType))
                    throw new InvalidDataException($"fields of type {field.FieldType.Name} are not read from templates, skipped");
                object? list = null;
                // A stored fault is thrown here so that it is logged with the component's path and
                // field name. Where nothing was decoded for this position, list stays null and the
                // value is read below.
                if (decoded != null && decoded.TryGetValue(index, out list) && list is InvalidDataException fault) throw fault;
                // The value is complete before SetValue runs, so a field whose value is faulty
                // keeps what the component's constructor or initialisers put there.
                field.SetValue(component, list ?? ReadValue(property.Value, field.FieldType));
            }
            catch (InvalidDataException e)
            {
                Problem($"'{Path(component.GameObject)}' {ComponentRegistry.NameOf(type)}.{property.Name}: {e.Message}");
            }
            // Stands after the catch so that skipped and faulty fields count too; otherwise later
            // decoded lists would land on the wrong fields.
            index++;
        }
    }

    /// <summary>
    /// Chooses the reader by the target type, not by the JSON. Null is accepted only for
    /// references, texts and pictures; for other types it is a fault. ReadObject uses it for its
    /// own keys, ReadFields for field values, and collections for each element.
    /// </summary>
    private object? ReadValue(JsonElement v, Type t)
    {
        if (TemplateFields.IsReference(t)) return ReadReference(v, t);
        if (t == typeof(string))
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw Expected("a text", v),
            };
        if (t == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", v),
            };
        if (t.IsEnum) return ReadEnum(v, t);
        if (TemplateFields.IsNumber(t)) return ReadNumber(v, t);
        if (t == typeof(Vector2))
        {
            var c = Numbers(v, 2, 2);
            return new Vector2(c[0], c[1]);
        }
        if (t == typeof(Vector3))
        {
            var c = Numbers(v, 3, 3);
            return new Vector3(c[0], c[1], c[2]);
        }
        if (t == typeof(Quaternion))
        {
            // Three Euler degrees, unlike a quaternion inside a flat record, which is held as its
            // four components.
            var c = Numbers(v, 3, 3);
            return EulerMath.FromEuler(c[0], c[1], c[2]);
        }
        if (t == typeof(Color))
        {
            var c = Numbers(v, 3, 4);
            // Alpha may be left out and is then 1: [1, 0, 0] becomes (1, 0, 0, 1).
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        // A null from the store counts as a fault, so a missing picture is logged and does not
        // clear the field; only a JSON null does that.
        if (t == typeof(Texture2D))
            return v.ValueKind switch
            {
                JsonValueKind.String => textures.LoadTexture(v.GetString()!) ?? throw new InvalidDataException($"there is no readable picture \"{v.GetString()}\""),
                JsonValueKind.Null => null,
                _ => throw Expected("a content path of a picture", v),
            };
        if (TemplateFields.FlatRecordFields(t) is { } recordFields) return ReadFlatRecord(v, t, recordFields);
        if (TemplateFields.ElementType(t) is { } element) return ReadCollection(v, t, element, item => ReadValue(item, element));
        throw new InvalidDataException($"values of type {t.Name} are not read from templates");
    }

    /// <summary>
    /// Builds the array or List that the field's type asks for, with readItem making each element.
    /// A single bad element throws and the whole collection is dropped, never shortened. Static, so
    /// that Parse can use it before any reader exists.
    /// </summary>
    private static object ReadCollection(JsonElement v, Type t, Type element, Func<JsonElement, object?> readItem)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected("an array", v);
        int count = v.GetArrayLength();
        if (t.IsArray)
        {
            var array = Array.CreateInstance(element, count);
            int i = 0;
            foreach (var item in v.EnumerateArray()) array.SetValue(readItem(item), i++);
            return array;
        }
        // The count goes to List's capacity constructor: the list starts empty but with room for
        // all elements.
        var list = (IList)Activator.CreateInstance(t, count)!;
        foreach (var item in v.EnumerateArray()) list.Add(readItem(item));
        return list;
    }

    /// <summary>
    /// Cuts one flat array of numbers into the record's fields, in the order of the fields given.
    /// For a Vector2, a float and a Color the width is 2 + 1 + 4 = 7: the vector takes numbers 0
    /// and 1, the float 2, the colour 3 to 6. Any other length is a fault.
    /// </summary>
    private static object ReadFlatRecord(JsonElement v, Type t, System.Reflection.FieldInfo[] fields)
    {
        int width = 0;
        foreach (var f in fields) width += TemplateFields.FlatWidth(f.FieldType);
        var n = Numbers(v, width, width);
        // Kept as object on purpose: for a struct, SetValue then writes into this one box, whereas
        // a typed local would be boxed anew on each call and lose the values.
        var record = Activator.CreateInstance(t)!;
        int i = 0;
        foreach (var f in fields)
        {
            // The width alone settles the type up to 3; Color and Quaternion both take 4, so the
            // field type decides between them.
            object value = TemplateFields.FlatWidth(f.FieldType) switch
            {
                1 => n[i],
                2 => new Vector2(n[i], n[i + 1]),
                3 => new Vector3(n[i], n[i + 1], n[i + 2]),
                _ when f.FieldType == typeof(Color) => new Color(n[i], n[i + 1], n[i + 2], n[i + 3]),
                _ => new Quaternion(n[i], n[i + 1], n[i + 2], n[i + 3]),
            };
            f.SetValue(record, value);
            i += TemplateFields.FlatWidth(f.FieldType);
        }
        return record;
    }

    private static object ReadEnum(JsonElement v, Type t)
    {
        // Names must match in case. A number is converted without asking whether a member of the
        // enum has that value.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var named))
            return named!;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var number)) return Enum.ToObject(t, number);
        throw Expected($"one of {string.Join(", ", Enum.GetNames(t))}", v);
    }

    private static object ReadNumber(JsonElement v, Type t)
    {
        // Floats share ReadFloat with vectors and flat records, so the same limits hold for all of
        // them.
        if (t == typeof(float)) return ReadFloat(v);
        if (v.ValueKind != JsonValueKind.Number) throw Expected("a number", v);
        // Each arm boxes its own type, which the unboxing in ReadObject relies on. A number out of
        // range gives null and so a fault, never a clamped or wrapped value: 300 for a byte is
        // refused.
        object? n = Type.GetTypeCode(t) switch
        {
            TypeCode.SByte => v.TryGetSByte(out var x) ? x : null,
            TypeCode.Byte => v.TryGetByte(out var x) ? x : null,
            TypeCode.Int16 => v.TryGetInt16(out var x) ? x : null,
            TypeCode.UInt16 => v.TryGetUInt16(out var x) ? x : null,
            TypeCode.Int32 => v.TryGetInt32(out var x) ? x : null,
            TypeCode.UInt32 => v.TryGetUInt32(out var x) ? x : null,
            TypeCode.Int64 => v.TryGetInt64(out var x) ? x : null,
            TypeCode.UInt64 => v.TryGetUInt64(out var x) ? x : null,
            _ => v.TryGetDouble(out var x) && double.IsFinite(x) ? x : null,
        };
        return n ?? throw Expected($"a number that fits {t.Name}", v);
    }

    /// <summary>
    /// Reads an array of min to max numbers, both ends included; callers may index up to min - 1
    /// without a check of their own.
    /// </summary>
    private static float[] Numbers(JsonElement v, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Expected(min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", v);
        var result = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray()) result[i++] = ReadFloat(item);
        return result;
    }

    // Unboxed, for the lists of numbers: a picture's holds tens of thousands.
    private static float ReadFloat(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected("a number", v);
        // A number beyond float's range, such as 1e39, can parse as infinity; the finite check
        // makes it a fault instead of letting it into a position or scale.
        return v.TryGetSingle(out var x) && float.IsFinite(x) ? x : throw Expected("a number that fits Single", v);
    }

    /// <summary>
    /// Works only once the whole tree has been read, when all ids are registered. A JSON null
    /// clears the field, while an unknown id or a target of the wrong type is a fault and leaves
    /// the field alone.
    /// </summary>
    private object? ReadReference(JsonElement v, Type t)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty(F.Ref, out var r) || r.ValueKind != JsonValueKind.String)
            throw Expected("{ \"ref\": id } or null", v);
        var id = r.GetString()!;
        if (!ids.TryGetValue(id, out var target)) throw new InvalidDataException($"no object or component has the id '{id}'");
        var resolved = Resolve(target, t);
        return resolved ?? throw new InvalidDataException($"'{id}' is no {t.Name}");
    }

    /// <summary>An id names an object or a component; the field's type says which part of it is meant.</summary>
    private static object? Resolve(object target, Type t)
    {
        // Register is only given GameObjects and Components, so the cast holds for whatever is not
        // a GameObject. A component's id can thus also stand for its object or that object's
        // Transform.
        var obj = target as GameObject ?? ((Component)target).GameObject;
        if (t == typeof(GameObject)) return obj;
        if (t == typeof(Transform)) return obj.Transform;
        // A component's id means that very component; the others on its object are not tried. An
        // object's id instead gives the first of its components that fits the field's type.
        if (target is Component c) return t.IsInstanceOfType(c) ? c : null;
        foreach (var candidate in obj.Components)
            if (t.IsInstanceOfType(candidate)) return candidate;
        return null;
    }

    private static string ReadId(JsonElement v) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } id ? id : throw Expected("a non-empty text", v);

    private void Register(string id, object target)
    {
        // The later object or component is still built, only without an id, so references to the
        // id reach the first one.
        if (!ids.TryAdd(id, target)) throw new InvalidDataException($"the id '{id}' is used twice; the first keeps it");
    }

    /// <summary>The objects of an array; anything else in it is logged and passed over.</summary>
    private List<JsonElement> Items(JsonElement v, GameObject owner, string key)
    {
        // A value that is no array is thrown to ReadObject and costs the whole key, while a wrong
        // item inside an array is logged here and costs only itself. The list is complete before
        // the caller reads its first item.
        if (v.ValueKind != JsonValueKind.Array) throw Expected("an array", v);
        var items = new List<JsonElement>();
        foreach (var item in v.EnumerateArray())
            if (item.ValueKind == JsonValueKind.Object) items.Add(item);
            else Problem($"'{Path(owner)}' {key}: {Expected("an object", item).Message}, skipped");
        return items;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so it fits into throw expressions, and Items
    /// can take just its message. The JSON is quoted up to 40 characters to keep a long array from
    /// flooding the log.
    /// </summary>
    private static InvalidDataException Expected(string what, JsonElement got)
    {
        var text = got.GetRawText();
        if (text.Length > 40) text = text[..40] + "…";
        return new InvalidDataException($"expected {what}, got {text}");
    }

    /// <summary>
    /// Names joined from the root down, as in "Bat/Wing/Tip". The recursion ends at the object
    /// without a parent.
    /// </summary>
    private static string Path(GameObject obj) =>
        obj.Transform.Parent == null ? obj.Name : $"{Path(obj.Transform.Parent.GameObject)}/{obj.Name}";

    private void Problem(string text) => host.Log.Line($"template {source}: {text}");
}
