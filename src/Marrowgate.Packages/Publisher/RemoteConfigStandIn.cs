using System.Globalization;
using System.Text.Json;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Packages.Publisher;

/// <summary>
/// The remote-configuration service, stood in for: a fetch reads "remote_config.json" in the
/// publisher folder of the data folder (an object of names to numbers, texts or booleans) and
/// completes a frame later. The stored text setting <see cref="NeverKey"/> = "never" makes every
/// fetch hang, as a fetch that never returns would.
/// </summary>
public sealed class RemoteConfigStandIn : Behaviour
{
    public const string FileName = "remote_config.json";
    public const string NeverKey = "dev.remoteConfig";

    private static readonly EngineSlot<RemoteConfigStandIn> Instance = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private readonly List<Action> _waiting = new();
    private bool _fetchDue;

    public static RemoteConfigStandIn? Current =>
        Instance.Value is { IsDestroyed: false } i ? i : null;

    public bool FetchCompleted { get; private set; }

    protected override void OnCreate()
    {
        if (Current is null) Instance.Value = this;
    }

    protected override void OnDestroyed()
    {
        Instance.Release(this);
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (k, v) in defaults) _defaults[k] = Text(v);
    }

    /// <summary>Fetches the remote values; <paramref name="completed"/> runs on the main thread when they are in.</summary>
    public void Fetch(Action completed)
    {
        _waiting.Add(completed);
        _fetchDue = true;
    }

    /// <summary>The value's text: the fetched one, else the default, else empty.</summary>
    public string GetValue(string key) =>
        _fetched.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";

    /// <summary>The value as a number; 0 when it is not one.</summary>
    public double GetDouble(string key) =>
        double.TryParse(GetValue(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;

    protected override void OnUpdate()
    {
        if (!_fetchDue) return;
        if (string.Equals(Prefs.GetString(NeverKey), "never", StringComparison.OrdinalIgnoreCase)) return;
        _fetchDue = false;
        ReadFile();
        FetchCompleted = true;
        var callbacks = _waiting.ToArray();
        _waiting.Clear();
        foreach (var c in callbacks)
        {
            try { c(); }
            catch (Exception e) { Log.Error("RemoteConfigStandIn: a fetch callback threw", e); }
        }
    }

    private void ReadFile()
    {
        var path = Path.Combine(Engine.DataPath, AnalyticsStandIns.FolderName, FileName);
        try
        {
            using var doc = JsonFile.Read(Engine.Files, path, 64 * 1024);
            if (doc is null) return;
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warning($"remote config stand-in: {FileName} is not an object; ignored"); return; }
            foreach (var m in doc.RootElement.EnumerateObject())
                _fetched[m.Name] = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString() ?? "" : m.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote config stand-in: {FileName} unreadable ({e.Message}); defaults kept");
        }
    }

    private static string Text(object? v) => v switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
