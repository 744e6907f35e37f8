/*
 * Checks when the callbacks given to QuorlinMax.ShowInterstitial and ShowRewarded are called, with
 * which arguments, and what is tracked, logged and loaded on the way. A test makes requests, steps
 * frames or seconds on the fixture's harness so that the ad network moves on, and then compares
 * the fixture's Heard list. An entry there reads tag:outcome:argument:number, and the whole list
 * is compared, so an extra or missing call fails as well. Pending callbacks sit in static members
 * of QuorlinMax, outside the fixture.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;

namespace Marrowgate.Game.Tests.Services;

/// <summary>The four ways a full-screen request ends, against the house-ad stand-in.</summary>
public sealed class RewardContractTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case shares a fixture
    /// with another.
    /// </summary>
    private readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_interstitial_with_an_ad_ready_succeeds_at_display_and_its_close_only_sends_dismissed()
    {
        QuorlinMax.ShowInterstitial(_f.Callback("a"), "", 0);
        Assert.Empty(_f.Heard); // the ad shows later
        _f.H.Frame();
        Assert.Equal(["a:success::0"], _f.Heard);
        Assert.InRange(QuorlinMax._timeSinceLastAd, 0f, 0.02f); // reset at display, then this frame's step
        Assert.Empty(QuorlinMax._interstitialCallback);

        // Counted after the display and before the close, so the one extra load found below can
        // only come from the close.
        int loads = _f.Net.LoadCounts[AdsPkg.InterstitialUnit];
        _f.Net.CloseFullScreen();
        _f.H.Frame();
        Assert.Equal(["a:success::0"], _f.Heard);
        Assert.Equal(["Interstitial;Show", "Interstitial;Dismissed"], _f.TrackedValues().Where(v => v.StartsWith("Interstitial")));
        Assert.Equal(loads + 1, _f.Net.LoadCounts[AdsPkg.InterstitialUnit]); // a new ad is asked for
    }

    [Fact]
    public void Two_rewarded_requests_before_the_outcome_are_both_called_once_with_the_second_requests_arguments()
    {
        QuorlinMax.ShowRewarded(_f.Callback("A"), "3GEM", 3);
        QuorlinMax.ShowRewarded(_f.Callback("B"), "100CASH", 100);
        Assert.Equal(2, QuorlinMax._rewardedCallback.Count);
        _f.H.Frame();
        Assert.Empty(_f.Heard); // displayed is not the reward
        // 5.1 seconds carry the video past its reward; a close after 2 seconds, as in the next
        // test, comes too early.
        _f.H.Seconds(5.1f);
        // A asked with 3GEM and 3 but hears 100CASH and 100: callbacks pile up in the list, while
        // the latest request's arguments serve them all.
        Assert.Equal(["A:success:100CASH:100", "B:success:100CASH:100"], _f.Heard);

        _f.Net.CloseFullScreen();
        _f.H.Frame();
        Assert.Equal(2, _f.Heard.Count); // the close finds nothing pending
        // Tracking, unlike the callbacks, keeps the two requests apart: one event for each reward
        // name.
        Assert.Contains("Rewarded3GEM;succeeded", _f.TrackedValues());
        Assert.Contains("Rewarded100CASH;succeeded", _f.TrackedValues());
        // These messages are logged at error level on the successful path, so an error entry alone
        // does not mean a failed request.
        Assert.True(_f.H.Log.Errors.Select(e => e.Message).ToList() is var errors
            && errors.Contains("IsRewardedAdReady") && errors.Contains("Rewarded"));
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_reward_tells_the_caller_fail()
    {
        QuorlinMax.ShowRewarded(_f.Callback("A"), "250CASH", 1250);
        _f.H.Seconds(2f);
        _f.Net.CloseFullScreen();
        _f.H.Frame();
        Assert.Equal(["A:fail:250CASH:1250"], _f.Heard);
        // About two seconds have passed since the display, so a value this small shows that the
        // timer was reset again around the close.
        Assert.InRange(QuorlinMax._timeSinceLastAd, 0f, 0.02f);
    }

    [Fact]
    public void No_ad_ready_fails_before_the_request_returns_and_drops_older_pending_callbacks()
    {
        QuorlinMax.ShowRewarded(_f.Callback("A"), "3GEM", 3);
        _f.H.Frame(); // A's video is on screen: no other rewarded ad is ready
        // No frame is stepped before the next check, so B's failure must be heard inside this
        // call.
        QuorlinMax.ShowRewarded(_f.Callback("B"), "3GEM", 3);
        Assert.Equal(["B:fail:3GEM:3"], _f.Heard);
        Assert.Empty(QuorlinMax._rewardedCallback);
        Assert.Contains("RewardedNoAd3GEM;NoAdReady", _f.TrackedValues());
        Assert.Contains(_f.H.Log.Errors, e => e.Message == "IsNotRewardedAdReady");

        _f.H.Seconds(5.1f);
        _f.Net.CloseFullScreen();
        _f.H.Frame();
        Assert.Equal(["B:fail:3GEM:3"], _f.Heard); // A was dropped silently

        // Both requests come before a frame, while the ad is still ready, so one display answers
        // both with success.
        QuorlinMax.ShowInterstitial(_f.Callback("C"), "", 0);
        QuorlinMax.ShowInterstitial(_f.Callback("D"), "", 0);
        _f.H.Frame();
        _f.Net.CloseFullScreen();
        _f.H.Frame();
        // The interstitial unit reloads after its close: nothing is ready for a while.
        QuorlinMax.ShowInterstitial(_f.Callback("E"), "", 5);
        Assert.Equal(["B:fail:3GEM:3", "C:success::0", "D:success::0", "E:fail::5"], _f.Heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_show_that_raises_fails_the_new_callback_clears_the_unit_and_passes_the_error_on(bool rewarded)
    {
        // A first request is accepted; before it displays, the SDK starts raising on show.
        if (rewarded) QuorlinMax.ShowRewarded(_f.Callback("A"), "3GEM", 3);
        else QuorlinMax.ShowInterstitial(_f.Callback("A"), "", 0);
        // Switched only after A's request was accepted; any earlier, A's own call would raise
        // outside Assert.Throws.
        _f.Mode("throw");

        var error = Assert.Throws<HouseAdShowException>(() =>
        {
            if (rewarded) QuorlinMax.ShowRewarded(_f.Callback("B"), "3GEM", 3);
            else QuorlinMax.ShowInterstitial(_f.Callback("B"), "", 0);
        });
        // Exceptions compare by reference here, so the logged one and the one the caller catches
        // must be the same object.
        Assert.Contains(_f.H.Log.Errors, e => e.Exception == error);
        Assert.Equal([rewarded ? "B:fail:3GEM:3" : "B:fail::0"], _f.Heard);
        Assert.Empty(rewarded ? QuorlinMax._rewardedCallback : QuorlinMax._interstitialCallback);
        Assert.Contains(rewarded ? "RewardedError3GEM;UserQuitBeforeEndingAd" : "Error;UserQuitBeforeEndingAd", _f.TrackedValues());
        if (rewarded) Assert.Contains(_f.H.Log.Errors, e => e.Message == "fail");

        // The first request's ad still plays out: a callback that heard "fail" never hears "success".
        _f.H.Seconds(5.2f);
        _f.Net.CloseFullScreen();
        _f.H.Frame();
        Assert.Equal([rewarded ? "B:fail:3GEM:3" : "B:fail::0"], _f.Heard);
    }

    [Fact]
    public void A_failed_display_fails_the_request_and_reloads_at_once()
    {
        _f.Mode("faileddisplay");
        int loads = _f.Net.LoadCounts[AdsPkg.RewardedUnit];
        QuorlinMax.ShowRewarded(_f.Callback("A"), "3GEM", 3);
        _f.H.Frame();
        Assert.Equal(["A:fail:3GEM:3"], _f.Heard);
        Assert.Contains("RewardedVideo;FailedShow", _f.TrackedValues());
        // One frame is enough for the new load, with no retry delay to wait out, and the retry
        // counter stays at 0.
        Assert.Equal(loads + 1, _f.Net.LoadCounts[AdsPkg.RewardedUnit]);
        Assert.Equal(0, QuorlinMax._rewardedRetryAttempt);
    }
}
