using System.Reflection;
using System.Text.Json;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Storage;

namespace Marrowgate.Game.Services;

/// <summary>
/// The publisher layer's settings record. <see cref="Load"/> gives a fresh copy each time: the
/// shipped values, then any field that "QuorlinSettings.json" in the data folder sets. Keys are
/// never part of the code: they come from that file only, and are never logged.
/// </summary>
public sealed class QuorlinSettings
{
    public const string Name = "QuorlinSettings";
    public const string FileName = Name + ".json";
    /// <summary>
    /// Inclusive limit: a file of exactly 65536 bytes is still read.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Shipped does not assign this field, so the initialiser here is the shipped value; the file
    /// can still override it.
    /// </summary>
    public string version = "2.7";
    public bool useATTPopup;
    public bool usePushNotifications;
    public bool useSocialSdk;
    public string socialAppId = "";
    public bool useProgressionAnalytics;
    public string progressionAnalyticsIosGameKey = "";
    public string progressionAnalyticsIosSecretKey = "";
    public string progressionAnalyticsAndroidGameKey = "";
    public string progressionAnalyticsAndroidSecretKey = "";
    public bool useInstallTracker;
    public string installTrackerApiKey = "";
    public bool playLocalVideos;
    public bool playRemoteVideos;
    public bool useConsentSdk;
    public string consentSdkIosAssetKey = "";
    public string iOSThumbnailAdUnitId = "";
    public string consentSdkAndroidAssetKey = "";
    public string androidThumbnailAdUnitId = "";
    public bool useConsentSdkGdpr;
    public bool useVessaroGdpr = true;
    public bool useMax = true;
    public string maxSdkKey = "";
    public string iOSInterstitialAdUnitId = "";
    public string iOSStaticInterstitialAdUnitId = "";
    public string iOSRewardedAdUnitId = "";
    public string iOSBannerAdUnitId = "";
    public string iOSMrecAdUnitId = "";
    public string androidInterstitialAdUnitId = "";
    public string androidStaticInterstitialAdUnitId = "";
    public string androidRewardedAdUnitId = "";
    public string androidBannerAdUnitId = "";
    public string androidMrecAdUnitId = "";

    // Stand-in units of the house-ad network.
    public const string InterstitialUnit = "house-interstitial";
    public const string StaticInterstitialUnit = "house-static-interstitial";
    public const string RewardedUnit = "house-rewarded";
    public const string BannerUnit = "house-banner";
    public const string MRecUnit = "house-mrec";

    /// <summary>What ships with the game: ads on through the publisher's own consent panel, every unit a house unit, no keys.</summary>
    public static QuorlinSettings Shipped() => new()
    {
        useMax = true,
        useVessaroGdpr = true,
        androidInterstitialAdUnitId = InterstitialUnit,
        androidStaticInterstitialAdUnitId = StaticInterstitialUnit,
        androidRewardedAdUnitId = RewardedUnit,
        androidBannerAdUnitId = BannerUnit,
        androidMrecAdUnitId = MRecUnit,
        iOSInterstitialAdUnitId = InterstitialUnit,
        iOSStaticInterstitialAdUnitId = StaticInterstitialUnit,
        iOSRewardedAdUnitId = RewardedUnit,
        iOSBannerAdUnitId = BannerUnit,
        iOSMrecAdUnitId = MRecUnit,
    };

    /// <summary>
    /// These names are also the accepted JSON keys, so renaming a public field makes existing
    /// files' entries for it unknown. Constants are static and fall outside the Instance flag, so
    /// the file cannot set them. A new field must be bool or string, as Load assigns no other type.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(QuorlinSettings).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>The field names in declared order.</summary>
    public static IEnumerable<string> FieldNames => Fields.Select(f => f.Name);

    /// <summary>Loads the record by name: shipped values, overridden field by field from the data folder.</summary>
    public static QuorlinSettings Load()
    {
        var settings = Shipped();
        var engine = Engine.CurrentOrNull;
        if (engine is null) return settings;
        var path = Path.Combine(engine.DataPath, FileName);
        var log = new OnceLog(engine);
        JsonDocument? read;
        try
        {
            read = JsonFile.Read(engine.Files, path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName}: cannot be read ({e.Message}); shipped settings used");
            return settings;
        }
        catch (JsonException)
        {
            log.Warning($"{FileName}: not valid JSON; shipped settings used");
            return settings;
        }
        if (read is null) return settings;
        try
        {
            using var doc = read;
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{FileName}: not a JSON object; shipped settings used");
                return settings;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var field = Array.Find(Fields, f => f.Name == member.Name);
                if (field is null)
                {
                    log.Warning($"{FileName}: unknown field '{Printable(member.Name)}' ignored");
                    continue;
                }
                if (field.FieldType == typeof(bool) && member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    field.SetValue(settings, member.Value.GetBoolean());
                else if (field.FieldType == typeof(string) && member.Value.ValueKind == JsonValueKind.String)
                    field.SetValue(settings, member.Value.GetString() ?? "");
                else
                    log.Warning($"{FileName}: field '{field.Name}' should be {(field.FieldType == typeof(bool) ? "true or false" : "a text")}; ignored");
            }
        }
        catch (JsonException)
        {
            log.Warning($"{FileName}: not valid JSON; shipped settings used");
            return Shipped();
        }
        return settings;
    }

    // The record is loaded several times per start; each complaint is worth one line per run.
    private sealed class Said { public readonly HashSet<string> Lines = new(StringComparer.Ordinal); }

    private readonly struct OnceLog(Engine engine)
    {
        public void Warning(string message)
        {
            if (engine.Services.Get<Said>().Lines.Add(message)) engine.Log.Warning(message);
        }
    }

    /// <summary>
    /// Keeps a name taken from the file to one short log line: at most 60 characters, with control
    /// characters such as line breaks shown as '?'.
    /// </summary>
    private static string Printable(string s) => new(s.Take(60).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
