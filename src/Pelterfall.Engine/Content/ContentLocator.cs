namespace Pelterfall.Engine.Content;

/// <summary>Finds the game's content folder: beside the program, else up from it (a source checkout).</summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, FolderName);
    }
}
