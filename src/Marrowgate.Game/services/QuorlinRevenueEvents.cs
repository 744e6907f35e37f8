using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Game.Services;

/// <summary>
/// Turns paid impressions into attribution events and ad-revenue records, counts rewarded ads
/// towards milestone tokens, and sends one-time retention events on days 1, 3, 5 and 7 after the
/// first launch. Dates are stored in an invariant round-trip form with their offset; one that
/// does not read back is logged and counts as absent.
/// </summary>
public class QuorlinAdjustMaxEvent : Behaviour
{
    public const string TokensFileName = "QuorlinTokens.json";
    public const string Usd = "USD";

    // Attribution tokens: data of the publisher, filled from the data folder's tokens file.
    public string AdjustEventInterID = "";
    /// <summary>
    /// LoadTokens finds these fields by name, so the field name is also the key in the tokens file:
    /// renaming a field cuts it off from its entry. A field must be a public instance string with
    /// "ID" or "Token" in its name to be filled.
    /// </summary>
    public string AdjustEventRewardedID = "";
    public string AdjustTokenRet1 = "";
    public string AdjustTokenRet3 = "";
    public string AdjustTokenRet5 = "";
    public string AdjustTokenRet7 = "";
    /// <summary>
    /// Rewarded-ad counts at which the token of the same number is sent. They are integers, so the
    /// tokens file cannot change them.
    /// </summary>
    public int nbRV1 = 5, nbRV2 = 10, nbRV3 = 15, nbRV4 = 20, nbRV5 = 25;
    public string nbRV1Token = "", nbRV2Token = "", nbRV3Token = "", nbRV4Token = "", nbRV5Token = "";
    public int daysSinceFirstConnection;
    public int daysSinceLastConnection;
    public int nbSessionToday;
    public int nbRV;

    // Whether this run's revenue events are already listened to (one subscription per engine).
    private sealed class Subscription { public bool Done; }
    public static bool _subscribed { get => EngineLocal<Subscription>.Value.Done; set => EngineLocal<Subscription>.Value.Done = value; }

    protected override void OnCreate()
    {
        LoadTokens();
        var store = Prefs;
        var now = Engine.App.WallClock.GetLocalNow();

        if (ReadDate("dateFirstCo") is { } first)
        {
            daysSinceFirstConnection = WholeDays(first, now);
            if (daysSinceFirstConnection is 1 or 3 or 5 or 7 && !store.HasKey("AdjustTokenRet" + daysSinceFirstConnection))
            {
                store.SetInt("AdjustTokenRet" + daysSinceFirstConnection, daysSinceFirstConnection);
                Track(daysSinceFirstConnection switch { 1 => AdjustTokenRet1, 3 => AdjustTokenRet3, 5 => AdjustTokenRet5, _ => AdjustTokenRet7 });
            }
        }
        else
        {
            store.SetInt("playtime", 0);
            store.SetString("dateFirstCo", WriteDate(now));
            daysSinceFirstConnection = 0;
        }

        var last = ReadDate("dateLastCo");
        store.SetString("dateLastCo", WriteDate(now));
        daysSinceLastConnection = last is { } l ? WholeDays(l, now) : 0;

        if (!store.HasKey("nbSession") || daysSinceLastConnection != 0)
        {
            store.SetInt("nbSession", 0);
            nbSessionToday = 0;
        }
        else
        {
            nbSessionToday = store.GetInt("nbSession") + 1;
            store.SetInt("nbSession", nbSessionToday);
        }

        if (store.HasKey("nbRV")) store.SetInt("nbRV", 0);
        store.SetInt("sessionLenght", 0);

        if (_subscribed)
        {
            Log.Info("Ignoring duplicate adjust max subscription");
            return;
        }
        if (HouseAdNetwork.Current is { } n)
        {
            n.Revenue.Interstitial += (_, info) => runCallback("INTER", info);
            n.Revenue.Banner += (_, info) => runCallback("BANNER", info);
            n.Revenue.Rewarded += (_, info) => runCallback("REWARDED", info);
            n.Revenue.CrossPromo += (_, info) => runCallback("XPROMO", info);
            n.Revenue.MRec += (_, info) => runCallback("MREC", info);
            n.Revenue.RewardedInterstitial += (_, info) => runCallback("REWARDED_INTER", info);
        }
        _subscribed = true;
    }

    public void runCallback(string format, AdInfo adInfo)
    {
        // Sent with revenue 0 because this event only counts the ad; the amount goes out once,
        // through TrackAdRevenue below.
        if (format == "INTER") Track(AdjustEventInterID, 0, Usd);
        if (format == "REWARDED")
        {
            nbRV = Prefs.GetInt("nbRV") + 1;
            Prefs.SetInt("nbRV", nbRV);
            Track(AdjustEventRewardedID, 0, Usd);
            // Compared for equality, so a milestone is sent only at the moment the count reaches
            // it: with the defaults, 5 picks nbRV1Token and 6 gives null. If two limits are equal,
            // the first wins.
            string? milestone = nbRV == nbRV1 ? nbRV1Token : nbRV == nbRV2 ? nbRV2Token : nbRV == nbRV3 ? nbRV3Token
                : nbRV == nbRV4 ? nbRV4Token : nbRV == nbRV5 ? nbRV5Token : null;
            if (milestone is not null) Track(milestone);
        }
        // Runs for all formats, including those without a token of their own, such as banners.
        // Null names are sent as empty text.
        AnalyticsStandIns.Current?.Attribution.TrackAdRevenue(AttributionSink.MediationSource, adInfo.Revenue, Usd,
            adInfo.NetworkName ?? "", adInfo.AdUnitIdentifier ?? "", adInfo.Placement ?? "");
    }

    /// <summary>
    /// Without an analytics object the event is dropped, not queued.
    /// </summary>
    private static void Track(string token, double? revenue = null, string? currency = null) =>
        AnalyticsStandIns.Current?.Attribution.TrackEvent(token, revenue, currency);

    /// <summary>Whole 24-hour periods from one instant to another (truncated).</summary>
    public static int WholeDays(DateTimeOffset from, DateTimeOffset to) => (int)Math.Truncate((to - from).TotalDays);

    /// <summary>
    /// ReadDate parses with exactly this format, so change the two together; dates already stored
    /// in the old form would otherwise count as absent.
    /// </summary>
    public static string WriteDate(DateTimeOffset when) => when.ToString("o", CultureInfo.InvariantCulture);

    private DateTimeOffset? ReadDate(string key)
    {
        // A missing key returns null without a warning, as on a first launch; only text that is
        // present but unreadable is logged.
        if (!Prefs.HasKey(key)) return null;
        var text = Prefs.GetString(key);
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)) return when;
        Log.Warning($"QuorlinAdjustMaxEvent: stored '{key}' is not a date this game wrote; counted as absent");
        return null;
    }

    private void LoadTokens()
    {
        var path = Path.Combine(Engine.DataPath, TokensFileName);
        try
        {
            using var doc = JsonFile.Read(Engine.Files, path, 64 * 1024);
            if (doc is null) return;
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warning($"{TokensFileName}: not an object; ignored"); return; }
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                var field = GetType().GetField(m.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field?.FieldType == typeof(string) && m.Value.ValueKind == JsonValueKind.String && (m.Name.Contains("ID") || m.Name.Contains("Token")))
                    field.SetValue(this, m.Value.GetString() ?? "");
                else
                    Log.Warning($"{TokensFileName}: field '{new string(m.Name.Take(60).ToArray())}' ignored");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{TokensFileName}: unreadable ({e.Message}); tokens left empty");
        }
    }
}

/// <summary>Logs every paid impression to the event-log analytics SDK with six parameters, whether or not the facade thinks it has started.</summary>
public class QuorlinFirebaseMaxEvent : Behaviour
{
    public const string AdPlatform = "Max";

    private sealed class Subscription { public bool Done; }
    public static bool _subscribed { get => EngineLocal<Subscription>.Value.Done; set => EngineLocal<Subscription>.Value.Done = value; }

    protected override void OnCreate()
    {
        if (_subscribed)
        {
            Log.Info("Ignoring duplicate adjust max subscription");
            return;
        }
        if (HouseAdNetwork.Current is { } n)
        {
            n.Revenue.Interstitial += (_, info) => runCallback("INTER", info);
            n.Revenue.Banner += (_, info) => runCallback("BANNER", info);
            n.Revenue.Rewarded += (_, info) => runCallback("REWARDED", info);
            n.Revenue.CrossPromo += (_, info) => runCallback("XPROMO", info);
            n.Revenue.MRec += (_, info) => runCallback("MREC", info);
            n.Revenue.RewardedInterstitial += (_, info) => runCallback("REWARDED_INTER", info);
        }
        _subscribed = true;
    }

    public static void runCallback(string format, AdInfo adInfo)
    {
        // Without an analytics object the impression is dropped before the parameters are built.
        if (AnalyticsStandIns.Current is not { } sinks) return;
        (string, object)[] parameters =
        [
            ("ad_platform", AdPlatform),
            ("ad_source", adInfo.NetworkName ?? ""),
            ("ad_unit_name", adInfo.AdUnitIdentifier ?? ""),
            ("ad_format", format),
            ("currency", "USD"),
            (EventLogSink.Value, adInfo.Revenue),
        ];
        // The same parameters go out under two event names, so one impression makes two log
        // entries; adding up the value over both would double the revenue.
        sinks.EventLog.LogEvent("custom_ad_impression", parameters);
        sinks.EventLog.LogEvent(EventLogSink.AdImpression, parameters);
    }
}
