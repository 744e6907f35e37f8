/*
 * Pins the exact records that QuorlinAnalytics sends to the progression, tracking and event log
 * sinks. Every test gets its own AdsFixture, makes its calls, and those that check the sinks
 * compare what Sent returns with literal JSON or text. The sinks differ in what they keep and how
 * they write it, so a change of format in one shows up separately from the others.
 */
using System.Globalization;
using Marrowgate.Game.Services;

namespace Marrowgate.Game.Tests.Services;

/// <summary>What each analytics call sends to each of the three sinks.</summary>
public sealed class AnalyticsFanOutTests : IDisposable
{
    private readonly AdsFixture _f = new();

    /// <summary>
    /// Starting the fixture's engine can leave records of its own; clearing them lets the tests
    /// compare whole lists instead of searching them.
    /// </summary>
    public AnalyticsFanOutTests() => _f.ClearRecords();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Copies the recent lines into arrays, always in the order progression, tracking, event log.
    /// Tracking lines come already reduced to "event value".
    /// </summary>
    private (string[] Progression, string[] Tracking, string[] EventLog) Sent() =>
        (_f.Sinks.Progression.Lines.Recent.ToArray(), _f.Tracking().ToArray(), _f.Sinks.EventLog.Lines.Recent.ToArray());

    /// <summary>
    /// A score of -1 means none: the progression record leaves the field out, while tracking still
    /// writes -1 for Complete and Fail and no score at all for Start. The event log joins the level
    /// and the empty second part with a semicolon, so 7 becomes "7;".
    /// </summary>
    [Theory]
    [InlineData("Start", "3", -1,
        """{"kind":"progression","status":"Start","progression01":"3","progression02":""}""",
        "ga_progression Start;3;",
        """{"event":"level_start","params":{"level_name":"3;"}}""")]
    [InlineData("Complete", "7", -1,
        """{"kind":"progression","status":"Complete","progression01":"7","progression02":""}""",
        "ga_progression Complete;7;;-1",
        """{"event":"level_endComplete","params":{"level_name":"7;"}}""")]
    [InlineData("Complete", "19", 2500,
        """{"kind":"progression","status":"Complete","progression01":"19","progression02":"","score":2500}""",
        "ga_progression Complete;19;;2500",
        """{"event":"level_endComplete","params":{"level_name":"19;"}}""")]
    [InlineData("Fail", "12", -1,
        """{"kind":"progression","status":"Fail","progression01":"12","progression02":""}""",
        "ga_progression Fail;12;;-1",
        """{"event":"level_endFail","params":{"level_name":"12;"}}""")]
    public void Progression_events_reach_all_three_sinks(string type, string level, int score, string progression, string tracking, string eventLog)
    {
        QuorlinAnalytics.NewProgressionEvent(type, level, "", score);
        var (p, t, e) = Sent();
        Assert.Equal([progression], p);
        Assert.Equal([tracking], t);
        Assert.Equal([eventLog], e);
    }

    /// <summary>
    /// The match is exact and case-sensitive here, so "start" is refused although
    /// ProgressionStatusOf below accepts texts in any case.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("Completed")]
    [InlineData("")]
    public void Any_other_progression_type_is_logged_and_sends_nothing(string type)
    {
        QuorlinAnalytics.NewProgressionEvent(type, "1", "", -1);
        var (p, t, e) = Sent();
        Assert.Empty(p);
        Assert.Empty(t);
        Assert.Empty(e);
        Assert.Contains(_f.H.Log.Errors, x => x.Message == "typeEvent must set to either Start, Fail, Complete");
    }

    /// <summary>
    /// A text that matches no status falls back to Start rather than failing.
    /// </summary>
    [Theory]
    [InlineData("complete", ProgressionStatus.Complete)]
    [InlineData("FAIL", ProgressionStatus.Fail)]
    [InlineData("Start", ProgressionStatus.Start)]
    [InlineData("anything", ProgressionStatus.Start)]
    public void The_progression_adapter_reads_status_texts_in_any_case(string text, ProgressionStatus status) =>
        Assert.Equal(status, QuorlinAnalytics.ProgressionStatusOf(text));

    /// <summary>
    /// A text that reads as a finite number becomes the progression record's value: 12.5 is sent as
    /// a number. Other text, NaN included, is joined to the id, as in "X:abc". An empty text leaves
    /// the bare id, no semicolon in tracking and empty params in the event log.
    /// </summary>
    [Theory]
    [InlineData("X", "abc",
        """{"kind":"design","eventId":"X:abc"}""", "ga_design X;abc", """{"event":"DesignEvent","params":{"value":"abc"}}""")]
    [InlineData("Shop", "12.5",
        """{"kind":"design","eventId":"Shop","value":12.5}""", "ga_design Shop;12.5", """{"event":"DesignEvent","params":{"value":"12.5"}}""")]
    [InlineData("Odd", "NaN",
        """{"kind":"design","eventId":"Odd:NaN"}""", "ga_design Odd;NaN", """{"event":"DesignEvent","params":{"value":"NaN"}}""")]
    [InlineData("InstagramButton", "",
        """{"kind":"design","eventId":"InstagramButton"}""", "ga_design InstagramButton", """{"event":"DesignEvent","params":{}}""")]
    public void Design_events_with_a_text_value(string id, string value, string progression, string tracking, string eventLog)
    {
        QuorlinAnalytics.NewDesignEvent(id, value);
        var (p, t, e) = Sent();
        Assert.Equal([progression], p);
        Assert.Equal([tracking], t);
        Assert.Equal([eventLog], e); // the event log never sees the id
    }

    [Fact]
    public void Design_events_with_fields_send_the_number_in_invariant_culture_whatever_the_players_culture()
    {
        // German culture writes 1.5 as "1,5", so formatting or parsing by the current culture
        // would change the records. The culture is put back in the finally block, or it could leak
        // into later code on this thread.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            QuorlinAnalytics.NewDesignEvent("IDs", new Dictionary<string, object> { ["AdjustID"] = "a", ["MaxID"] = "m" }, 1.5f);
            // "2,5" is a number in German but counts as plain text here, so it ends up in the
            // event id.
            QuorlinAnalytics.NewDesignEvent("Shop", "2,5");
        }
        finally { CultureInfo.CurrentCulture = before; }
        var (p, t, e) = Sent();
        Assert.Equal(["""{"kind":"design","eventId":"IDs","value":1.5,"fields":{"AdjustID":"a","MaxID":"m"}}""",
                      """{"kind":"design","eventId":"Shop:2,5"}"""], p);
        Assert.Equal(["ga_design IDs;1.5", "ga_design Shop;2,5"], t);
        // The overload with fields logs a bare 1.5, where the text overload logs its value in
        // quotes.
        Assert.Equal("""{"event":"DesignEvent","params":{"value":1.5}}""", e[0]);
    }

    [Fact]
    public void Ad_events_name_the_type_then_the_action()
    {
        QuorlinAnalytics.NewAdEvent(AdAction.Show, AdType.Interstitial, "");
        QuorlinAnalytics.NewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "shop");
        var (p, t, e) = Sent();
        Assert.Equal(["""{"kind":"ad","action":"Show","type":"Interstitial","sdk":"Max","placement":""}""",
                      """{"kind":"ad","action":"RewardReceived","type":"RewardedVideo","sdk":"Max","placement":"shop"}"""], p);
        // Only the progression record carries the placement; "shop" appears in neither of the
        // other sinks. In the event log the action is the parameter's name and the ad type its
        // value.
        Assert.Equal(["ga_design Interstitial;Show", "ga_design RewardedVideo;RewardReceived"], t);
        Assert.Equal(["""{"event":"ad_impression","params":{"Show":"Interstitial"}}""",
                      """{"event":"ad_impression","params":{"RewardReceived":"RewardedVideo"}}"""], e);
    }

    [Fact]
    public void An_event_log_that_has_not_started_is_skipped_and_the_other_sinks_still_hear()
    {
        // Switched off after the fixture has started, so the four calls below, which include both
        // design overloads, meet a sink that is not ready.
        _f.Sinks.EventLog.IsInitialised = false;
        QuorlinAnalytics.NewProgressionEvent("Start", "1", "", -1);
        QuorlinAnalytics.NewDesignEvent("X", "1");
        QuorlinAnalytics.NewDesignEvent("X", new Dictionary<string, object>(), 1f);
        QuorlinAnalytics.NewAdEvent(AdAction.Clicked, AdType.Banner, "");
        var (p, t, e) = Sent();
        Assert.Equal(4, p.Length);
        Assert.Equal(4, t.Length);
        Assert.Empty(e);
    }

    [Fact]
    public void The_records_land_as_json_lines_in_the_data_folder()
    {
        QuorlinAnalytics.NewDesignEvent("Rewarded3GEM", "succeeded");
        var path = Path.Combine(_f.H.DataFolder, "publisher", "tracking.jsonl");
        // Reads the last line only, since the file may hold earlier records that clearing the
        // in-memory lists does not remove. The line must be on disk as soon as the call returns,
        // as nothing is flushed or disposed first.
        Assert.Equal("""{"event":"ga_design","value":"Rewarded3GEM;succeeded"}""", File.ReadAllLines(path).Last());
    }
}
