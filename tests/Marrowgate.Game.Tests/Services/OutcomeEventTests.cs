/*
 * Checks how QuorlinMax answers ad events and how long it waits before loading again. The theory
 * leaves one request waiting, calls a single event handler directly and compares the callback, the
 * records, the timer and the load count with its row. The two retry tests instead let the house
 * network fail its loads and advance the clock, reading LoadCounts to see when a load began.
 * QuorlinMax keeps its state in static members, so a fixture is created for each case and disposed
 * after it.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;

namespace Marrowgate.Game.Tests.Services;

/// <summary>Each SDK outcome event of each unit: what the pending callback hears, the ad and design events, the count and reloads.</summary>
public sealed class OutcomeEventTests : IDisposable
{
    private readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Unit { Inter, Static, Rewarded, Other }

    private static string IdOf(Unit u) => u switch
    {
        Unit.Inter => AdsPkg.InterstitialUnit,
        Unit.Static => AdsPkg.StaticInterstitialUnit,
        Unit.Rewarded => AdsPkg.RewardedUnit,
        _ => "someone-elses-unit",
    };

    /// <summary>
    /// For example, the row Inter, failedDisplay expects the callback to write A:fail:x:7, one
    /// Interstitial;FailedShow event, the timer still at 3 and one more load. A failed load is not
    /// repeated at once, since its retry waits first.
    /// </summary>
    [Theory]
    // unit, event, what the pending callback hears ("" = nothing, "pending" = still waiting), design-event values, count reset, reload now
    [InlineData(Unit.Inter, "displayed", "success", "Interstitial;Show", true, false)]
    [InlineData(Unit.Inter, "hidden", "pending", "Interstitial;Dismissed", true, true)]
    [InlineData(Unit.Inter, "failedDisplay", "fail", "Interstitial;FailedShow", false, true)]
    [InlineData(Unit.Inter, "loadFailed", "fail", "Interstitial;FailedShow", false, false)]
    [InlineData(Unit.Inter, "loaded", "pending", "", false, false)]
    [InlineData(Unit.Static, "displayed", "success", "Interstitial;Show", true, false)]
    [InlineData(Unit.Static, "hidden", "pending", "Static Interstitial;Dismissed", true, true)]
    [InlineData(Unit.Static, "failedDisplay", "fail", "Interstitial;FailedShow", false, true)]
    [InlineData(Unit.Static, "loadFailed", "fail", "Interstitial;FailedShow", false, false)]
    [InlineData(Unit.Rewarded, "displayed", "pending", "RewardedVideo;Show", true, false)]
    [InlineData(Unit.Rewarded, "reward", "success", "RewardedVideo;RewardReceived", true, false)]
    [InlineData(Unit.Rewarded, "hidden", "fail", "", true, true)]
    [InlineData(Unit.Rewarded, "failedDisplay", "fail", "RewardedVideo;FailedShow", false, true)]
    [InlineData(Unit.Rewarded, "loadFailed", "fail", "RewardedVideo;FailedShow", false, false)]
    [InlineData(Unit.Rewarded, "loaded", "pending", "RewardedVideo;Loaded", false, false)]
    [InlineData(Unit.Rewarded, "clicked", "pending", "RewardedVideo;Clicked", false, false)]
    [InlineData(Unit.Other, "displayed", "pending", "", true, false)]
    [InlineData(Unit.Other, "hidden", "pending", "", true, false)]
    [InlineData(Unit.Other, "failedDisplay", "pending", "", false, false)]
    public void Each_outcome_event_does_what_its_row_says(Unit unit, string evt, string heard, string designEvents, bool countReset, bool reloads)
    {
        // A request accepted and waiting on the unit (the "other" unit's event is checked against an interstitial request).
        var requestOn = unit == Unit.Other ? Unit.Inter : unit;
        if (requestOn == Unit.Rewarded) QuorlinMax.ShowRewarded(_f.Callback("A"), "x", 7);
        else if (requestOn == Unit.Static) QuorlinMax.ShowStaticInterstitial(_f.Callback("A"), "x", 7);
        else QuorlinMax.ShowInterstitial(_f.Callback("A"), "x", 7);
        Assert.Empty(_f.Heard);
        _f.ClearRecords();
        // Any value but 0 would do here: a reset then shows as 0 and an untouched timer as 3.
        QuorlinMax._timeSinceLastAd = 3f;
        string id = IdOf(unit);
        int loadsBefore = _f.Net.LoadCounts.GetValueOrDefault(id);
        // Static and foreign ids go through the interstitial handlers too, which have to tell the
        // units apart by id.
        bool rewardedHandlers = unit == Unit.Rewarded;

        switch (evt)
        {
            case "displayed": if (rewardedHandlers) QuorlinMax.OnRewardedAdDisplayedEvent(id); else QuorlinMax.OnInterstitialDisplayedEvent(id); break;
            case "hidden": if (rewardedHandlers) QuorlinMax.OnRewardedAdHiddenEvent(id); else QuorlinMax.OnInterstitialHiddenEvent(id); break;
            case "failedDisplay": if (rewardedHandlers) QuorlinMax.OnRewardedAdFailedToDisplayEvent(id, -23); else QuorlinMax.OnInterstitialFailedToDisplayEvent(id, -23); break;
            case "loadFailed": if (rewardedHandlers) QuorlinMax.OnRewardedAdLoadFailedEvent(id, 204); else QuorlinMax.OnInterstitialLoadFailedEvent(id, 204); break;
            case "loaded": if (rewardedHandlers) QuorlinMax.OnRewardedAdLoadedEvent(id); else QuorlinMax.OnInterstitialLoadedEvent(id); break;
            case "reward": QuorlinMax.OnRewardedAdReceivedRewardEvent(id); break;
            case "clicked": QuorlinMax.OnRewardedAdClickedEvent(id); break;
        }

        // The callback list is read after the event, for the unit that was asked, so a foreign
        // event can be seen to leave the interstitial request waiting.
        var pending = requestOn switch
        {
            Unit.Rewarded => QuorlinMax._rewardedCallback,
            Unit.Static => QuorlinMax._staticInterstitialCallback,
            _ => QuorlinMax._interstitialCallback,
        };
        if (heard == "pending")
        {
            Assert.Empty(_f.Heard);
            Assert.Single(pending);
        }
        else
        {
            Assert.Equal([$"A:{heard}:x:7"], _f.Heard);
            Assert.Empty(pending);
        }
        // Splitting an empty text would give one empty value, so a row with no events needs its
        // own empty list.
        Assert.Equal(designEvents.Length == 0 ? [] : designEvents.Split('|'), _f.TrackedValues());
        Assert.Equal(countReset ? 0f : 3f, QuorlinMax._timeSinceLastAd);
        // No frame has run since the event, so a reload counted here was started inside the
        // handler.
        if (unit != Unit.Other)
            Assert.Equal(loadsBefore + (reloads ? 1 : 0), _f.Net.LoadCounts.GetValueOrDefault(id));
    }

    [Fact]
    public void Four_rewarded_load_failures_in_a_row_reload_after_2_4_8_and_16_seconds_and_a_success_resets_the_wait()
    {
        using var f = new AdsFixture("nofill", loadUnits: false);
        var id = AdsPkg.RewardedUnit;
        var loadTimes = new List<double>();
        int seen = f.Net.LoadCounts.GetValueOrDefault(id);
        // The first load is already counted, so the start time stands for it and later entries are
        // reloads.
        loadTimes.Add(f.H.Engine.Clock.Now);
        void Run(double seconds)
        {
            double until = f.H.Engine.Clock.Now + seconds;
            while (f.H.Engine.Clock.Now < until)
            {
                f.H.Frame();
                int now = f.Net.LoadCounts.GetValueOrDefault(id);
                // A load is noticed on the frame it starts, so a time can be late by up to a
                // frame; the rounding below absorbs that.
                if (now != seen) { seen = now; loadTimes.Add(f.H.Engine.Clock.Now); }
            }
        }
        // Loads begin at about 0, 3, 8, 17 and 34 seconds. The run stops at 34.5, while the fifth
        // load is under way, so four failures are counted.
        Run(1 + 2 + 1 + 4 + 1 + 8 + 1 + 16 + 0.5);
        Assert.Equal(5, loadTimes.Count);
        var gaps = loadTimes.Zip(loadTimes.Skip(1), (a, b) => b - a - 1.0).ToList(); // each load takes a second
        Assert.Equal([2.0, 4.0, 8.0, 16.0], gaps.Select(g => Math.Round(g)));
        Assert.Equal(4, QuorlinMax._rewardedRetryAttempt);

        f.Mode("fill");
        // This leaves room for the load under way to fail too, wait 32 seconds and load again.
        Run(1 + 32 + 1.5);
        Assert.True(QuorlinMax.IsRewardedAdReady());
        Assert.Equal(0, QuorlinMax._rewardedRetryAttempt);

        // Shown and closed, the unit reloads at once; that load fails and waits 2 s again.
        f.Mode("nofill");
        QuorlinMax.ShowRewarded(null, "", 0);
        f.H.Frame();
        f.Net.CloseFullScreen();
        int before = loadTimes.Count;
        // The reload on closing begins at 0, fails at 1 and is repeated at 3, which makes two new
        // entries within 3.5 seconds.
        Run(1 + 2 + 0.5);
        Assert.Equal(before + 2, loadTimes.Count);
        Assert.Equal(2.0, Math.Round(loadTimes[^1] - loadTimes[^2] - 1.0));
    }

    [Fact]
    public void Load_failures_retry_after_two_then_four_seconds_of_game_time_and_a_load_resets_the_count()
    {
        using var f = new AdsFixture("nofill", loadUnits: false);
        var id = AdsPkg.RewardedUnit;
        f.H.Seconds(1.05f); // the first load fails
        Assert.Equal(1, QuorlinMax._rewardedRetryAttempt);
        Assert.Equal(1, f.Net.LoadCounts[id]);
        // The wait is measured in scaled time, so no number of frames at scale 0 may bring the
        // reload nearer.
        f.H.Engine.Clock.TimeScale = 0f;
        f.H.Frames(300); // paused: the wait holds
        Assert.Equal(1, f.Net.LoadCounts[id]);
        f.H.Engine.Clock.TimeScale = 1f;
        // The failure came at 1 second, so the retry is due at 3: 2.95 is just short of it and
        // 3.15 just past it.
        f.H.Seconds(1.9f);
        Assert.Equal(1, f.Net.LoadCounts[id]);
        f.H.Seconds(0.2f);
        Assert.Equal(2, f.Net.LoadCounts[id]); // after 2 s
        f.H.Seconds(1.05f);
        Assert.Equal(2, QuorlinMax._rewardedRetryAttempt);
        f.Mode("fill");
        f.H.Seconds(3.6f); // the second failure came at 4 s: the next load is due at 8 s
        Assert.Equal(2, f.Net.LoadCounts[id]);
        f.H.Seconds(0.4f);
        Assert.Equal(3, f.Net.LoadCounts[id]); // after 4 s
        f.H.Seconds(1.05f);
        Assert.Equal(0, QuorlinMax._rewardedRetryAttempt);
        Assert.True(QuorlinMax.IsRewardedAdReady());
    }
}
