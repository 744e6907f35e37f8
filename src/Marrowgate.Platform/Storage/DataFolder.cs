namespace Marrowgate.Platform.Storage;

/// <summary>Where the game keeps its files: the settings store, the position file, the log.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "MARROWGATE_DATA_DIR";
    public const string FolderName = "marrowgate5";

    /// <summary>
    /// An explicit folder wins, then MARROWGATE_DATA_DIR, then the per-user data folder
    /// ($XDG_DATA_HOME/marrowgate5, else ~/.local/share/marrowgate5 on Linux).
    /// </summary>
    public static string Resolve(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return PerUserFolder();
    }

    /// <summary>
    /// Why <paramref name="folder"/> cannot hold the game's files (it is a file, cannot be made, or
    /// cannot be written), or null when it can. Makes the folder if it is missing.
    /// </summary>
    public static string? Problem(string folder)
    {
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            Directory.CreateDirectory(folder);
            // Writing is the only sure test: permissions, read-only mounts and /proc all say no here.
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                stream.WriteByte(0);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e is UnauthorizedAccessException ? "it cannot be written here (permission denied or read-only)" : e.Message;
        }
    }

    public static string PerUserFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
