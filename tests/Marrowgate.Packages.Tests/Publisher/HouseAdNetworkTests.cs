/*
 * Tests the house adverts and the analytics sinks of the publisher package, each on its own
 * harness. The advert tests choose a mode in the engine's store, ask for a load or a show, step
 * time and compare a transcript of the events raised. Loads end after a delay of about a second,
 * and displays and closes are reported a frame after the request, so the steps between calls are
 * part of what is tested. The analytics tests call the sinks and read back the files they write.
 */
using System.Numerics;
using System.Text.Json;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Tests.Publisher;

public sealed class HouseAdNetworkTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly HouseAdNetwork _net;
    /// <summary>
    /// Events of all advert kinds in the order raised, as text such as "inter load failed a 204".
    /// Comparing the whole list therefore checks order and absence as well as content.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// The component is created inside the load callback and kept through a local. All four event
    /// groups are subscribed before any test makes a request, so nothing is missed; each handler
    /// keeps the kind of its own loop pass.
    /// </summary>
    public HouseAdNetworkTests()
    {
        HouseAdNetwork? net = null;
        _h.Load("Ads", s => net = s.CreateObject("Publisher").Add<HouseAdNetwork>());
        _net = net!;
        foreach (var (kind, ev) in new[] { ("inter", _net.Interstitial), ("rewarded", _net.Rewarded), ("banner", _net.Banner), ("mrec", _net.MRec) })
        {
            ev.Loaded += id => _events.Add($"{kind} loaded {id}");
            ev.LoadFailed += (id, code) => _events.Add($"{kind} load failed {id} {code}");
            ev.Displayed += id => _events.Add($"{kind} displayed {id}");
            ev.DisplayFailed += (id, code) => _events.Add($"{kind} display failed {id} {code}");
            ev.Hidden += id => _events.Add($"{kind} hidden {id}");
            ev.Clicked += id => _events.Add($"{kind} clicked {id}");
            ev.RewardReceived += id => _events.Add($"{kind} reward {id}");
        }
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Writes the mode to the store, from which the network reads it. A test may change it between
    /// load and show to let the one succeed and the other fail.
    /// </summary>
    private void Mode(string text) => _h.Engine.Store.SetString(HouseAdNetwork.ModeKey, text);

    /// <summary>
    /// Modes that concern showing, such as "faileddisplay" and "throw", still load normally; only
    /// the failing load modes end with a code.
    /// </summary>
    [Theory]
    [InlineData("", "inter loaded a")]
    [InlineData("fill", "inter loaded a")]
    [InlineData("nofill", "inter load failed a 204")]
    [InlineData("No-Fill", "inter load failed a 204")]
    [InlineData("failedload", "inter load failed a -1")]
    [InlineData("faileddisplay", "inter loaded a")]
    [InlineData("throw", "inter loaded a")]
    public void A_load_ends_after_the_delay_as_the_mode_says(string mode, string expected)
    {
        Mode(mode);
        _net.LoadInterstitial("a");
        // Nothing may arrive by 0.9 s and exactly one event by 1.1 s, which brackets the delay
        // without tying the test to one frame.
        _h.Seconds(0.9f);
        Assert.Empty(_events);
        _h.Seconds(0.2f);
        Assert.Equal([expected], _events);
        // Readiness is derived from the expected event: "inter load failed a 204" means not ready,
        // "inter loaded a" means ready, also in the mode named "faileddisplay".
        Assert.Equal(expected.Contains("failed") ? false : true, _net.IsInterstitialReady("a"));
    }

    [Fact]
    public void Fill_shows_the_interstitial_a_frame_later_and_its_close_control_hides_it()
    {
        _net.LoadInterstitial("a");
        _h.Seconds(1.1f);
        _net.ShowInterstitial("a");
        Assert.Null(_net.ShowingUnit); // shown later, like an SDK's callback
        _h.Frame();
        Assert.Equal("inter displayed a", _events.Last());
        Assert.Equal("a", _net.ShowingUnit);
        // Displaying uses the advert up, so another show needs another load.
        Assert.False(_net.IsInterstitialReady("a"));

        // Its keys are written inside the control, under its caption.
        var closeObject = _net.FullScreenView!.FindChild("Close")!;
        var keys = closeObject.FindChild("Key")!;
        Assert.Equal("Enter / Esc / pad B", keys.Get<TextLabel>()!.Text);
        var box = closeObject.Get<UiRect>()!.ScreenRect;
        var keyBox = keys.Get<UiRect>()!.ScreenRect;
        var captionBox = closeObject.FindChild("Caption")!.Get<UiRect>()!.ScreenRect;
        // Y grows downwards on screen, so "under the caption" means the top of the keys is at or
        // past the caption's YMax.
        Assert.True(keyBox.X >= box.X && keyBox.XMax <= box.XMax && keyBox.Y >= captionBox.YMax && keyBox.YMax <= box.YMax, $"{keyBox} in {box} under {captionBox}");

        var close = closeObject.Get<Button>()!;
        close.Press();
        _h.Frame();
        Assert.Equal("inter hidden a", _events.Last());
        Assert.Null(_net.FullScreenView);
    }

    [Fact]
    public void A_second_show_before_display_joins_the_first()
    {
        _net.LoadInterstitial("a");
        _h.Seconds(1.1f);
        _net.ShowInterstitial("a");
        // The advert still counts as ready until it is displayed, so a caller that checks first
        // can well ask twice within a frame.
        Assert.True(_net.IsInterstitialReady("a"));
        _net.ShowInterstitial("a");
        _h.Frames(2);
        // The second request must neither display again nor report a failure for an advert that
        // the first one has taken.
        Assert.Equal(1, _events.Count(e => e == "inter displayed a"));
        Assert.DoesNotContain(_events, e => e.Contains("display failed"));
    }

    [Fact]
    public void Failed_display_mode_and_a_unit_not_ready_fail_to_display()
    {
        _net.LoadInterstitial("a");
        _h.Seconds(1.1f);
        // The mode changes after the load has succeeded, so the failure can come only from the
        // display step.
        Mode("faileddisplay");
        _net.ShowInterstitial("a");
        _net.ShowInterstitial("never-loaded");
        _h.Frame();
        // A failed display and a unit that was never loaded report the same code, in the order of
        // the requests.
        Assert.Equal(["inter loaded a", "inter display failed a -23", "inter display failed never-loaded -23"], _events);
        Assert.False(_net.IsInterstitialReady("a")); // that ad is used up
    }

    [Fact]
    public void Throwing_mode_raises_from_the_show_request_and_shows_nothing()
    {
        _net.LoadRewardedAd("r");
        _h.Seconds(1.1f);
        Mode("throw");
        // The exception leaves the show call itself and is not raised as an event, so callers have
        // to guard the call.
        Assert.Throws<HouseAdShowException>(() => _net.ShowRewardedAd("r"));
        // Further frames show that nothing was left queued by the call that threw.
        _h.Frames(3);
        Assert.Null(_net.FullScreenView);
        Assert.Equal(["rewarded loaded r"], _events);
    }

    [Fact]
    public void Rewarded_video_counts_down_on_real_time_while_the_game_is_paused_then_grants_the_reward()
    {
        _net.LoadRewardedAd("r");
        // Stops game time while the load is still running; load and countdown must both go on in
        // real time.
        _h.Engine.Clock.TimeScale = 0f;
        _h.Frames(70); // 1.17 s of real time: loaded although game time stands still
        Assert.True(_net.IsRewardedAdReady("r"));
        _net.ShowRewardedAd("r");
        _h.Frame();
        Assert.Equal("rewarded displayed r", _events.Last());
        // The countdown starts at 5 seconds and has lost at most a few frames by now.
        Assert.InRange(_net.RewardSecondsLeft, 4.9f, 5f);
        // 240 frames are 4 s, which leaves about 1 s. The 62 frames further down add 1.03 s and
        // carry it past the end.
        _h.Frames(60 * 4);
        Assert.DoesNotContain(_events, e => e.StartsWith("rewarded reward"));
        _h.Frames(62);
        Assert.Contains("rewarded reward r", _events);
        _net.CloseFullScreen();
        _h.Frame();
        // The reward comes when the countdown ends and not on closing, so it stands before the
        // hidden event.
        Assert.Equal(["rewarded loaded r", "rewarded displayed r", "rewarded reward r", "rewarded hidden r"], _events);
        // Game time has not moved at all, which shows that none of this relied on it.
        Assert.Equal(0.0, _h.Engine.Clock.Now, 6);
    }

    [Fact]
    public void Rewarded_video_skipped_before_the_end_reports_hidden_without_reward()
    {
        _net.LoadRewardedAd("r");
        _h.Seconds(1.1f);
        _net.ShowRewardedAd("r");
        // Two of the five seconds are watched, so closing now must bring no reward.
        _h.Seconds(2f);
        _net.FullScreenView!.FindChild("Close")!.Get<Button>()!.Press();
        _h.Frame();
        Assert.Equal(["rewarded loaded r", "rewarded displayed r", "rewarded hidden r"], _events);
    }

    [Fact]
    public void A_full_screen_ad_holds_the_pointer_everywhere_on_screen()
    {
        var game = _h.Engine.Scenes.ActiveScene!.CreateObject("Game UI");
        game.Add<Canvas>();
        var button = game.CreateChild("Button");
        button.Add<UiRect>(r => { r.SizeDelta = new Vector2(400, 400); });
        button.Add<Image>();
        button.Add<Button>();
        _h.Frame();
        var centre = new Vector2(640, 360);
        // Shows first that the game's button does get the pointer here; without this the later
        // hits on the advert would prove little.
        Assert.Equal(button, _h.Engine.Ui.Raycast(centre));

        _net.LoadInterstitial("a");
        _h.Seconds(1.1f);
        _net.ShowInterstitial("a");
        _h.Frame();
        // Tries the centre and points 5 units from two opposite corners, so an advert that left a
        // margin open would be noticed.
        foreach (var p in new[] { centre, new Vector2(5, 5), new Vector2(1275, 715) })
        {
            var hit = _h.Engine.Ui.Raycast(p);
            Assert.NotNull(hit);
            // Any object inside the advert's tree will do, so the path is compared by its start.
            Assert.True(hit!.Path.StartsWith(_net.FullScreenView!.Path), $"{p} hit {hit.Path}");
        }
    }

    [Fact]
    public void Clicking_with_the_pointer_taps_the_advert_and_the_close_control_closes_it_while_the_game_below_hears_nothing()
    {
        int gameClicks = 0;
        var game = _h.Engine.Scenes.ActiveScene!.CreateObject("Game UI");
        game.Add<Canvas>();
        var under = game.CreateChild("Under");
        // Stretched over the whole screen, so a click that slips through anywhere raises
        // gameClicks.
        under.Add<UiRect>().Stretch();
        under.Add<Image>();
        under.Add<Button>(b => b.OnClick.AddListener(() => gameClicks++));

        _net.LoadInterstitial("a");
        _h.Seconds(1.1f);
        _net.ShowInterstitial("a");
        _h.Frame();
        // Holds the pointer down for one frame and up for the next, so that the UI sees press and
        // release as separate steps.
        void Click(Vector2 p)
        {
            _h.Engine.Ui.SetPointer(p, true);
            _h.Frame();
            _h.Engine.Ui.SetPointer(p, false);
            _h.Frame();
        }
        Click(new Vector2(640, 360)); // the advert
        Click(new Vector2(20, 700));  // the backdrop
        Assert.Contains("inter clicked a", _events);
        Assert.Equal(0, gameClicks);
        var close = _net.FullScreenView!.FindChild("Close")!.Get<UiRect>()!.ScreenRect;
        // Aims at the middle of the control's current screen rectangle and so does not depend on
        // the layout.
        Click(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        _h.Frame();
        Assert.Equal("inter hidden a", _events.Last());
        Assert.Null(_net.FullScreenView);
        Assert.Equal(0, gameClicks);
        Click(new Vector2(640, 360));
        Assert.Equal(1, gameClicks); // the game has the pointer back
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_banner_fills_its_top_right_strip_at_any_window_size_and_whatever_a_game_does_to_canvas_sizes(int width, int height)
    {
        // The window is sized before the banner exists, so its first layout already has the size
        // under test.
        _h.Engine.Rendering.Screen.SetSize(width, height);
        _net.CreateBanner("b", AdViewPosition.TopRight);
        _net.ShowBanner("b");
        _h.Seconds(1.1f);
        // A game's UI scale works on every canvas's reference resolution.
        foreach (var c in _h.Engine.FindAll<Canvas>()) c.ReferenceResolution /= 1.5f;
        // One frame passes after the canvases were rescaled, and the banner must be back on its
        // strip by then.
        _h.Frame();
        var rect = _h.Engine.Find("Banner")!.FindChild("Advert")!.Get<UiRect>()!.ScreenRect;
        // The expected strip is computed from the window width alone and compared in screen units,
        // to one decimal.
        var strip = HouseAdNetwork.TopRightBannerStrip(width);
        Assert.Equal(strip.X, rect.X, 1);
        Assert.Equal(strip.Y, rect.Y, 1);
        Assert.Equal(strip.Width, rect.Width, 1);
        Assert.Equal(strip.Height, rect.Height, 1);
    }

    [Fact]
    public void Banner_shows_only_when_wanted_and_loaded_at_its_position_and_a_failed_one_tries_again()
    {
        Mode("nofill");
        _net.CreateBanner("b", AdViewPosition.TopRight);
        // Asking to show before anything has loaded is allowed: the wish is remembered and met
        // once a load succeeds.
        _net.ShowBanner("b");
        _h.Seconds(1.1f);
        Assert.Equal(["banner load failed b 204"], _events);
        Assert.False(_net.IsViewVisible("b"));
        Mode("fill");
        // No call is made here; the network has to repeat the load by itself within
        // ViewRetrySeconds, and it then finds the new mode.
        _h.Seconds(_net.ViewRetrySeconds);
        Assert.Equal("banner loaded b", _events.Last());
        Assert.True(_net.IsViewVisible("b"));
        var rect = _h.Engine.Find("Banner")!.FindChild("Advert")!.Get<UiRect>()!.ScreenRect;
        // X plus width at 1280 and Y at 0 put the banner in the top right corner of the 1280 wide
        // screen.
        Assert.Equal(1280f, rect.X + rect.Width, 1);
        Assert.Equal(0f, rect.Y, 1);

        _net.UpdateBannerPosition("b", AdViewPosition.TopCenter);
        _net.SetBannerBackgroundColor("b", new Marrowgate.Platform.Rendering.Color(0, 0, 0, 1));
        // Sets the position again after the colour, so the checks below also cover a repeated call
        // on a banner that has a background.
        _net.UpdateBannerPosition("b", AdViewPosition.TopCenter);
        rect = _h.Engine.Find("Banner")!.FindChild("Advert")!.Get<UiRect>()!.ScreenRect;
        Assert.Equal(640f, rect.X + rect.Width / 2, 1);
        Assert.Equal(1280f, _h.Engine.Find("Banner")!.Get<UiRect>()!.ScreenRect.Width, 1); // black strip, full width

        _net.HideBanner("b");
        // Hiding counts at once, with no frame in between.
        Assert.False(_net.IsViewVisible("b"));
    }

    [Fact]
    public void An_unknown_mode_is_logged_once_and_ads_fill()
    {
        // The unknown text has to survive two loads with a single warning, and both must fill as
        // if no mode had been set.
        Mode("sometimes");
        _net.LoadInterstitial("a");
        _net.LoadRewardedAd("r");
        _h.Seconds(1.1f);
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains("unknown ad mode 'sometimes'"));
        Assert.True(_net.IsInterstitialReady("a"));
        Assert.True(_net.IsRewardedAdReady("r"));
    }

    [Fact]
    public void Initialising_reports_the_consent_dialog_state_a_frame_later()
    {
        var states = new List<ConsentDialogState>();
        // Subscribed before the call, and still empty right after it: the state is reported from a
        // later frame and never from inside InitializeSdk.
        _net.SdkInitialized += states.Add;
        _net.InitializeSdk();
        Assert.Empty(states);
        _h.Frame();
        Assert.Equal([ConsentDialogState.Applies], states);
        Assert.True(_net.IsInitialized);
    }

    /// <summary>
    /// Case, spaces, hyphens and underscores do not matter, so "NO_FILL" reads as NoFill. Unknown
    /// text returns false but still yields Fill, which gives callers a usable mode either way.
    /// </summary>
    [Theory]
    [InlineData("Failed Display", HouseAdMode.FailedDisplay, true)]
    [InlineData("NO_FILL", HouseAdMode.NoFill, true)]
    [InlineData("throw", HouseAdMode.ThrowingShow, true)]
    [InlineData("always", HouseAdMode.Fill, false)]
    public void Mode_texts_are_read_loosely(string text, HouseAdMode mode, bool known)
    {
        Assert.Equal(known, HouseAdNetwork.TryParseMode(text, out var m));
        Assert.Equal(mode, m);
    }
}

/// <summary>
/// Covers the analytics sinks, which write JSON lines under the harness's data folder, and the
/// static Current through which they are reached.
/// </summary>
public sealed class AnalyticsStandInTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Sinks_append_one_json_line_per_record_in_the_data_folder()
    {
        AnalyticsStandIns? sinks = null;
        _h.Load("Sinks", s => sinks = s.CreateObject("Publisher").Add<AnalyticsStandIns>());
        Assert.Same(sinks, AnalyticsStandIns.Current);
        // With null for the fields the record has no "fields" entry at all, while an empty
        // progression part is still written.
        sinks!.Progression.AddProgressionEvent("Complete", "7", "", null);
        // NaN has no form in JSON, so "bad" is written as 0 and a warning names the key; its
        // neighbours in the same record stay as they were.
        sinks.Progression.AddDesignEvent("IDs", 0, new Dictionary<string, object> { ["MaxID"] = "x", ["n"] = 3, ["bad"] = float.NaN });
        sinks.EventLog.LogEvent(EventLogSink.LevelStart, (EventLogSink.LevelName, "7;"));
        sinks.Tracking.Send("ga_design", "A;B");
        // Two sends to one sink must leave two lines in call order, so the second may not
        // overwrite the first.
        sinks.Tracking.Send("ga_design", "C");

        // The files are read with no frame in between, so every record must be on disk when its
        // call returns.
        var folder = Path.Combine(_h.DataFolder, AnalyticsStandIns.FolderName);
        var progression = File.ReadAllLines(Path.Combine(folder, "progression.jsonl"));
        Assert.Equal(2, progression.Length);
        Assert.Equal("""{"kind":"progression","status":"Complete","progression01":"7","progression02":""}""", progression[0]);
        using (var doc = JsonDocument.Parse(progression[1]))
        {
            Assert.Equal(3, doc.RootElement.GetProperty("fields").GetProperty("n").GetInt32());
            Assert.Equal(0, doc.RootElement.GetProperty("fields").GetProperty("bad").GetDouble()); // non-finite travels as 0
        }
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains("'bad'"));
        // Single also fails on an extra line, and comparing the raw text fixes the order of the
        // keys.
        Assert.Equal("""{"event":"level_start","params":{"level_name":"7;"}}""", File.ReadAllLines(Path.Combine(folder, "eventlog.jsonl")).Single());
        Assert.Equal(["""{"event":"ga_design","value":"A;B"}""", """{"event":"ga_design","value":"C"}"""],
            File.ReadAllLines(Path.Combine(folder, "tracking.jsonl")));
    }

    [Fact]
    public void Stand_ins_of_an_engine_that_went_away_are_not_current()
    {
        _h.Load("Sinks", s => s.CreateObject("Publisher").Add<AnalyticsStandIns>());
        Assert.NotNull(AnalyticsStandIns.Current);
        // Nothing adds new sinks after the restart, so Current has to become null and not keep
        // pointing at those of the engine that ended.
        _h.Restart();
        Assert.Null(AnalyticsStandIns.Current);
    }
}
