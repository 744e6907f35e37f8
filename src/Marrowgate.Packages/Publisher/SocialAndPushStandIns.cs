using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Publisher;

/// <summary>What a social request ended with: an error text, a cancel, or the raw reply.</summary>
public sealed record SocialResult(string? Error, bool Cancelled, string RawResult);

/// <summary>
/// The social SDK, stood in for: start-up, app activation, shares, app requests, log-in and
/// graph queries are recorded as JSON lines ("social.jsonl"); replies come a frame later. The
/// log-in reply carries a made-up token and e-mail address, as a real one would.
/// </summary>
public sealed class SocialStandIn : Behaviour
{
    private static readonly EngineSlot<SocialStandIn> Instance = new();
    private readonly List<Action> _due = new();

    public static SocialStandIn? Current =>
        Instance.Value is { IsDestroyed: false } i ? i : null;

    public JsonLines Lines { get; private set; } = new(null, null);
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; private set; }
    public int Activations { get; private set; }

    protected override void OnCreate()
    {
        if (Current is not null) return;
        Instance.Value = this;
        Lines = new JsonLines(Path.Combine(Engine.DataPath, AnalyticsStandIns.FolderName, "social.jsonl"), Log);
    }

    protected override void OnDestroyed()
    {
        Instance.Release(this);
    }

    protected override void OnUpdate()
    {
        if (_due.Count == 0) return;
        var batch = _due.ToArray();
        _due.Clear();
        foreach (var a in batch)
        {
            try { a(); }
            catch (Exception e) { Log.Error("SocialStandIn: a callback threw", e); }
        }
    }

    /// <summary>Starts the SDK; <paramref name="completed"/> hears whether it worked (it fails without an app id).</summary>
    public void Init(string appId, string locale, Action<bool> completed)
    {
        bool ok = !string.IsNullOrEmpty(appId);
        Lines.Append(w => { w.WriteString("call", "init"); w.WriteString("locale", locale); w.WriteBoolean("appIdSet", ok); });
        _due.Add(() => { IsInitialized = ok; completed(ok); });
    }

    public void ActivateApp()
    {
        Activations++;
        Lines.Append(w => w.WriteString("call", "activateApp"));
    }

    public void Share(string link, string title, string description, Action<SocialResult>? callback)
    {
        Lines.Append(w => { w.WriteString("call", "share"); w.WriteString("link", link); w.WriteString("title", title); w.WriteString("description", description); });
        _due.Add(() => callback?.Invoke(new SocialResult(null, false, """{"postId":"house_1"}""")));
    }

    public void AppRequest(string message, string? filter, Action<SocialResult>? callback)
    {
        Lines.Append(w => { w.WriteString("call", "appRequest"); w.WriteString("message", message); if (filter is not null) w.WriteString("filter", filter); });
        _due.Add(() => callback?.Invoke(new SocialResult(null, false, """{"request":"house_2","to":[]}""")));
    }

    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<SocialResult>? callback)
    {
        Lines.Append(w =>
        {
            w.WriteString("call", "logIn");
            w.WriteStartArray("permissions");
            foreach (var p in permissions) w.WriteStringValue(p);
            w.WriteEndArray();
        });
        _due.Add(() =>
        {
            IsLoggedIn = true;
            callback?.Invoke(new SocialResult(null, false,
                """{"access_token":"HOUSE-TOKEN-5f2a","user_id":"1001","granted_permissions":["public_profile","email"]}"""));
        });
    }

    public void GraphGet(string query, Action<SocialResult>? callback)
    {
        Lines.Append(w => { w.WriteString("call", "graphGet"); w.WriteString("query", query); });
        _due.Add(() => callback?.Invoke(IsLoggedIn
            ? new SocialResult(null, false, """{"id":"1001","name":"House Player","email":"player@house.example"}""")
            : new SocialResult("not logged in", false, "")));
    }
}

/// <summary>The push-messaging SDK, stood in for: a token a frame after start-up; messages when told.</summary>
public sealed class PushStandIn : Behaviour
{
    private static readonly EngineSlot<PushStandIn> Instance = new();
    private bool _tokenSent;

    public static PushStandIn? Current =>
        Instance.Value is { IsDestroyed: false } i ? i : null;

    public event Action<string>? TokenReceived;
    /// <summary>A message arrived: its sender and text.</summary>
    public event Action<string, string>? MessageReceived;

    protected override void OnCreate()
    {
        if (Current is null) Instance.Value = this;
    }

    protected override void OnDestroyed()
    {
        Instance.Release(this);
    }

    protected override void OnUpdate()
    {
        if (_tokenSent || TokenReceived is null) return;
        _tokenSent = true;
        TokenReceived.Invoke("house-push-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>Delivers a message as the service would.</summary>
    public void Deliver(string from, string text) => MessageReceived?.Invoke(from, text);
}
