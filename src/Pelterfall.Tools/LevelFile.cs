using System.Text.Json;
using Pelterfall.Engine.Content;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Tools;

/// <summary>
/// A level file opened for a design-time action: read into a template without running a frame,
/// changed by the action, written back whole. Anything that would be lost on the way (a part the
/// reader skipped, a value the writer cannot hold) refuses the action before the file is touched.
/// </summary>
public sealed class LevelFile : IDisposable
{
    private readonly ScratchHost scratch;
    private readonly bool indented;

    public string Path { get; }

    public GameObject Root { get; }

    public Pelterfall.Engine.Host.GameHost Host => scratch.Host;

    private LevelFile(string path, ScratchHost scratch, GameObject root, bool indented)
    {
        Path = path;
        this.scratch = scratch;
        Root = root;
        this.indented = indented;
    }

    /// <summary>Reads the level at <paramref name="path"/>; <see cref="ToolUsageException"/> when it is missing or not a clean level file.</summary>
    public static LevelFile Open(string path, int seed = 1)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!File.Exists(full)) throw new ToolUsageException($"there is no level file at {full}.");
        ContentTypes.Register();
        var scratch = new ScratchHost(seed);
        try
        {
            string text = File.ReadAllText(full);
            var root = TemplateReader.Read(scratch.Host, text, System.IO.Path.GetFileNameWithoutExtension(full));
            var problems = scratch.Host.Log.RecentLines.Where(l => l.StartsWith("template ", StringComparison.Ordinal)).ToList();
            if (problems.Count > 0)
                throw new ToolUsageException($"{full} holds parts this program would drop on writing it back, so it is left as it is:{Environment.NewLine}  {string.Join(Environment.NewLine + "  ", problems)}");
            return new LevelFile(full, scratch, root, indented: text.TrimStart().StartsWith("{\n", StringComparison.Ordinal) || text.Contains("{\r\n", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            scratch.Dispose();
            throw new ToolUsageException($"{full} is not a level file: {e.Message}");
        }
        catch
        {
            scratch.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The object named by <paramref name="name"/>: a path of names from the root ("Level 3/Heart") or
    /// one name that exactly one object of the level carries.
    /// </summary>
    public GameObject Find(string name)
    {
        var all = new List<GameObject>();
        Collect(Root, all);
        var byPath = all.Where(o => PathOf(o) == name).ToList();
        if (byPath.Count == 1) return byPath[0];
        var byName = all.Where(o => o.Name == name).ToList();
        return byName.Count switch
        {
            1 => byName[0],
            0 => throw new ToolUsageException($"no object of {Path} is named '{name}'."),
            _ => throw new ToolUsageException($"{byName.Count} objects of {Path} are named '{name}'; name one whose name or path of names from the root is its own."),
        };
    }

    /// <summary>Writes the level back in the layout it had; nothing is written when the writer would leave something out.</summary>
    public void Save()
    {
        using var writerLog = new Pelterfall.Engine.Diagnostics.EngineLog { EchoToConsole = false };
        string text = TemplateWriter.Write(Root, writerLog, indented) + (indented ? "\n" : "");
        var dropped = writerLog.RecentLines.ToList();
        if (dropped.Count > 0)
            throw new ToolUsageException($"writing {Path} back would leave parts out, so it is left as it is:{Environment.NewLine}  {string.Join(Environment.NewLine + "  ", dropped)}");
        var temporary = Path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, Path, overwrite: true);
    }

    public void Dispose() => scratch.Dispose();

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.GameObject, into);
    }

    private static string PathOf(GameObject obj) =>
        obj.Transform.Parent == null ? obj.Name : PathOf(obj.Transform.Parent.GameObject) + "/" + obj.Name;
}
