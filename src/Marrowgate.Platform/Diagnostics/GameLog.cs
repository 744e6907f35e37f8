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

    public void AttachFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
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
                _file.WriteLine($"{stamp} frame {entry.Frame} {entry}");
                if (exception is not null) _file.WriteLine(exception.ToString());
            }
        }
        if (EchoToConsole) Console.Error.WriteLine(entry.ToString());
        Written?.Invoke(entry);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
