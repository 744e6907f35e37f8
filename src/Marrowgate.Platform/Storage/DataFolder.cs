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
