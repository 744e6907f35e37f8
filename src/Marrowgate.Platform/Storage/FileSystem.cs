using System.Runtime.InteropServices;

namespace Marrowgate.Platform.Storage;

/// <summary>Why a data file was not read although something is there.</summary>
public sealed class FileRefusedException(string message) : IOException(message);

/// <summary>What a path names, links followed.</summary>
public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// Every file the game keeps in its data folder is read and written through this, one step per
/// call, so tests can make any step fail (a full disk at the fsync, a rename that is refused).
/// </summary>
public interface IFileSystem
{
    FileKind KindOf(string path);

    /// <summary>
    /// The whole of a regular file of at most <paramref name="maxBytes"/>. FIFOs, devices and links to
    /// them are refused (<see cref="FileRefusedException"/>) without being opened.
    /// </summary>
    byte[] ReadAll(string path, int maxBytes);

    /// <summary>A new file, or an existing one emptied, open for writing.</summary>
    Stream Create(string path);

    void Write(Stream stream, ReadOnlySpan<byte> bytes);
    void Flush(Stream stream);

    /// <summary>Asks the system to put the file's bytes on the disk.</summary>
    void Sync(Stream stream);

    /// <summary>Renames over an existing file.</summary>
    void Move(string from, string to);

    void Delete(string path);
    void Append(string path, ReadOnlySpan<byte> bytes);
    void CreateDirectory(string path);
    /// <summary>Files matching <paramref name="pattern"/> in a folder and its direct subfolders.</summary>
    IEnumerable<string> Files(string folder, string pattern);
}

/// <summary>The real disk.</summary>
public class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public virtual FileKind KindOf(string path) => Kind(path);

    public virtual byte[] ReadAll(string path, int maxBytes)
    {
        switch (Kind(path))
        {
            case FileKind.Missing: throw new FileNotFoundException("there is no such file", path);
            case FileKind.Directory: throw new FileRefusedException("it is a folder, not a file");
            case FileKind.Other: throw new FileRefusedException("it is not a regular file (a FIFO, a device or a link to one)");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > maxBytes) throw new FileRefusedException($"it is larger than {maxBytes} bytes");
        // Never more than its size when opened, whatever it grows to meanwhile.
        var buffer = new byte[(int)stream.Length];
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return read == buffer.Length ? buffer : buffer[..read];
    }

    public virtual Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    public virtual void Write(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);
    public virtual void Flush(Stream stream) => stream.Flush();
    public virtual void Sync(Stream stream) => (stream as FileStream)?.Flush(flushToDisk: true);
    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public virtual void Delete(string path) => File.Delete(path);

    public virtual void Append(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(bytes);
    }

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public virtual IEnumerable<string> Files(string folder, string pattern) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 1, IgnoreInaccessible = true })
            : [];

    /// <summary>What a path names, links followed, found without opening it.</summary>
    public static FileKind Kind(string path)
    {
        if (!OperatingSystem.IsWindows() && UnixMode(path) is { } mode)
        {
            if (mode < 0) return FileKind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                _ => FileKind.Other,
            };
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    // The runtime's own stat, which follows links; its record starts with flags, then the mode.
    // Null when the runtime does not offer it (then only folders are told apart).
    private static bool _noNativeStat;

    private static int? UnixMode(string path)
    {
        if (_noNativeStat) return null;
        var record = new byte[256];
        try
        {
            return NativeStat(path, record) == 0 ? BitConverter.ToInt32(record, 4) : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noNativeStat = true;
            return null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);
}
