using System.Globalization;
using System.Text;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Desktop.Hosting;

/// <summary>
/// One running copy per data folder: an exclusive lock on a file in it for the whole run. Two
/// copies on one folder would each overwrite the other's progress. The system drops the lock
/// when the process ends, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "marrowgate.lock";

    // The locked file cannot be read by anyone else: the holder's process id goes beside it.
    public const string HolderFileName = "marrowgate.lock.pid";

    private readonly FileStream _lock;
    private readonly string _holderPath;

    private DataFolderLock(FileStream held, string holderPath)
    {
        _lock = held;
        _holderPath = holderPath;
    }

    /// <summary>The lock, or null with the line to print (naming the folder and the holder).</summary>
    public static DataFolderLock? TryTake(string folder, out string problem)
    {
        problem = "";
        var path = Path.Combine(folder, LockFileName);
        var holderPath = Path.Combine(folder, HolderFileName);
        FileStream held;
        try
        {
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (DiskFileSystem.Kind(path) is not FileKind.Regular)
        {
            problem = $"the data folder {folder} cannot be locked: {LockFileName} is not a regular file ({e.Message})";
            return null;
        }
        catch (IOException)
        {
            var holder = ReadHolder(holderPath);
            problem = $"another copy of the game{(holder is null ? "" : $" (process {holder})")} is using the data folder {folder}; only one may run on it at a time";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"the data folder {folder} cannot be locked: {e.Message}";
            return null;
        }
        try
        {
            File.WriteAllText(holderPath, Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock holds without it; a second copy just cannot name us.
        }
        return new DataFolderLock(held, holderPath);
    }

    private static string? ReadHolder(string holderPath)
    {
        try
        {
            var text = Encoding.ASCII.GetString(DiskFileSystem.Instance.ReadAll(holderPath, 32)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid.ToString(CultureInfo.InvariantCulture) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        try { File.Delete(_holderPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _lock.Dispose();
    }
}
