/*
 * Presses the buttons of two publisher screens and checks what comes out in the log, the opened
 * addresses, the tracking lines, the audio state and the page itself. Each test makes its own
 * Harness, stores NeedGDPR as 0 before the scene loads, and then runs 1.2 seconds so that the
 * first one-second ad loads are over before a button is pressed. The sample screen has its own
 * builder; the settings page is built inside the test on a bare canvas.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Sandbox.Publisher;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Services;

public sealed class ExampleAdsTests
{
    [Fact]
    public void The_sample_screen_is_registered_outside_the_build_list_and_its_buttons_reach_the_facade()
    {
        Assert.Contains(Marrowgate.Sandbox.SandboxScenes.Builders(), b => b.Name == ExampleAds.SceneName); // the host registers it; the game does not
        Assert.DoesNotContain(GameScenes.Builders(), b => b.Name == ExampleAds.SceneName);
        Assert.DoesNotContain(ExampleAds.SceneName, GameScenes.BuildList);

        using var h = new Harness();
        h.Engine.Store.SetInt("NeedGDPR", 0);
        h.Load(ExampleAds.SceneName, ExampleAds.Build);
        h.Seconds(1.2f);
        h.Engine.Find("Loot (rewarded)")!.Get<Button>()!.Press();
        // The reward is expected while the ad is still open, after 5.2 seconds of play, so the
        // test closes the ad by hand afterwards.
        h.Seconds(5.2f);
        Assert.Contains(h.Log.Entries, e => e.Message == "Earned Extra Coins");
        HouseAdNetwork.Current!.CloseFullScreen();
        h.Frame();

        // Closing the ad has started a reload, and the mode changes before that one-second load
        // ends, so the second button finds no ad.
        h.Engine.Store.SetString(HouseAdNetwork.ModeKey, "nofill");
        h.Seconds(1.1f); // the reload fails
        h.Engine.Find("Double money (rewarded)")!.Get<Button>()!.Press();
        Assert.Contains(h.Log.Entries, e => e.Message == "No reward granted");
        Assert.DoesNotContain(h.Log.Entries, e => e.Message == "Grabbed double money");
    }
}

public sealed class ServicesSettingsTests
{
    [Fact]
    public void The_settings_controls_link_out_switch_vibrations_and_sound_and_open_and_close_the_cross_promotion_card()
    {
        using var h = new Harness();
        h.Engine.Store.SetInt("NeedGDPR", 0);
        h.Load("Settings", s =>
        {
            AdsPkg.Build(s);
            var canvas = s.CreateObject("Canvas");
            canvas.Add<Canvas>();
            AdsPkg.BuildServicesSettings(canvas);
        });
        h.Seconds(1.2f);
        var page = h.Engine.Find(AdsPkg.ServicesSettingsName)!;
        Button Of(string name) => page.FindChild(name)!.Get<Button>()!;
        string Caption(string name) => page.FindChild(name + "/Caption")!.Get<TextLabel>()!.Text;
        var sinks = AnalyticsStandIns.Current!;
        // Lines left by start-up are dropped so that the counts below come from the presses alone.
        sinks.Tracking.Lines.Clear();

        Of("Instagram").Press();
        Of("Twitter").Press();
        Assert.Equal([QuorlinFB.PhotoProfileAddress, QuorlinFB.PostsProfileAddress], h.Engine.App.OpenedAddresses);
        // One press writes two lines that name its button.
        Assert.Equal(2, sinks.Tracking.Lines.Recent.Count(l => l.Contains("InstagramButton")));
        Assert.Equal(2, sinks.Tracking.Lines.Recent.Count(l => l.Contains("TwitterButton")));

        Assert.Equal("Vibrations: on", Caption("Vibrations"));
        Of("Vibrations").Press();
        h.Frame();
        Assert.Equal("Vibrations: off", Caption("Vibrations"));
        Assert.False(page.Get<HapticController>()!.IsEnable);

        Assert.Equal("Sound: on", Caption("Sound"));
        Of("Sound").Press();
        h.Frame();
        Assert.True(h.Engine.Audio.Paused);
        Assert.Equal("Sound: off", Caption("Sound"));
        // No frame runs after this press, so the handler itself must resume the audio.
        Of("Sound").Press();
        Assert.False(h.Engine.Audio.Paused);

        var card = page.FindChild("Cross Promotion Card")!;
        Assert.False(card.ActiveSelf);
        Of("More Games").Press();
        Assert.True(card.ActiveSelf);
        card.FindChild("Close")!.Get<Button>()!.Press();
        Assert.False(card.ActiveSelf);
    }
}
