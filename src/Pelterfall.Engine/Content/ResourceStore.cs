using System.Text.Json;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Content;

/// <summary>
/// Object templates read from the content folder by path: "Levels/Level 7" is
/// <c>content/Levels/Level 7.json</c>. Each path is read once and its template kept.
/// Used on the main thread only; <see cref="ReadAhead"/> hands the file's reading to a worker thread.
/// </summary>
public sealed class ResourceStore
{
    public const string Extension = ".json";
    public const string TextureExtension = ".png";

    private readonly GameHost host;
    private readonly Dictionary<string, GameObject> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    // Files read and parsed on a worker thread for a load still to come; the worker touches nothing but its file.
    private readonly Dictionary<string, Task<ParsedTemplate>> readingAhead = new(StringComparer.Ordinal);

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    public ResourceStore(GameHost host, string root)
    {
        this.host = host;
        Root = Path.GetFullPath(root);
    }

    /// <summary>
    /// The template at <paramref name="path"/>, or null (with one log line) when its file is missing
    /// or is no template. A path that could leave the content folder throws <see cref="ArgumentException"/>.
    /// </summary>
    public GameObject? Load(string path)
    {
        var file = FileFor(path);
        var key = Normalise(path);
        if (cache.TryGetValue(key, out var known) && known.IsAlive) return known;
        if (!File.Exists(file))
        {
            host.Log.Line($"resource \"{path}\" not found: there is no {file}");
            return null;
        }
        try
        {
            using var parsed = readingAhead.Remove(key, out var reading) ? reading.GetAwaiter().GetResult() : TemplateReader.Parse(File.ReadAllText(file));
            var template = TemplateReader.Read(host, parsed, key, this);
            cache[key] = template;
            return template;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            host.Log.Line($"resource \"{path}\" could not be read from {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>The template at <paramref name="path"/> if an earlier <see cref="Load"/> built it; null otherwise. Never reads a file.</summary>
    public GameObject? Loaded(string path) => cache.TryGetValue(Normalise(path), out var known) && known.IsAlive ? known : null;

    /// <summary>
    /// Starts reading and parsing the template file at <paramref name="path"/> on a worker thread (see
    /// <see cref="ParsedTemplate"/>), so that a later <see cref="Load"/> of it only builds the objects, waiting for what
    /// is still to read (a big level's file takes 30–60 ms to read, parse and decode). Nothing
    /// happens for a template already kept, a file already being read or a missing file; a path is refused as for
    /// <see cref="Load"/>, and what goes wrong in the reading is reported by that load.
    /// </summary>
    public void ReadAhead(string path)
    {
        var file = FileFor(path);
        var key = Normalise(path);
        if (cache.TryGetValue(key, out var known) && known.IsAlive || readingAhead.ContainsKey(key) || !File.Exists(file)) return;
        readingAhead[key] = Task.Run(() => TemplateReader.Parse(File.ReadAllText(file)));
    }

    /// <summary>
    /// The picture at <paramref name="path"/> (<c>content/&lt;path&gt;.png</c>) with readable pixels, or
    /// null (with one log line) when its file is missing or no PNG. Each path is read once; the
    /// texture is shared by everyone who asks. Paths are refused as for <see cref="Load"/>.
    /// </summary>
    public Texture2D? LoadTexture(string path)
    {
        var file = FileFor(path, TextureExtension);
        var key = Normalise(path);
        if (textures.TryGetValue(key, out var known)) return known;
        if (!File.Exists(file))
        {
            host.Log.Line($"texture \"{path}\" not found: there is no {file}");
            return null;
        }
        try
        {
            var texture = Texture2D.LoadPng(file);
            texture.ResourcePath = key;
            textures[key] = texture;
            return texture;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            host.Log.Line($"texture \"{path}\" could not be read from {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>The file a resource path stands for, refusing every path that is rooted or climbs out.</summary>
    public string FileFor(string path, string extension = Extension)
    {
        if (string.IsNullOrWhiteSpace(path)) throw Refused(path, "is empty");
        var normal = Normalise(path);
        if (Path.IsPathRooted(path) || normal.StartsWith('/') || normal.Contains(':')) throw Refused(path, "is rooted");
        if (normal.Split('/').Contains("..")) throw Refused(path, "climbs out with \"..\"");
        if (normal.IndexOfAny(Path.GetInvalidPathChars()) >= 0) throw Refused(path, "holds characters no file name may hold");
        var full = Path.GetFullPath(Path.Combine(Root, normal + extension));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(Root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Refused(path, "resolves outside the content folder");
        return full;
    }

    // Both separators count, so "..\" is caught wherever the game runs.
    private static string Normalise(string path) => path.Replace('\\', '/');

    private static ArgumentException Refused(string path, string why) =>
        new($"The resource path \"{path}\" is refused: it {why}. Resource paths are relative to the content folder.", nameof(path));
}
