using System.Diagnostics;
using System.Globalization;
using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Platform.Storage;

/// <summary>
/// A data file replaced whole and atomically: a temporary file of this process, written, flushed,
/// synced to disk, then renamed over the old one. Bytes that could not be written stay pending
/// and are tried again on a short schedule, and once more, a few times, when the game quits.
/// </summary>
public sealed class DurableFile
{
    /// <summary>Waits between attempts while a write keeps failing.</summary>
    private static readonly int[] RetryMilliseconds = [100, 250, 500, 1000, 2000];

    /// <summary>At quit: attempts and the pauses between them, about a second in all.</summary>
    private static readonly int[] QuitPauses = [0, 50, 100, 200, 300, 350];

    private readonly IFileSystem _files;
    private readonly GameLog _log;
    private byte[]? _pending;
    private int _failures;
    private long _retryAt;
    private byte[]? _gaveUpOn;

    public DurableFile(string path, IFileSystem files, GameLog log)
    {
        Path = path;
        _files = files;
        _log = log;
    }

    public string Path { get; }

    /// <summary>Bytes handed in that are not on disk yet.</summary>
    public bool IsDirty => _pending is not null;

    /// <summary>The last attempt failed (and the bytes are still pending).</summary>
    public bool IsFailing => _failures > 0;

    /// <summary>Why the last attempt failed, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>Files written so far.</summary>
    public int WriteCount { get; private set; }

    /// <summary>This process's temporary file beside <paramref name="path"/>.</summary>
    public static string TempPathFor(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";

    /// <summary>Hands in the file's new content and writes it, unless a failed write waits for its retry.</summary>
    public bool Write(byte[] bytes)
    {
        _pending = bytes;
        if (IsFailing && Environment.TickCount64 < _retryAt) return false;
        return TryWrite();
    }

    /// <summary>Tries pending bytes again once their wait is over; true when nothing is pending.</summary>
    public bool RetryIfDue()
    {
        if (_pending is null) return true;
        if (Environment.TickCount64 < _retryAt) return false;
        return TryWrite();
    }

    /// <summary>
    /// The last chance before the process ends: a few attempts within about a second, no waiting for
    /// the schedule. False (with one error line naming the file and the reason) if all failed.
    /// </summary>
    public bool Finish()
    {
        if (_pending is null) return true;
        if (ReferenceEquals(_gaveUpOn, _pending)) return false;
        foreach (var pause in QuitPauses)
        {
            if (pause > 0) Thread.Sleep(pause);
            if (TryWrite(quiet: true)) return true;
        }
        _gaveUpOn = _pending;
        _log.Error($"{Path} could not be saved ({LastError}); the changes since the last save are lost");
        return false;
    }

    private bool TryWrite(bool quiet = false)
    {
        var bytes = _pending!;
        var temp = TempPathFor(Path);
        try
        {
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) is { Length: > 0 } folder) _files.CreateDirectory(folder);
            using (var stream = _files.Create(temp))
            {
                _files.Write(stream, bytes);
                _files.Flush(stream);
                _files.Sync(stream);
            }
            _files.Move(temp, Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { _files.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            LastError = e.Message;
            if (_failures == 0 && !quiet) _log.Error($"{Path} could not be saved ({e.Message}); will try again");
            _retryAt = Environment.TickCount64 + RetryMilliseconds[Math.Min(_failures, RetryMilliseconds.Length - 1)];
            _failures++;
            return false;
        }
        if (_failures > 0) _log.Info($"{Path} saved again");
        if (ReferenceEquals(_pending, bytes)) _pending = null;
        _failures = 0;
        LastError = null;
        WriteCount++;
        return true;
    }

    /// <summary>
    /// Removes temporary files left in <paramref name="folder"/> by runs that ended before renaming
    /// them (this naming and the older one without a process id). Those of live processes stay.
    /// </summary>
    public static int RemoveLeftovers(string folder, IFileSystem files, GameLog log)
    {
        int removed = 0;
        try
        {
            foreach (var file in files.Files(folder, "*.tmp").ToList())
            {
                if (!IsLeftover(file)) continue;
                try
                {
                    files.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warning($"leftover temporary file {file} could not be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the data folder {folder} could not be searched for leftover files: {e.Message}");
        }
        if (removed > 0) log.Info($"removed {removed} leftover temporary file{(removed == 1 ? "" : "s")} from {folder}");
        return removed;
    }

    private static bool IsLeftover(string file)
    {
        var stem = System.IO.Path.GetFileNameWithoutExtension(file);
        var dot = stem.LastIndexOf('.');
        if (dot < 0 || !int.TryParse(stem.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            return true; // "settings.json.tmp": no process id, from before temporary files were named per process
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}

/// <summary>The durable files of one engine: retried each frame, finished at quit.</summary>
public sealed class FileWrites
{
    private readonly List<DurableFile> _files = new();

    public void Track(DurableFile file)
    {
        if (!_files.Contains(file)) _files.Add(file);
    }

    public void Forget(DurableFile file) => _files.Remove(file);

    /// <summary>Some write keeps failing (the game shows a notice).</summary>
    public bool AnyFailing => _files.Exists(f => f.IsFailing);

    public IEnumerable<DurableFile> Unsaved => _files.Where(f => f.IsDirty);

    public void RetryDue()
    {
        foreach (var f in _files)
            if (f.IsDirty) f.RetryIfDue();
    }

    /// <summary>Gives every pending write its last attempts; the files that still could not be saved.</summary>
    public IReadOnlyList<DurableFile> Finish() => _files.Where(f => !f.Finish()).ToList();
}
