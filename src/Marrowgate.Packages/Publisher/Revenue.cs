using Marrowgate.Platform.Core;
using Marrowgate.Platform.Diagnostics;

namespace Marrowgate.Packages.Publisher;

/// <summary>What a paid impression reports.</summary>
public sealed record AdInfo(string AdUnitIdentifier, double Revenue, string NetworkName, string Placement);

/// <summary>Revenue-paid notifications, one per ad format; each carries the unit id and the impression.</summary>
public sealed class AdRevenueEvents
{
    public event Action<string, AdInfo>? Interstitial;
    public event Action<string, AdInfo>? Banner;
    public event Action<string, AdInfo>? Rewarded;
    public event Action<string, AdInfo>? CrossPromo;
    public event Action<string, AdInfo>? MRec;
    public event Action<string, AdInfo>? RewardedInterstitial;

    public enum Format { Interstitial, Banner, Rewarded, CrossPromo, MRec, RewardedInterstitial }

    /// <summary>Reports a paid impression (the network does for its own ads; tests and the console for the others).</summary>
    public void Raise(Format format, AdInfo info)
    {
        var handler = format switch
        {
            Format.Interstitial => Interstitial,
            Format.Banner => Banner,
            Format.Rewarded => Rewarded,
            Format.CrossPromo => CrossPromo,
            Format.MRec => MRec,
            _ => RewardedInterstitial,
        };
        handler?.Invoke(info.AdUnitIdentifier, info);
    }
}

/// <summary>
/// The install-attribution SDK, stood in for: tokened events and ad-revenue records, written as
/// JSON lines ("attribution.jsonl").
/// </summary>
public sealed class AttributionSink
{
    /// <summary>The source id the attribution SDK gives revenue reported by the ad-mediation SDK.</summary>
    public const string MediationSource = "mediation_sdk";

    private readonly GameLog? _log;

    public AttributionSink(string? path, GameLog? log)
    {
        _log = log;
        Lines = new JsonLines(path, log);
    }

    public JsonLines Lines { get; }

    public string TrackEvent(string token, double? revenue = null, string? currency = null) =>
        Lines.Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("token", token);
            if (revenue is { } r) JsonLines.WriteNumber(w, "revenue", r, _log);
            if (currency is not null) w.WriteString("currency", currency);
        });

    public string TrackAdRevenue(string source, double revenue, string currency, string network, string adUnit, string placement) =>
        Lines.Append(w =>
        {
            w.WriteString("kind", "ad_revenue");
            w.WriteString("source", source);
            JsonLines.WriteNumber(w, "revenue", revenue, _log);
            w.WriteString("currency", currency);
            w.WriteString("network", network);
            w.WriteString("adUnit", adUnit);
            w.WriteString("placement", placement);
        });
}
