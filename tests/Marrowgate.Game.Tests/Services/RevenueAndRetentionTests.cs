/*
 * Tests the dates, session counts and retention tokens written at launch, and the records sent for
 * ad impressions, against a clock that the test moves. The constructor writes the token file
 * before the first launch; Launch then moves the clock, restarts the engine on the same folder and
 * loads the publisher object. Stored keys outlive a restart, which is how a later launch knows the
 * earlier ones, while the sinks hold only the lines of the current launch. Results are read from
 * those keys and from the sinks' JSON lines.
 */
using Marrowgate.Game.Scenes.Common;
using System.Text.Json;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Services;

/// <summary>A wall clock the test moves.</summary>
public sealed class FakeClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now = start;
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    /// <summary>
    /// A fixed zone keeps local times the same on each machine.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

public sealed class RevenueAndRetentionTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly FakeClock _clock = new(new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero));

    public RevenueAndRetentionTests()
    {
        File.WriteAllText(Path.Combine(_h.DataFolder, QuorlinAdjustMaxEvent.TokensFileName), """
            {"AdjustEventInterID": "tok-inter", "AdjustEventRewardedID": "tok-rv", "AdjustTokenRet1": "tok-d1",
             "AdjustTokenRet3": "tok-d3", "AdjustTokenRet5": "tok-d5", "AdjustTokenRet7": "tok-d7",
             "nbRV1Token": "tok-rv5", "nbRV2Token": "tok-rv10"}
            """);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>A launch at the clock's time: a new engine on the same folder, with the publisher object.</summary>
    private void Launch(double hoursLater = 0)
    {
        _clock.Now = _clock.Now.AddHours(hoursLater);
        // The first launch uses the harness's engine as it is, so keys a test stored beforehand
        // are still there. The clock and NeedGDPR are set after the restart because the engine is
        // then a new one, and before the load because start-up needs them.
        if (_h.Engine.Scenes.ActiveScene is not null) _h.Restart();
        _h.Engine.App.WallClock = _clock;
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        _h.Load("First", s => AdsPkg.Build(s));
        _h.Frame();
    }

    /// <summary>
    /// Revenue lines share this sink, so they are filtered out by kind; the tokens stay in the
    /// order they were sent.
    /// </summary>
    private List<string> Tokens() => AnalyticsStandIns.Current!.Attribution.Lines.Recent
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("kind").GetString() == "event")
        .Select(e => e.GetProperty("token").GetString()!).ToList();

    private int Int(string key) => _h.Engine.Store.GetInt(key);

    [Fact]
    public void The_first_launch_writes_the_dates_and_zeroes_and_sends_no_retention_event()
    {
        Launch();
        Assert.True(DateTimeOffset.TryParse(_h.Engine.Store.GetString("dateFirstCo"), out var first));
        Assert.Equal(_clock.Now, first);
        Assert.Equal(_h.Engine.Store.GetString("dateFirstCo"), _h.Engine.Store.GetString("dateLastCo"));
        Assert.True(_h.Engine.Store.HasKey("playtime") && _h.Engine.Store.HasKey("sessionLenght") && _h.Engine.Store.HasKey("nbSession"));
        Assert.Equal(0, Int("nbSession"));
        Assert.False(_h.Engine.Store.HasKey("nbRV"));
        Assert.Empty(Tokens());
    }

    [Fact]
    public void Thirty_hours_later_the_day_one_token_goes_once()
    {
        Launch();
        Launch(30);
        Assert.Equal(["tok-d1"], Tokens());
        Assert.Equal(1, Int("AdjustTokenRet1"));
        Assert.Equal(1, _h.Engine.FindFirst<QuorlinAdjustMaxEvent>()!.daysSinceFirstConnection);
        // 33 hours is still day one, but with AdjustTokenRet1 already stored as 1 nothing is sent
        // again.
        Launch(3);
        Assert.Empty(Tokens());
    }

    [Fact]
    public void Launches_first_seen_on_days_two_and_four_send_nothing()
    {
        Launch();
        // The launches fall 50, 98 and 122 hours after the first, which is 2, 4 and 5 whole days.
        // Tokens exist for days 1, 3, 5 and 7, and a day that was skipped is not made up later.
        Launch(50);
        Assert.Empty(Tokens());
        Launch(48);
        Assert.Empty(Tokens());
        Launch(24); // day 5
        Assert.Equal(["tok-d5"], Tokens());
    }

    [Fact]
    public void Launches_within_a_day_count_sessions_and_a_day_apart_starts_again()
    {
        Launch();
        Launch(1);
        Assert.Equal(1, Int("nbSession"));
        Launch(2);
        Assert.Equal(2, Int("nbSession"));
        Assert.Equal(2, _h.Engine.FindFirst<QuorlinAdjustMaxEvent>()!.nbSessionToday);
        // This is 25 hours after the previous launch and 28 after the first, a whole day by either
        // measure.
        Launch(25);
        Assert.Equal(0, Int("nbSession"));
    }

    [Fact]
    public void The_fifth_rewarded_impression_adds_the_first_milestone_and_a_relaunch_counts_from_zero()
    {
        Launch();
        var adjust = _h.Engine.FindFirst<QuorlinAdjustMaxEvent>()!;
        for (int i = 0; i < 5; i++) adjust.runCallback("REWARDED", new AdInfo("house-rewarded", 0.01, "HouseAds", ""));
        // Each impression sends tok-rv, and the fifth adds tok-rv5 behind its own; tok-rv10 is not
        // reached.
        Assert.Equal(["tok-rv", "tok-rv", "tok-rv", "tok-rv", "tok-rv", "tok-rv5"], Tokens());
        Assert.Equal(5, Int("nbRV"));
        // One hour later is still the same day, so nbRV counts within a launch and not within a
        // day.
        Launch(1);
        Assert.Equal(0, Int("nbRV"));
        _h.Engine.FindFirst<QuorlinAdjustMaxEvent>()!.runCallback("REWARDED", new AdInfo("house-rewarded", 0.01, "HouseAds", ""));
        Assert.Equal(1, Int("nbRV"));
    }

    [Fact]
    public void A_banner_impression_sends_only_the_revenue_record_and_the_two_event_log_events()
    {
        Launch();
        _h.Seconds(1.2f);
        var sinks = AnalyticsStandIns.Current!;
        sinks.EventLog.Lines.Clear();
        sinks.Attribution.Lines.Clear();
        sinks.EventLog.IsInitialised = false; // these go whatever the facade thinks
        QuorlinMax.ShowBannerAd();
        _h.Frame();
        Assert.Empty(Tokens());
        var revenue = JsonDocument.Parse(sinks.Attribution.Lines.Recent.Single()).RootElement;
        Assert.Equal("ad_revenue", revenue.GetProperty("kind").GetString());
        Assert.Equal("house-banner", revenue.GetProperty("adUnit").GetString());
        Assert.Equal("USD", revenue.GetProperty("currency").GetString());
        // The lines are compared as whole text, so the order of the properties and the written
        // form of 0.002 count too.
        Assert.Equal(
            ["""{"event":"custom_ad_impression","params":{"ad_platform":"Max","ad_source":"HouseAds","ad_unit_name":"house-banner","ad_format":"BANNER","currency":"USD","value":0.002}}""",
             """{"event":"ad_impression","params":{"ad_platform":"Max","ad_source":"HouseAds","ad_unit_name":"house-banner","ad_format":"BANNER","currency":"USD","value":0.002}}"""],
            sinks.EventLog.Lines.Recent);
    }

    [Fact]
    public void An_interstitial_impression_sends_its_token_without_revenue_and_a_non_finite_revenue_travels_as_zero()
    {
        Launch();
        var network = HouseAdNetwork.Current!;
        // JSON has no number for NaN, so the value is written as 0 and a warning names the field.
        network.Revenue.Raise(AdRevenueEvents.Format.Interstitial, new AdInfo("house-interstitial", double.NaN, "HouseAds", "menu"));
        var lines = AnalyticsStandIns.Current!.Attribution.Lines.Recent;
        // The token line comes before the revenue line, hence the second from the end.
        Assert.Equal("""{"kind":"event","token":"tok-inter","revenue":0,"currency":"USD"}""", lines[^2]);
        Assert.Contains("\"revenue\":0,", lines[^1]);
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains("'revenue'"));
        network.Revenue.Raise(AdRevenueEvents.Format.RewardedInterstitial, new AdInfo("x", 0.5, "Other", ""));
        Assert.Contains("\"ad_format\":\"REWARDED_INTER\"", AnalyticsStandIns.Current!.EventLog.Lines.Recent[^1]);
    }

    /// <summary>
    /// The first row looks like a date to a person but is rejected all the same.
    /// </summary>
    [Theory]
    [InlineData("12/24/2026 10:00:00")]
    [InlineData("yesterday")]
    [InlineData("")]
    public void A_stored_date_that_does_not_read_back_is_logged_and_counts_as_absent(string stored)
    {
        _h.Engine.Store.SetString("dateFirstCo", stored);
        _h.Engine.Store.SetString("dateLastCo", stored);
        Launch();
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains("'dateFirstCo'"));
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains("'dateLastCo'"));
        Assert.Equal(QuorlinAdjustMaxEvent.WriteDate(_clock.Now), _h.Engine.Store.GetString("dateFirstCo"));
        Assert.NotNull(QuorlinManager.Live); // the start went on
    }

    [Fact]
    public void A_date_key_of_another_kind_counts_as_absent()
    {
        _h.Engine.Store.SetInt("dateFirstCo", 5);
        Launch();
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains("'dateFirstCo'"));
        // The number was replaced by the launch date, so 30 hours later counts as one whole day.
        Launch(30);
        Assert.Equal(["tok-d1"], Tokens());
    }

    [Fact]
    public void A_second_start_up_object_logs_the_duplicate_line_and_subscribes_nothing_more()
    {
        Launch();
        var extra = _h.Engine.Scenes.ActiveScene!.CreateObject("Extra");
        extra.Add<QuorlinAdjustMaxEvent>();
        extra.Add<QuorlinFirebaseMaxEvent>();
        // Both added components log this same line, and do so during Add, as no frame has run.
        Assert.Equal(2, _h.Log.Entries.Count(e => e.Message == "Ignoring duplicate adjust max subscription"));
        AnalyticsStandIns.Current!.Attribution.Lines.Clear();
        HouseAdNetwork.Current!.Revenue.Raise(AdRevenueEvents.Format.Banner, new AdInfo("b", 0.1, "HouseAds", ""));
        // A second subscription would show as two lines for the one impression.
        Assert.Single(AnalyticsStandIns.Current!.Attribution.Lines.Recent);
    }

    /// <summary>
    /// 23.9 hours give 0 days and 47.9 give 1, so a part of a day is dropped and not rounded.
    /// </summary>
    [Fact]
    public void Whole_days_are_truncated_24_hour_periods() =>
        Assert.Equal([0, 1, 1, 2], new[] { 23.9, 24, 47.9, 48 }.Select(h =>
            QuorlinAdjustMaxEvent.WholeDays(DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddHours(h))));
}
