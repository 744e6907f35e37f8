/*
 * Drives the static QuorlinMax facade against the house ad network: showing and hiding the banner
 * and the medium rectangle, the time since the last ad, the gap between static interstitials, and
 * what a restart or a scene load keeps. The facade's state is static, so the tests read its fields
 * directly and compare them with what the network displays. AdsFixture serves the tests that need
 * one ready publisher object, and its loadUnits flag decides whether the units have had time to
 * load. The others build on a bare Harness and store NeedGDPR as 0 first, so that ads start
 * without a consent panel.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Services;

public sealed class BannerAndTimingTests
{
    [Fact]
    public void A_banner_asked_for_before_it_loads_shows_on_load_and_an_early_hide_changes_nothing()
    {
        // Without the loading time only the fixture's two frames have run: the banner has been
        // created but has not loaded.
        using var f = new AdsFixture(loadUnits: false);
        QuorlinMax.HideBannerAd();
        QuorlinMax.ShowBannerAd();
        // Before the load this hide leaves the earlier request standing. The medium rectangle
        // behaves differently: its early hide clears the request.
        QuorlinMax.HideBannerAd();
        Assert.True(QuorlinMax._showBannerAsked);
        Assert.False(QuorlinMax._isBannerShowing);
        Assert.False(QuorlinMax._isBannerLoaded);

        f.H.Seconds(1.1f);
        // The pending request became a show by itself when the unit loaded; nothing asked again in
        // between.
        Assert.True(QuorlinMax._isBannerLoaded && QuorlinMax._isBannerShowing && QuorlinMax._showBannerAsked);
        Assert.True(f.Net.IsViewVisible(AdsPkg.BannerUnit));
        Assert.Equal(AdViewPosition.TopRight, f.Net.ViewPosition(AdsPkg.BannerUnit));
        Assert.Equal("false", f.Net.ViewExtra(AdsPkg.BannerUnit, "adaptive_banner"));
        Assert.Equal(["Banner;Loaded", "Banner;Show"], f.TrackedValues().Where(v => v.StartsWith("Banner")));

        QuorlinMax.ShowBannerAd(); // already showing: nothing
        // The list holds every record since start-up, so a repeated show would appear as a second
        // entry.
        Assert.Single(f.TrackedValues(), v => v == "Banner;Show");

        QuorlinMax.HideBannerAd();
        Assert.False(QuorlinMax._isBannerShowing || QuorlinMax._showBannerAsked);
        Assert.False(f.Net.IsViewVisible(AdsPkg.BannerUnit));

        // The banner is hidden at this point, which is why the new position is taken; the call for
        // the top below finds it visible.
        QuorlinMax.ShowBannerAdBottom();
        Assert.Equal(AdViewPosition.BottomCenter, f.Net.ViewPosition(AdsPkg.BannerUnit));
        Assert.True(QuorlinMax._isBannerShowing && f.Net.IsViewVisible(AdsPkg.BannerUnit));
        QuorlinMax.ShowBannerAdTop(); // showing: it stays where it is
        Assert.Equal(AdViewPosition.BottomCenter, f.Net.ViewPosition(AdsPkg.BannerUnit));
    }

    [Fact]
    public void The_medium_rectangle_hides_and_clears_its_flags_even_before_it_loads()
    {
        using var f = new AdsFixture(loadUnits: false);
        QuorlinMax.ShowMRecAdLeft();
        Assert.True(QuorlinMax._showMRecAsked);
        // The position is set by the call itself, although the unit has not loaded yet.
        Assert.Equal(AdViewPosition.BottomLeft, f.Net.ViewPosition(AdsPkg.MRecUnit));
        QuorlinMax.HideMRecAd();
        Assert.False(QuorlinMax._showMRecAsked || QuorlinMax._isMRecShowing);
        f.H.Seconds(1.1f);
        Assert.True(QuorlinMax._isMRecLoaded);
        Assert.False(QuorlinMax._isMRecShowing);
        Assert.False(f.Net.IsViewVisible(AdsPkg.MRecUnit));
        // The rectangle is tracked under the name "Undefined". A Loaded record without a Show
        // proves that the cleared request was not revived by the load.
        Assert.Equal(["Undefined;Loaded"], f.TrackedValues().Where(v => v.StartsWith("Undefined")));

        QuorlinMax.ShowMRecAdRight();
        // Now that the unit is loaded, the show takes effect within the call; no frame runs before
        // this check.
        Assert.True(QuorlinMax._isMRecShowing && f.Net.IsViewVisible(AdsPkg.MRecUnit));
        Assert.Equal(AdViewPosition.BottomRight, f.Net.ViewPosition(AdsPkg.MRecUnit));
        Assert.Contains("Undefined;Show", f.TrackedValues());
    }

    [Fact]
    public void Time_since_the_last_ad_is_minus_one_then_counts_scaled_time_from_each_display_or_close()
    {
        using var f = new AdsFixture();
        // -1 means that no ad has been shown yet. It is a marker and not a time, so the three
        // seconds that follow do not move it.
        Assert.Equal(-1f, QuorlinMax._timeSinceLastAd);
        f.H.Seconds(3f);
        Assert.Equal(-1f, QuorlinMax.timeSinceLastAd);

        QuorlinMax.ShowInterstitial(null, "", 0);
        f.H.Frame();
        f.H.Seconds(2f);
        Assert.InRange(QuorlinMax._timeSinceLastAd, 1.98f, 2.04f);
        f.H.Engine.Clock.TimeScale = 0f;
        f.H.Frames(120);
        Assert.InRange(QuorlinMax._timeSinceLastAd, 1.98f, 2.04f); // paused: stands still
        f.Net.CloseFullScreen(); // the house ad runs on real time and closes while paused
        f.H.Frame();
        Assert.Equal(0f, QuorlinMax._timeSinceLastAd);
        f.H.Engine.Clock.TimeScale = 0.5f;
        f.H.Frames(60);
        // At half speed 60 frames of 1/60 s add 60 / 60 x 0.5 = 0.5 s, counted from the close and
        // not from the display.
        Assert.InRange(QuorlinMax._timeSinceLastAd, 0.49f, 0.51f);
    }

    [Fact]
    public void A_static_interstitial_waits_the_minimum_gap_after_the_last_ad_but_shows_before_any()
    {
        using var f = new AdsFixture();
        Assert.Equal(20f, QuorlinMax.InterstitialDelayTime);
        QuorlinMax.ShowStaticInterstitial(f.Callback("first"), "", 1); // -1: no ad yet, it shows
        f.H.Frame();
        // The fixture writes name:status:text:int, so the empty text gives the two colons in a
        // row.
        Assert.Equal(["first:success::1"], f.Heard);
        f.Net.CloseFullScreen();
        f.H.Seconds(1.2f); // the static unit loads again

        f.H.Seconds(3.8f); // 5 s after the close
        QuorlinMax.ShowStaticInterstitial(f.Callback("early"), "", 2);
        f.H.Seconds(1f);
        Assert.Equal(["first:success::1"], f.Heard);
        // The refused request is dropped, not queued: its callback hears neither success nor
        // failure, and it will not show once the gap has passed.
        Assert.Empty(QuorlinMax._staticInterstitialCallback);
        Assert.Contains(f.H.Log.Entries, e => e.Message == "can't show Inter yet");

        // Since the close 1.2 + 3.8 + 1 + 14.1 = 20.1 s have passed, just over the delay of 20.
        f.H.Seconds(14.1f); // 20 s after the close
        QuorlinMax.ShowStaticInterstitial(f.Callback("later"), "", 3);
        f.H.Frame();
        Assert.Equal(["first:success::1", "later:success::3"], f.Heard);
    }

    [Fact]
    public void A_new_engine_starts_with_nothing_pending()
    {
        using var h = new Harness();
        h.Engine.Store.SetInt("NeedGDPR", 0);
        h.Load("Ads", s => AdsPkg.Build(s));
        h.Seconds(1.2f);
        QuorlinMax.ShowRewarded((_, _, _) => { }, "3GEM", 3);
        QuorlinMax.ShowBannerAd();
        h.Frame();
        // The rewarded ad has not finished, so its callback is still waiting; together with the
        // visible banner it gives the restart something to clear.
        Assert.Single(QuorlinMax._rewardedCallback);
        Assert.True(QuorlinMax._isBannerShowing);

        // The facade's fields are static and outlive the first engine in this process, so a new
        // run has to reset them explicitly.
        h.Restart();
        // Read before anything of the new run touches the facade.
        Assert.Empty(QuorlinMax._rewardedCallback);
        Assert.False(QuorlinMax._isBannerShowing || QuorlinMax._isBannerLoaded || QuorlinMax._showBannerAsked);
        Assert.Equal(-1f, QuorlinMax._timeSinceLastAd);
        Assert.Null(QuorlinManager._instance);
        Assert.Null(QuorlinAds._instance);
        Assert.Null(GPDRpanelManager._instance);
        Assert.False(QuorlinMax.IsRewardedAdReady());
        var heard = new List<string>();
        // The failure is reported during the call; no frame runs before the check.
        QuorlinMax.ShowInterstitial((s, _, _) => heard.Add(s), "", 0);
        Assert.Equal(["fail"], heard); // no publisher object in this run yet
    }

    [Fact]
    public void The_publisher_object_survives_loads_and_a_second_one_destroys_itself()
    {
        using var h = new Harness();
        h.Engine.Store.SetInt("NeedGDPR", 0);
        // Splash builds a publisher object on each load, so returning to it puts a second one
        // beside the survivor of the first visit.
        h.Engine.Scenes.Register("Splash", s => AdsPkg.Build(s));
        h.Engine.Scenes.Register("Menu", s => s.CreateObject("Menu"));
        h.Engine.Scenes.LoadNow("Splash");
        var first = AdsPkg.instance;
        Assert.NotNull(first);
        h.Seconds(1.2f);
        QuorlinMax.ShowBannerAd();
        h.Engine.Scenes.LoadNow("Menu");
        h.Engine.Scenes.LoadNow("Splash");
        // The second object needs this frame to remove itself; counting earlier could still find
        // two.
        h.Frame();
        Assert.Same(first, AdsPkg.instance);
        Assert.Single(h.Engine.FindAll<AdsPkg>());
        Assert.Single(h.Engine.FindAll<HouseAdNetwork>());
        Assert.True(QuorlinMax._isBannerShowing); // the run's state was kept
        Assert.True(HouseAdNetwork.Current!.IsViewVisible(AdsPkg.BannerUnit));
    }

    [Fact]
    public void Built_switched_off_and_switched_on_when_the_splash_ends_the_publisher_object_keeps_the_banner_request_across_the_load()
    {
        using var h = new Harness();
        h.Engine.Store.SetInt("NeedGDPR", 0);
        SceneObject? ads = null;
        // Switched off within the build, before its start-up has run, so the second that follows
        // passes without an instance.
        h.Engine.Scenes.Register("Splash", s => { ads = AdsPkg.Build(s); ads.SetActive(false); });
        h.Engine.Scenes.Register("Menu", s => s.CreateObject("Menu"));
        h.Engine.Scenes.LoadNow("Splash");
        h.Seconds(1f);
        Assert.Null(AdsPkg.instance); // not started while switched off
        ads!.SetActive(true);
        // The banner request and the scene load follow the switch-on with no frame in between, so
        // the request is made before the units can have loaded and must outlast the change of
        // scene.
        QuorlinMax.ShowBannerAd();
        h.Engine.Scenes.Load("Menu");
        h.Seconds(1.5f);
        Assert.NotNull(AdsPkg.instance);
        Assert.True(QuorlinMax._isBannerShowing);
        Assert.True(HouseAdNetwork.Current!.IsViewVisible(AdsPkg.BannerUnit));
    }
}
