using Marrowgate.Game.Scenes.Common;
using System.Text.Json;
using Marrowgate.Game.Scenes;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Services;

/// <summary>A headless engine with the publisher object, its units loaded; records what each callback heard.</summary>
public sealed class AdsFixture : IDisposable
{
    public readonly Harness H = new();
    public readonly List<string> Heard = new();

    public AdsFixture(string? mode = null, bool loadUnits = true)
    {
        // Consent handled on an earlier launch: ads start with the SDK.
        H.Engine.Store.SetInt("NeedGDPR", 0);
        if (mode is not null) H.Engine.Store.SetString(HouseAdNetwork.ModeKey, mode);
        H.Load("Ads", s => AdsPkg.Build(s));
        H.Frames(2); // the SDK reports it started; the units start loading
        if (loadUnits) H.Seconds(1.1f);
    }

    public HouseAdNetwork Net => HouseAdNetwork.Current!;
    public AnalyticsStandIns Sinks => AnalyticsStandIns.Current!;

    public void Mode(string mode) => H.Engine.Store.SetString(HouseAdNetwork.ModeKey, mode);

    /// <summary>A reward callback that records "name:status:text:int".</summary>
    public Action<string, string, int> Callback(string name) => (status, text, n) => Heard.Add($"{name}:{status}:{text}:{n}");

    /// <summary>Tracking records as "event value".</summary>
    public List<string> Tracking() => Sinks.Tracking.Lines.Recent.Select(line =>
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.GetProperty("event").GetString() + " " + doc.RootElement.GetProperty("value").GetString();
    }).ToList();

    public List<string> TrackedValues(string eventName = "ga_design") =>
        Tracking().Where(t => t.StartsWith(eventName + " ")).Select(t => t[(eventName.Length + 1)..]).ToList();

    public void ClearRecords()
    {
        Sinks.Tracking.Lines.Clear();
        Sinks.Progression.Lines.Clear();
        Sinks.EventLog.Lines.Clear();
    }

    public void Dispose() => H.Dispose();
}
