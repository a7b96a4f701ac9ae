using System.Text.Json;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Content;

/// <summary>
/// A template file's JSON, parsed, with the lists of flat records in its fields already decoded (a picture's thousands
/// of entries, most of a big level's reading): all of it needs nothing but the file, so it may be made on any thread,
/// and a template is then read from it on the main thread (<see cref="TemplateReader.Read(Host.GameHost, ParsedTemplate, string, ResourceStore?)"/>).
/// </summary>
public sealed class ParsedTemplate : IDisposable
{
    /// <summary>One component's fields: its type and, by the position of a field among them, the list or the fault decoding it met.</summary>
    internal readonly record struct Fields(Type Component, Dictionary<int, object> Lists);

    private readonly List<Fields> lists;

    internal JsonDocument Document { get; }

    internal ParsedTemplate(JsonDocument document, List<Fields> lists)
    {
        Document = document;
        this.lists = lists;
    }

    /// <summary>
    /// The decoded lists for each component with fields the reader met, in its order; null (the reader decodes them
    /// itself) if the components are not the ones decoded for, as they always are for the file they came from.
    /// </summary>
    internal IReadOnlyList<Fields>? Matching(List<(Component Component, JsonElement Fields)> met)
    {
        if (met.Count != lists.Count) return null;
        for (int i = 0; i < met.Count; i++)
            if (met[i].Component.GetType() != lists[i].Component) return null;
        return lists;
    }

    public void Dispose() => Document.Dispose();
}
