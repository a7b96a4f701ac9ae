namespace Pelterfall.Engine.Host;

/// <summary>Finds the app's persistent data folder.</summary>
public static class DataFolder
{
    /// <summary>Every test sets this to a fresh temporary folder.</summary>
    public const string EnvironmentVariable = "PELTERFALL_DATA_DIR";

    public const string AppFolderName = "Pelterfall";

    /// <summary>The command line wins, then the environment variable, then the platform's folder.</summary>
    public static string Resolve(string? commandLineDir = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return UnixFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        return UnderUserFolder(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify));
    }

    /// <summary>Under XDG_DATA_HOME when that is a full path, else under the home folder's .local/share.</summary>
    public static string UnixFolder(string? xdgDataHome, string home) =>
        !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, AppFolderName)
            : UnderUserFolder(Path.IsPathRooted(home) ? Path.Combine(home, ".local", "share") : "");

    // Without a user folder the name alone would be a folder wherever the game was started from.
    private static string UnderUserFolder(string userFolder) =>
        Path.IsPathRooted(userFolder)
            ? Path.Combine(userFolder, AppFolderName)
            : throw new ArgumentException("there is no home folder to keep the game's data in");

    /// <summary>
    /// Makes sure <paramref name="folder"/> can hold the game's files: creates it if missing and
    /// writes a probe file. On failure <paramref name="problem"/> says why, in words for a player.
    /// </summary>
    public static bool TryPrepare(string folder, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(folder))
        {
            problem = "is empty";
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "is not a valid path";
            return false;
        }
        if (Path.Exists(full) && !Directory.Exists(full))
        {
            problem = "is a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be created ({e.Message.TrimEnd('.')})";
            return false;
        }
        try
        {
            // The probe goes away when closed; a unique name never meets a file of the game's.
            using var probe = new FileStream(Path.Combine(full, $".write-probe-{Guid.NewGuid():N}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "is not writable";
            return false;
        }
        return true;
    }
}
