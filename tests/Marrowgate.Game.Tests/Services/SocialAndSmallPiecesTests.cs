using System.Text.Json;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Sandbox.Publisher;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Services;

public sealed class SocialAndSmallPiecesTests : IDisposable
{
    private readonly AdsFixture _f = new();

    /// <summary>
    /// Several tests compare the whole list of tracked events, which would also hold whatever the
    /// fixture recorded while starting up.
    /// </summary>
    public SocialAndSmallPiecesTests() => _f.ClearRecords();

    public void Dispose() => _f.Dispose();

    private Harness H => _f.H;

    [Fact]
    public void The_photo_sharing_button_sends_two_identical_design_events_and_opens_the_profile_as_a_web_address()
    {
        var button = H.Engine.Scenes.ActiveScene!.CreateObject("Insta").Add<SocialButton>();
        button.LinkInsta();
        // Each press adds its event twice but opens one address, so the two presses together leave
        // four events and two addresses.
        Assert.Equal(["InstagramButton", "InstagramButton"], _f.TrackedValues());
        button.LinkTwitter();
        Assert.Equal(["InstagramButton", "InstagramButton", "TwitterButton", "TwitterButton"], _f.TrackedValues());
        Assert.Equal([QuorlinFB.PhotoProfileAddress, QuorlinFB.PostsProfileAddress], H.Engine.App.OpenedAddresses);
    }

    [Theory]
    [InlineData("https://marrowgate.example/privacy", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void A_url_button_sends_its_empty_design_event_and_opens_only_web_addresses(string url, bool opens)
    {
        var button = H.Engine.Scenes.ActiveScene!.CreateObject("Link").Add<UrlButton>(u => u.url = url);
        button.OpenURL();
        // An entry is the event name, a space and the value, so an empty value leaves the trailing
        // space. It is sent for refused addresses too.
        Assert.Equal(["ga_design "], _f.Tracking());
        Assert.Equal(opens, H.Engine.App.OpenedAddresses.Contains(url));
        // A refusal must leave a warning and an accepted address must leave none; the same flag
        // checks both directions.
        Assert.Equal(!opens, H.Log.Warnings.Any(w => w.Message.Contains("address refused")));
    }

    [Fact]
    public void Social_replies_are_logged_by_outcome_and_member_names_never_their_contents()
    {
        // The file must be in place before Start, which takes the switch and the app id from it.
        File.WriteAllText(Path.Combine(H.DataFolder, QuorlinSettings.FileName), """{"useSocialSdk": true, "socialAppId": "app-1"}""");
        QuorlinFB.Start();
        // Each request is followed by a frame so that its reply has arrived before the next step
        // relies on it.
        H.Frame();
        var social = SocialStandIn.Current!;
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);

        QuorlinFB.LogInFB(QuorlinFB.printAll);
        H.Frame();
        QuorlinFB.QueryProfile(QuorlinFB.printAll);
        H.Frame();
        QuorlinFB.LogInFB(QuorlinFB.printAll); // logged in: no second log-in
        H.Frame();
        Assert.Single(social.Lines.Recent, l => l.Contains("\"logIn\""));
        Assert.Contains(H.Log.Entries, e => e.Message == "reply members: access_token, user_id, granted_permissions");
        Assert.Contains(H.Log.Entries, e => e.Message == "reply members: id, name, email");
        // One success for the log-in and one for the profile; the repeated log-in adds none.
        Assert.Equal(2, H.Log.Entries.Count(e => e.Message == "Success - Check log for details"));
        Assert.DoesNotContain(H.Log.Entries, e => e.Message.Contains("HOUSE-TOKEN") || e.Message.Contains("@house.example"));

        // One call for each outcome: an error text, the cancelled flag, an empty reply, and a
        // reply that is not JSON, which counts as an error.
        QuorlinFB.printAll(new SocialResult("boom", false, ""));
        QuorlinFB.printAll(new SocialResult(null, true, ""));
        QuorlinFB.printAll(new SocialResult(null, false, ""));
        QuorlinFB.printAll(new SocialResult(null, false, "<html>oops</html>"));
        // Exactly these must be the last four entries, so each of the later calls logs one line
        // and no more.
        Assert.Equal(["Error - Check log for details", "Cancelled - Check log for details", "Empty Response", "Error - Check log for details"],
            H.Log.Entries.TakeLast(4).Select(e => e.Message));

        QuorlinFB.RecommandApp(null, true);
        Assert.Contains("FBRecommandToAfriend;Open", _f.TrackedValues());
        // Both checks read the latest recorded line, so the filter and the message text must
        // travel in the same request.
        Assert.Contains("\"filter\":\"app_users\"", social.Lines.Recent[^1]);
        Assert.Contains("Here is a free gift!", social.Lines.Recent[^1]);
    }

    [Fact]
    public void The_social_sdk_stays_off_unless_the_settings_turn_it_on_and_a_failed_start_is_one_line()
    {
        // Without a settings file the SDK stays off, and this start must not add the warning that
        // is counted once below.
        QuorlinFB.Start();
        H.Frame();
        Assert.False(SocialStandIn.Current!.IsInitialized);
        // The switch is on but there is no socialAppId, unlike the settings in the test above, and
        // this start fails with a single warning.
        File.WriteAllText(Path.Combine(H.DataFolder, QuorlinSettings.FileName), """{"useSocialSdk": true}""");
        QuorlinFB.Start();
        H.Frame();
        Assert.Single(H.Log.Warnings, w => w.Message == "Failed to Initialize the social SDK");
    }

    [Fact]
    public void Push_tokens_are_never_logged_and_messages_name_their_sender()
    {
        H.Frames(3);
        // The message must end right after the colon and the space, which shows that the token's
        // text is left out.
        Assert.Contains(H.Log.Entries, e => e.Message == "Received Registration Token: ");
        Assert.DoesNotContain(H.Log.Entries, e => e.Message.Contains("house-push-"));
        PushStandIn.Current!.Deliver("publisher", "hello");
        Assert.Contains(H.Log.Entries, e => e.Message == "Received a new message from: publisher");
        PushStandIn.Current!.Deliver("evil\n[Error] forged line", "hi"); // a sender cannot add log lines
        // The line break in the sender's name becomes a space, so the forged part stays inside the
        // same entry.
        Assert.Contains(H.Log.Entries, e => e.Message == "Received a new message from: evil [Error] forged line");
    }

    /// <summary>
    /// Each row holds the answer's JSON, the expected name and value, and whether an event is sent
    /// at all. With the range (5, 10) and the default 6, 5 passes but 10 does not, so the lower
    /// bound is included and the upper one excluded. 7.0 is sent as 7, and the text "7" does not
    /// count as a number. Another name, a missing name or invalid JSON sends nothing, not even the
    /// default.
    /// </summary>
    public static TheoryData<string, string, bool> TuningCases => new()
    {
        { """{"name":"speed","value":7}""", "speed:7", true },
        { """{"name":"speed","value":7.0}""", "speed:7", true },
        { """{"name":"speed","value":5}""", "speed:5", true },
        { """{"name":"speed","value":10}""", "speed:6", true },
        { """{"name":"speed","value":12}""", "speed:6", true },
        { """{"name":"speed","value":"7"}""", "speed:6", true },
        { """{"name":"other","value":7}""", "", false },
        { """not json""", "", false },
        { """{"value":7}""", "", false },
    };

    [Theory]
    [MemberData(nameof(TuningCases))]
    public void A_tuning_answer_in_range_passes_and_anything_else_takes_the_default(string json, string sent, bool designEvent)
    {
        var question = new TuningQuestion { Name = "speed", RangeAlternatives = (5, 10), DefaultValue = 6 };
        // The constructor does all the work, checking the answer and sending the event, so the
        // object itself can be dropped.
        _ = new Answer(json, question);
        Assert.Equal(designEvent ? ["QuorlinTune;" + sent] : [], _f.TrackedValues());
    }

    [Fact]
    public void A_tuning_list_compares_numbers_by_value_and_the_logged_answer_is_cut_and_kept_on_one_line()
    {
        // The default "slow" is not among the alternatives, so getting "slow" back can only mean
        // that the answer was turned down.
        var question = new TuningQuestion { Name = "mode", ListAlternatives = [7, "fast"], DefaultValue = "slow" };
        var a = new Answer("""{"name":"mode","value":7.0}""", question);
        // The list holds the integer 7 and the answer says 7.0; they match because numbers are
        // compared by value.
        Assert.Equal(7.0, a.value);
        Assert.Equal("fast", new Answer("""{"name":"mode","value":"fast"}""", question).value);
        // Text must match exactly, including its case, so "FAST" falls back to the default.
        Assert.Equal("slow", new Answer("""{"name":"mode","value":"FAST"}""", question).value);

        // The raw line break is legal white space in JSON. It is the 16th character, well inside
        // the 200 that are kept, so its escaped form must show up in the logged line.
        var longJson = "{\"name\":\"mode\",\n\"value\":\"" + new string('x', 400) + "\"}";
        _ = new Answer(longJson, question);
        var line = H.Log.Entries.Last(e => e.Message.StartsWith("Answer : ")).Message;
        Assert.DoesNotContain('\n', line);
        Assert.True(line.Length <= "Answer : ".Length + 200 + 2);
        Assert.Contains("\\n", line);
    }

    [Fact]
    public void Small_buttons_do_what_they_say_and_an_empty_cross_promotion_list_is_only_logged()
    {
        var scene = H.Engine.Scenes.ActiveScene!;
        var haptics = scene.CreateObject("Haptics").Add<HapticController>();
        // The starting state is read, not assumed, so the test holds whichever way the switch
        // stood.
        bool before = haptics.IsEnable;
        haptics.ToggleVibrations();
        Assert.Equal(!before, haptics.IsEnable);

        // The audio switch pauses the game's audio without touching the volume, so a pause
        // screen's volume 0 then 1 neither resumes it nor is undone by it.
        var audio = scene.CreateObject("Audio").Add<AudioController>();
        // A volume other than 0 or 1 makes it visible if the switch were to change it.
        H.Engine.Audio.Volume = 0.8f;
        audio.ToggleAudio();
        Assert.True(H.Engine.Audio.Paused);
        Assert.True(AudioController.IsAudioPaused);
        Assert.Equal(0.8f, H.Engine.Audio.Volume);
        H.Engine.Audio.Volume = 0f;
        H.Engine.Audio.Volume = 1f;
        Assert.True(H.Engine.Audio.Paused);
        audio.ToggleAudio();
        Assert.False(H.Engine.Audio.Paused);
        Assert.Equal(1f, H.Engine.Audio.Volume);

        var promo = scene.CreateObject("Promo").Add<CrossPromotion>();
        promo.CallCrossPromoAd();
        Assert.Contains(H.Log.Warnings, w => w.Message.Contains("AdsArray is empty"));
        var card = scene.CreateObject("Card");
        // Switched off first, so that being active at the end can only come from the call.
        card.SetActive(false);
        promo.AdsArray = [card, scene.CreateObject("Second")];
        promo.CallCrossPromoAd();
        Assert.True(card.ActiveSelf);
    }

    [Fact]
    public void The_debugger_helper_goes_outside_development_builds()
    {
        H.Frame();
        Assert.Null(H.Engine.FindFirst<DebuggerHelper>());
        // Set before the helper is added, because outside development builds none is found after a
        // frame.
        H.Engine.App.IsDevelopmentBuild = true;
        var helper = H.Engine.Scenes.ActiveScene!.CreateObject("Debug").Add<DebuggerHelper>();
        helper.OpenDebugger();
        Assert.Equal(1, HouseAdNetwork.Current!.DebuggerOpened);
    }

    [Fact]
    public void The_store_sample_says_it_cannot_open_headless_and_opens_a_web_page_otherwise()
    {
        H.Engine.App.IsHeadless = true;
        var screen = H.Engine.Scenes.ActiveScene!.CreateObject("Store").Add<AppstoreTestScene>();
        screen.ViewApp();
        Assert.Contains(H.Log.Entries, e => e.Message == "AppstoreTestScene:: Cannot view app in Editor.");
        Assert.Empty(H.Engine.App.OpenedAddresses);
        // The same component is called again without being rebuilt, so ViewApp must look at the
        // flag on each call.
        H.Engine.App.IsHeadless = false;
        screen.ViewApp();
        Assert.Equal([AppstoreTestScene.SampleStorePage], H.Engine.App.OpenedAddresses);
        Assert.Contains(Marrowgate.Sandbox.SandboxScenes.Builders(), b => b.Name == AppstoreTestScene.SceneName); // the host registers it; the game does not
        Assert.DoesNotContain(GameScenes.Builders(), b => b.Name == AppstoreTestScene.SceneName);
        Assert.DoesNotContain(AppstoreTestScene.SceneName, GameScenes.BuildList);
    }

    [Fact]
    public void The_holders_keep_one_instance_and_a_duplicate_inter_behaviour_takes_its_object_with_it()
    {
        var scene = H.Engine.Scenes.ActiveScene!;
        var a = scene.CreateObject("Dup A");
        a.Add<QuorlinSocial>();
        a.Add<QuorlinAppTrackingTransparency>();
        var b = scene.CreateObject("Dup B");
        b.Add<InterBehaviour>();
        // The duplicates are given a frame to remove themselves before anything is counted.
        H.Frame();
        Assert.Single(H.Engine.FindAll<QuorlinSocial>());
        Assert.Single(H.Engine.FindAll<QuorlinAppTrackingTransparency>());
        // Object a carries two of the holders and survives, while b is destroyed whole. Anything
        // else placed on the object of a duplicate InterBehaviour is therefore lost with it.
        Assert.False(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }
}
