using System.Text.Json;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Packages.Publisher;

/// <summary>
/// The progression-analytics SDK, stood in for: progression, design and ad events,
/// written as JSON lines ("progression.jsonl" in the publisher folder).
/// </summary>
public sealed class ProgressionSink
{
    private readonly GameLog? _log;

    public ProgressionSink(string? path, GameLog? log)
    {
        _log = log;
        Lines = new JsonLines(path, log);
    }

    public JsonLines Lines { get; }
    public bool IsInitialised { get; private set; }

    /// <summary>The keys are checked for presence only; they are never written or logged.</summary>
    public void Initialise(string? gameKey, string? secretKey)
    {
        IsInitialised = true;
        _log?.Info($"progression analytics stand-in started ({(string.IsNullOrEmpty(gameKey) || string.IsNullOrEmpty(secretKey) ? "no keys" : "keys set")})");
    }

    /// <summary><paramref name="status"/> is the status name ("Start", "Complete", "Fail"); a null score is left out.</summary>
    public string AddProgressionEvent(string status, string progression01, string progression02, int? score) =>
        Lines.Append(w =>
        {
            w.WriteString("kind", "progression");
            w.WriteString("status", status);
            w.WriteString("progression01", progression01);
            w.WriteString("progression02", progression02);
            if (score is { } s) w.WriteNumber("score", s);
        });

    public string AddDesignEvent(string eventId, double? value = null, IReadOnlyDictionary<string, object>? customFields = null) =>
        Lines.Append(w =>
        {
            w.WriteString("kind", "design");
            w.WriteString("eventId", eventId);
            if (value is { } v) JsonLines.WriteNumber(w, "value", v, _log);
            if (customFields is not null)
            {
                w.WriteStartObject("fields");
                foreach (var (k, o) in customFields) JsonLines.WriteValue(w, k, o, _log);
                w.WriteEndObject();
            }
        });

    public string AddAdEvent(string action, string type, string sdkName, string placement) =>
        Lines.Append(w =>
        {
            w.WriteString("kind", "ad");
            w.WriteString("action", action);
            w.WriteString("type", type);
            w.WriteString("sdk", sdkName);
            w.WriteString("placement", placement);
        });
}

/// <summary>
/// The event-log analytics SDK, stood in for: named events with parameters
/// ("eventlog.jsonl"). Reports sent before it finished initialising are the caller's to skip.
/// </summary>
public sealed class EventLogSink
{
    // The SDK's own standard names.
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string LevelName = "level_name";
    public const string Value = "value";
    public const string AdImpression = "ad_impression";

    private readonly GameLog? _log;

    public EventLogSink(string? path, GameLog? log)
    {
        _log = log;
        Lines = new JsonLines(path, log);
    }

    public JsonLines Lines { get; }

    public bool IsInitialised { get; set; }

    public void Initialise()
    {
        IsInitialised = true;
        _log?.Info("event-log analytics stand-in started");
    }

    public string LogEvent(string name, params (string Name, object Value)[] parameters) =>
        Lines.Append(w =>
        {
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters) JsonLines.WriteValue(w, k, v, _log);
            w.WriteEndObject();
        });
}

/// <summary>
/// The publisher's tracking sender, stood in for: it records each event it would post
/// ("tracking.jsonl") and sends nothing.
/// </summary>
public sealed class TrackingSender
{
    public TrackingSender(string? path, GameLog? log) => Lines = new JsonLines(path, log);

    public JsonLines Lines { get; }

    public string Send(string eventName, string eventValue) =>
        Lines.Append(w =>
        {
            w.WriteString("event", eventName);
            w.WriteString("value", eventValue);
        });
}

/// <summary>
/// Holds the analytics stand-ins of the running engine, on the publisher object. The records
/// go to the "publisher" folder of the data folder.
/// </summary>
public sealed class AnalyticsStandIns : Behaviour
{
    public const string FolderName = "publisher";

    private static readonly EngineSlot<AnalyticsStandIns> Instance = new();

    public ProgressionSink Progression { get; private set; } = new(null, null);
    public EventLogSink EventLog { get; private set; } = new(null, null);
    public TrackingSender Tracking { get; private set; } = new(null, null);
    public AttributionSink Attribution { get; private set; } = new(null, null);

    /// <summary>The live stand-ins of the current engine, or null (then reports go nowhere).</summary>
    public static AnalyticsStandIns? Current =>
        Instance.Value is { IsDestroyed: false } i ? i : null;

    protected override void OnCreate()
    {
        if (Current is not null) return; // the first one serves the run
        Instance.Value = this;
        var folder = Path.Combine(Engine.DataPath, FolderName);
        Progression = new ProgressionSink(Path.Combine(folder, "progression.jsonl"), Log);
        EventLog = new EventLogSink(Path.Combine(folder, "eventlog.jsonl"), Log);
        Tracking = new TrackingSender(Path.Combine(folder, "tracking.jsonl"), Log);
        Attribution = new AttributionSink(Path.Combine(folder, "attribution.jsonl"), Log);
    }

    protected override void OnDestroyed()
    {
        Instance.Release(this);
    }
}
