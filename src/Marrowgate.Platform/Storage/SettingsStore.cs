using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Platform.Storage;

/// <summary>
/// The stored-settings store: integer, float and text values by key, kept in one JSON file.
/// A key holds one kind of value; reading it as another kind gives the default (0 or empty).
/// Setting a value to what it already is changes nothing, so the per-frame flush of the
/// game writes the file only when something really changed — and then atomically.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _dirty;
    private long _retryAfterTicks;
    private bool _failing;
    private bool _writeBlocked;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private sealed class FileShape
    {
        public int Version { get; set; } = 1;
        public SortedDictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);
        public SortedDictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);
        public SortedDictionary<string, string> Texts { get; set; } = new(StringComparer.Ordinal);
    }

    /// <summary>A store kept in <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path, GameLog log)
    {
        FilePath = path;
        _log = log;
        if (path is not null) LoadFile(path);
    }

    public string? FilePath { get; }

    /// <summary>Files written so far (the benchmark counts idle writes with it).</summary>
    public int WriteCount { get; private set; }

    public bool HasUnsavedChanges => _dirty;

    // ---- Values ------------------------------------------------------------------------

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _texts.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key);
        _texts.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _ints.Remove(key);
        _texts.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_texts.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key);
        _floats.Remove(key);
        _texts[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _texts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _texts.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _texts.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _texts.Clear();
        _dirty = true;
    }

    /// <summary>Every key, sorted, with its value in the invariant culture.</summary>
    public IEnumerable<KeyValuePair<string, string>> Describe()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in _ints) all[k] = v.ToString(CultureInfo.InvariantCulture);
        foreach (var (k, v) in _floats) all[k] = v.ToString("R", CultureInfo.InvariantCulture);
        foreach (var (k, v) in _texts) all[k] = v;
        return all;
    }

    // ---- Persistence --------------------------------------------------------------------------

    /// <summary>
    /// Writes the values to disk if any changed since the last flush. The file is replaced
    /// atomically (temporary file, flushed to disk, renamed over), so a crash mid-write keeps the
    /// previous file whole. A failed write is logged once and retried a second later.
    /// </summary>
    public void Flush()
    {
        if (!_dirty || FilePath is null || _writeBlocked) return;
        if (_failing && Environment.TickCount64 < _retryAfterTicks) return;
        try
        {
            WriteAtomically(FilePath);
            _dirty = false;
            if (_failing) _log.Info($"Settings saved to {FilePath} again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _log.Error($"Settings could not be saved to {FilePath}; will retry", e);
            _failing = true;
            _retryAfterTicks = Environment.TickCount64 + 1000;
        }
    }

    private void WriteAtomically(string path)
    {
        var shape = new FileShape
        {
            Ints = new(_ints, StringComparer.Ordinal),
            Floats = new(_floats, StringComparer.Ordinal),
            Texts = new(_texts, StringComparer.Ordinal),
        };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(shape, JsonOptions);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        WriteCount++;
    }

    private void LoadFile(string path)
    {
        if (!File.Exists(path)) return;
        FileShape? shape;
        try
        {
            shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllBytes(path), JsonOptions);
            if (shape is null || shape.Ints is null || shape.Floats is null || shape.Texts is null)
                throw new JsonException("the file holds no settings record");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var backup = MoveAside(path);
            _writeBlocked = backup is null;
            _log.Warning(backup is null
                ? $"Settings file {path} is unreadable ({e.Message}) and could not be moved aside; starting with empty settings that will not be saved over it"
                : $"Settings file {path} is unreadable ({e.Message}); kept it as {backup} and started with empty settings");
            return;
        }
        foreach (var (k, v) in shape.Ints) _ints[k] = v;
        foreach (var (k, v) in shape.Floats) _floats[k] = v;
        foreach (var (k, v) in shape.Texts) _texts[k] = v ?? "";
    }

    /// <summary>Renames an unreadable file to a dated backup beside it; null if that failed.</summary>
    internal static string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.unreadable-{stamp}.bak";
        for (int n = 2; File.Exists(backup); n++) backup = $"{path}.unreadable-{stamp}-{n}.bak";
        try
        {
            File.Move(path, backup);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
