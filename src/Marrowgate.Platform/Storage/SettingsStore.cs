using System.Globalization;
using System.Text;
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

    /// <summary>A settings file is a few kilobytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    // Members of the file this build does not know (a later build's), written back unchanged.
    private Dictionary<string, JsonElement>? _unknown;
    private int _version = 1;
    private readonly GameLog _log;
    private readonly IFileSystem _files;
    private readonly DurableFile? _file;
    private bool _dirty;
    private bool _writeBlocked;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private sealed class FileShape
    {
        public int Version { get; set; } = 1;
        public SortedDictionary<string, int>? Ints { get; set; }
        public SortedDictionary<string, float>? Floats { get; set; }
        public SortedDictionary<string, string>? Texts { get; set; }
        [JsonExtensionData] public Dictionary<string, JsonElement>? Unknown { get; set; }
    }

    /// <summary>A store kept in <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path, GameLog log, IFileSystem? files = null)
    {
        FilePath = path;
        _log = log;
        _files = files ?? DiskFileSystem.Instance;
        if (path is null) return;
        _file = new DurableFile(path, _files, log);
        LoadFile(path);
    }

    /// <summary>The file behind the store (retried and finished by the engine), or null in memory.</summary>
    public DurableFile? Durable => _file;

    public string? FilePath { get; }

    /// <summary>Files written so far (the benchmark counts idle writes with it).</summary>
    public int WriteCount => _file?.WriteCount ?? 0;

    /// <summary>The file could not be read nor moved aside: the store keeps its hands off it, so changes are not saved.</summary>
    public bool IsWriteBlocked => _writeBlocked;

    public bool HasUnsavedChanges => _dirty || _file?.IsDirty == true;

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
    /// atomically, so a crash mid-write keeps the previous file whole. A failed write keeps the
    /// values pending: it is tried again shortly, and at quit.
    /// </summary>
    public void Flush()
    {
        if (_file is null || _writeBlocked) return;
        if (!_dirty)
        {
            if (_file.IsDirty) _file.RetryIfDue();
            return;
        }
        _dirty = false;
        _file.Write(Serialize());
    }

    private byte[] Serialize() => JsonSerializer.SerializeToUtf8Bytes(new FileShape
    {
        Version = _version,
        Ints = new(_ints, StringComparer.Ordinal),
        Floats = new(_floats, StringComparer.Ordinal),
        Texts = new(_texts, StringComparer.Ordinal),
        Unknown = _unknown,
    }, JsonOptions);

    private void LoadFile(string path)
    {
        if (_files.KindOf(path) == FileKind.Missing) return;
        FileShape? shape;
        try
        {
            var bytes = _files.ReadAll(path, MaxFileBytes).AsSpan();
            // Editors on some systems begin a UTF-8 file with a byte-order mark.
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            shape = JsonSerializer.Deserialize<FileShape>(bytes, JsonOptions);
            if (shape is null) throw new JsonException("the file holds no settings record");
            if (shape.Ints is null && shape.Floats is null && shape.Texts is null)
                throw new JsonException(shape.Unknown is { Count: > 0 } u
                    ? $"none of its sections is one the store knows (it has {Names(u.Keys)})"
                    : "the file holds no settings record");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException
                                      or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            var backup = MoveAside(path, _files);
            _writeBlocked = backup is null;
            _log.Warning(backup is null
                ? $"Settings file {path} is unreadable ({e.Message}) and could not be moved aside; starting with empty settings that will not be saved over it"
                : $"Settings file {path} is unreadable ({e.Message}); kept it as {backup} and started with empty settings");
            return;
        }
        _version = Math.Max(1, shape.Version);
        foreach (var (k, v) in shape.Ints ?? []) _ints[k] = v;
        foreach (var (k, v) in shape.Floats ?? []) _floats[k] = v;
        foreach (var (k, v) in shape.Texts ?? []) _texts[k] = v ?? "";
        if (shape.Unknown is { Count: > 0 } unknown)
        {
            _unknown = unknown;
            _log.Warning($"Settings file {path} has members this game does not know: {Names(unknown.Keys)}; they are kept as they are");
        }
    }

    private static string Names(IEnumerable<string> names) =>
        string.Join(", ", names.Take(10).Select(n => "'" + (n.Length <= 40 ? n : n[..40] + "…") + "'"));

    /// <summary>Renames an unreadable file to a dated backup beside it; null if that failed.</summary>
    internal static string? MoveAside(string path, IFileSystem? files = null)
    {
        files ??= DiskFileSystem.Instance;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.unreadable-{stamp}.bak";
        for (int n = 2; files.KindOf(backup) != FileKind.Missing; n++) backup = $"{path}.unreadable-{stamp}-{n}.bak";
        try
        {
            files.Move(path, backup);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
