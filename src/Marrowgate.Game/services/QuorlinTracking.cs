using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Storage;
using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Game.Services;

/// <summary>One metric of a tracking record.</summary>
public sealed class Metrics
{
    public string evt = "";
    public string value = "";
    public string ts = "";
}

/// <summary>
/// The record posted to the publisher's tracking endpoint, and the sender. Each event becomes one
/// record with one metric, posted off the main thread; the reply comes back to the main thread at
/// the start of the next frame (<see cref="Engine.Post"/>) and is only logged. Nothing is retried or queued. The host, key id and
/// signing key come from "QuorlinTracking.json" in the data folder; without them tracking is off
/// (by default the game contacts no outside address). The key and the signature are never logged.
/// </summary>
public sealed class QuorlinTracking
{
    public const string ConfigFileName = "QuorlinTracking.json";
    public const string EndpointPath = "/v1/tracking";
    public const int MaxReplyBytes = 64 * 1024;

    public string idfa = "";
    public string bundle_id = "";
    public string session_id = "";
    public string os = "";
    public string build = "";
    public List<Metrics> metrics = new();

    // ---- Sender state (belongs to the running engine) -----------------------------------------

    /// <summary>Per-request timeout.</summary>
    public static TimeSpan Timeout { get => S.Timeout; set => S.Timeout = value; }

    /// <summary>How long quitting waits for posts still on their way.</summary>
    public static TimeSpan QuitWait { get => S.QuitWait; set => S.QuitWait = value; }

    /// <summary>
    /// Posts allowed on their way at once. A burst beyond it (a slow host, a runaway caller) loses
    /// its events with one line rather than opening a connection for each.
    /// </summary>
    public static int MaxInFlight { get => S.MaxInFlight; set => S.MaxInFlight = value; }

    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request has its own
    };

    // One run's sender state, kept in its engine's services.
    private sealed class State
    {
        public TimeSpan Timeout = TimeSpan.FromSeconds(10);
        public TimeSpan QuitWait = TimeSpan.FromSeconds(1);
        public int MaxInFlight = 64;
        public bool SaidFull;
        public bool ShutdownAdded;
        public Config? Config;
        public bool ConfigRead;
        public string AdvertisingId = "";
        public bool AdvertisingIdAsked;
        public long StartUnixTime;
        public DateTime? QuitDeadline;
    }

    private static State S => EngineLocal<State>.Value;

    // Posts on their way, with the engine whose run sent them (the replies come back off the main thread).
    private static readonly ConcurrentDictionary<int, (Engine Engine, string Event)> InFlight = new();
    private static int _nextPost;

    private sealed record Config(Uri Endpoint, string KeyId, byte[] SigningKey);

    /// <summary>Posts of the running engine still on their way, by event name.</summary>
    public static IReadOnlyCollection<string> InFlightEvents
    {
        get
        {
            var e = Engine.CurrentOrNull;
            return InFlight.Values.Where(p => ReferenceEquals(p.Engine, e)).Select(p => p.Event).ToArray();
        }
    }

    public static bool IsEnabled { get { EnsureEngine(); return ReadConfig() is not null; } }

    private static GameLog? Log => Engine.CurrentOrNull?.Log;

    private static void EnsureEngine()
    {
        if (Engine.CurrentOrNull is not { } e || S.ShutdownAdded) return;
        S.ShutdownAdded = true;
        e.AddSystem(new TrackingShutdown());
    }

    /// <summary>Start-up: the advertising id is asked for (the desktop answers the all-zero id a frame later), then "ga_user" goes with the start time.</summary>
    public static void Initialise()
    {
        EnsureEngine();
        if (S.AdvertisingIdAsked) return;
        S.AdvertisingIdAsked = true;
        if (Engine.CurrentOrNull is not { } engine) return;
        S.StartUnixTime = engine.App.WallClock.GetUtcNow().ToUnixTimeSeconds();
        _ = ReadConfig(); // one line when tracking is off
        // The desktop's answer to the advertising-id request comes a frame later.
        engine.Post(() =>
        {
            S.AdvertisingId = QuorlinDevice.ZeroAdvertisingId;
            NewEvent("ga_user", S.StartUnixTime.ToString(CultureInfo.InvariantCulture));
        });
    }

    /// <summary>Builds one record for the event and posts it (when tracking is on); the stand-in records it either way.</summary>
    public static void NewEvent(string eventName, string eventValue)
    {
        EnsureEngine();
        var engine = Engine.CurrentOrNull;
        eventName ??= "";
        eventValue ??= "";
        AnalyticsStandIns.Current?.Tracking.Send(eventName, eventValue);
        if (engine is null || ReadConfig() is not { } config) return;
        if (Pending(engine).Count() >= MaxInFlight)
        {
            if (!S.SaidFull) engine.Log.Warning($"tracking: {MaxInFlight} posts already on their way; events are lost until they finish (first: '{eventName}')");
            S.SaidFull = true;
            return;
        }
        S.SaidFull = false;

        var record = Build(engine, eventName, eventValue);
        byte[] body = record.ToJsonBytes();
        string signature = Convert.ToHexStringLower(HMACSHA256.HashData(config.SigningKey, body));
        var request = new HttpRequestMessage(HttpMethod.Post, config.Endpoint) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.TryAddWithoutValidation("Authorization", "hmac " + config.KeyId + " " + signature);
        request.Headers.TryAddWithoutValidation("User-Agent", engine.App.DeviceModel);

        int id = Interlocked.Increment(ref _nextPost);
        InFlight[id] = (engine, eventName);
        var timeout = Timeout;
        _ = Task.Run(async () =>
        {
            string outcome;
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                using var reply = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var text = await ReadCapped(reply, cts.Token).ConfigureAwait(false);
                var status = (int)reply.StatusCode;
                outcome = Parse(eventName, status, text);
            }
            catch (OperationCanceledException) { outcome = $"tracking: '{eventName}' not sent: no reply within {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s"; }
            catch (HttpRequestException e) { outcome = $"tracking: '{eventName}' not sent: {(e.HttpRequestError).ToString()}"; }
            catch (Exception e) { outcome = $"tracking: '{eventName}' not sent: {e.GetType().Name}"; }
            finally
            {
                request.Dispose();
                InFlight.TryRemove(id, out _);
            }
            // Back on the main thread at the start of the next frame; a run that has ended drops it.
            if (outcome.Length > 0) engine.Post(() => engine.Log.Warning(outcome));
        });
    }

    /// <summary>The record for one event, its time taken now.</summary>
    public static QuorlinTracking Build(Engine engine, string eventName, string eventValue) => new()
    {
        idfa = S.AdvertisingId,
        bundle_id = engine.App.ApplicationId,
        session_id = QuorlinDevice.SessionId,
        os = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
        build = engine.App.Version,
        metrics =
        {
            new Metrics
            {
                evt = eventName,
                value = eventValue,
                ts = engine.App.WallClock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
            },
        },
    };

    /// <summary>The exact bytes posted: the fields in their order, UTF-8.</summary>
    public byte[] ToJsonBytes()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("idfa", idfa);
            w.WriteString("bundle_id", bundle_id);
            w.WriteString("session_id", session_id);
            w.WriteString("os", os);
            w.WriteString("build", build);
            w.WriteStartArray("metrics");
            foreach (var m in metrics)
            {
                w.WriteStartObject();
                w.WriteString("evt", m.evt);
                w.WriteString("value", m.value);
                w.WriteString("ts", m.ts);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The reply parser: it only logs (no reply changes the game). Empty text means nothing to say.</summary>
    private static string Parse(string eventName, int status, string? body)
    {
        if (status is < 200 or > 299) return $"tracking: '{eventName}' refused with status {status}";
        if (body is null) return $"tracking: '{eventName}' reply over {MaxReplyBytes} bytes (status {status})";
        if (body.Length == 0) return "";
        try
        {
            using var _ = JsonDocument.Parse(body);
            return "";
        }
        catch (JsonException) { return $"tracking: '{eventName}' reply is not JSON (status {status})"; }
    }

    // Null when the body is longer than the cap.
    private static async Task<string?> ReadCapped(HttpResponseMessage reply, CancellationToken token)
    {
        await using var stream = await reply.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[MaxReplyBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        return total > MaxReplyBytes ? null : Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>
    /// Quitting: waits up to <see cref="QuitWait"/> (counted from the first call of the run) for
    /// this run's posts still on their way, then logs by name what is lost. Safe to call again.
    /// </summary>
    public static void WaitForPosts(Engine engine)
    {
        var state = engine.Services.Get<State>();
        var until = state.QuitDeadline ??= DateTime.UtcNow + state.QuitWait;
        while (Pending(engine).Any() && DateTime.UtcNow < until) Thread.Sleep(2);
        var lost = Pending(engine).ToList();
        if (lost.Count == 0) return;
        foreach (var (id, _) in lost) InFlight.TryRemove(id, out _);
        engine.Log.Warning($"tracking: quitting with {lost.Count} event(s) unsent: {string.Join(", ", lost.Select(p => p.Event).Distinct())}");
    }

    private static IEnumerable<(int Id, string Event)> Pending(Engine engine) =>
        InFlight.Where(p => ReferenceEquals(p.Value.Engine, engine)).Select(p => (p.Key, p.Value.Event));

    private static Config? ReadConfig()
    {
        if (S.ConfigRead) return S.Config;
        S.ConfigRead = true;
        var engine = Engine.CurrentOrNull;
        if (engine is null) return null;
        var path = Path.Combine(engine.DataPath, ConfigFileName);
        try
        {
            using var doc = JsonFile.Read(engine.Files, path, 16 * 1024);
            if (doc is null)
            {
                engine.Log.Info("tracking: off (no host or key set)");
                return null;
            }
            var root = doc.RootElement;
            string Field(string name) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            string host = Field("host"), keyId = Field("keyId"), key = Field("signingKey");
            if (host.Length == 0 || keyId.Length == 0 || key.Length == 0)
            {
                engine.Log.Info($"tracking: off (no {(host.Length == 0 ? "host" : keyId.Length == 0 ? "keyId" : "signingKey")} set)");
                return null;
            }
            if (!Uri.TryCreate(host, UriKind.Absolute, out var uri) || uri.PathAndQuery is not ("/" or "") || uri.UserInfo.Length > 0
                || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            {
                engine.Log.Warning("tracking: off (field 'host' must be an https address; plain http only on this machine)");
                return null;
            }
            if (keyId.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)) || keyId.Length > 200)
            {
                engine.Log.Warning("tracking: off (field 'keyId' is not a plain word)");
                return null;
            }
            return S.Config = new Config(new Uri(uri, EndpointPath), keyId, Encoding.UTF8.GetBytes(key));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"tracking: off ({ConfigFileName} {(e is JsonException ? "is not valid JSON" : "cannot be read: " + e.Message)})");
            return null;
        }
    }

    /// <summary>The engine shuts down: posts still out get their wait (if quitting has not given it already), then the run's state goes.</summary>
    private sealed class TrackingShutdown : EngineSystem
    {
        protected override void Shutdown()
        {
            WaitForPosts(Engine);
        }
    }
}
