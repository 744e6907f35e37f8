using System.Globalization;

namespace Marrowgate.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame, Exception? Exception = null)
{
    public override string ToString() => Exception is null
        ? $"[{Level}] {Message}"
        : $"[{Level}] {Message}: {Exception.GetType().Name}: {Exception.Message}";
}

/// <summary>
/// The engine's debug log. Every entry goes to an in-memory sink (tests read it) and,
/// when a file is attached, to the log file in the data folder.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private string? _filePath;

    /// <summary>Upper bound on the in-memory sink so a long session does not grow without end.</summary>
    public int MemoryCapacity { get; set; } = 10_000;

    /// <summary>Frame number stamped on entries; the engine keeps it current.</summary>
    public Func<int> FrameSource { get; set; } = () => 0;

    /// <summary>Raised for every entry (the desktop console echoes them).</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Echo entries to standard error (the desktop host turns this on).</summary>
    public bool EchoToConsole { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);

    /// <summary>Set when the log file could not be opened or written: entries then go to standard error.</summary>
    public bool FellBackToStandardError { get; private set; }

    /// <summary>Where standard-error lines go (tests catch them).</summary>
    public TextWriter StandardError { get; set; } = Console.Error;

    /// <summary>
    /// Appends to the log file, beginning this run with a header line. A log that cannot be written
    /// (a full disk, a folder in its place, read-only) costs one line on standard error, never the game.
    /// </summary>
    public void AttachFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Opening a FIFO to write waits for a reader that never comes; a device takes anything.
                if (Storage.DiskFileSystem.Kind(path) is not (Storage.FileKind.Regular or Storage.FileKind.Missing))
                    throw new IOException("it is not a regular file");
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
                _file.WriteLine($"==== Marrowgate 5, run of {stamp}, process {Environment.ProcessId} ====");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                FallBack(path, e);
            }
        }
    }

    // Under the lock.
    private void FallBack(string? path, Exception e)
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        FellBackToStandardError = true;
        StandardError.WriteLine($"the log {(path is null ? "file" : path)} cannot be written ({e.Message}); logging to standard error instead");
    }

    public void Info(string message) => Write(LogLevel.Info, message, null);
    public void Warning(string message) => Write(LogLevel.Warning, message, null);
    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    private void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(level, message, FrameSource(), exception);
        lock (_gate)
        {
            if (_entries.Count >= MemoryCapacity) _entries.RemoveRange(0, MemoryCapacity / 10);
            _entries.Add(entry);
            if (_file is not null)
            {
                var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                try
                {
                    _file.WriteLine($"{stamp} frame {entry.Frame} {entry}");
                    if (exception is not null) _file.WriteLine(exception.ToString());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    FallBack(_filePath, e);
                }
            }
        }
        if (EchoToConsole || FellBackToStandardError) StandardError.WriteLine(entry.ToString());
        Written?.Invoke(entry);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }
}
