/*
 * Starts the publisher object under different stored keys, settings files and remote values, and
 * checks which consent keys are written, whether ad units load and what is logged. Start writes
 * the files and then loads the scene, so anything that must be seen at start-up has to be in the
 * store or on disk before it is called. NeedGDPR and GDPRAnswered are the stored state that
 * carries consent from one launch to the next. After the load, the tests let simulated seconds
 * pass so that units can load, then read the outcome from the network, the QuorlinMax flags and
 * the log.
 */
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Services;

/// <summary>Start-up of the publisher object: consent, settings, remote flags.</summary>
public sealed class ConsentAndStartUpTests : IDisposable
{
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A null argument writes no file, and start-up then runs on the shipped settings or without
    /// remote values. The scene is loaded last because the files are read during start-up.
    /// </summary>
    private void Start(string? settingsJson = null, string? remoteJson = null)
    {
        if (settingsJson is not null) File.WriteAllText(Path.Combine(_h.DataFolder, QuorlinSettings.FileName), settingsJson);
        if (remoteJson is not null)
        {
            // The remote file lives in a subfolder, and File.WriteAllText does not create missing
            // folders.
            Directory.CreateDirectory(Path.Combine(_h.DataFolder, "publisher"));
            File.WriteAllText(Path.Combine(_h.DataFolder, "publisher", RemoteConfigStandIn.FileName), remoteJson);
        }
        _h.Load("First", s => AdsPkg.Build(s));
    }

    /// <summary>
    /// Looked up anew on each use, so it follows the network of the current run; it is usable only
    /// after Start has loaded the publisher object.
    /// </summary>
    private static HouseAdNetwork Net => HouseAdNetwork.Current!;
    /// <summary>
    /// Summed over all units, so 0 means that not one of them has begun to load.
    /// </summary>
    private int Loads => Net.LoadCounts.Values.Sum();
    /// <summary>
    /// Gives null for a missing key, so that "never written" can be told from a stored 0, which the
    /// integer alone would not show.
    /// </summary>
    private string? Key(string k) => _h.Engine.Store.HasKey(k) ? _h.Engine.Store.GetInt(k).ToString() : null;

    /// <summary>
    /// A null for a stored value means that the key is absent, before or after the run. Consent and
    /// ads are separate columns because they can differ: with a stored NeedGDPR of 0 ads load in
    /// this run while the network's consent stays false.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?, bool, bool> Cases => new()
    {
        // dialog state, panels, stored NeedGDPR / GDPRAnswered before → NeedGDPR / GDPRAnswered after, consent, ads this run
        { "applies", "vessaro", null, null, null, false, false },  // the panel shows; no key until accepted
        { "applies", "none", null, "1", "0", false, false },      // withheld: ads from the next launch
        { "applies", "consentsdk", null, "1", null, false, false }, // the consent SDK's dialog decides
        { "doesnotapply", "vessaro", null, "0", null, true, true },
        { "unknown", "vessaro", null, null, null, true, true },
        { "applies", "vessaro", "1", "1", "1", true, true },      // accepted before
        { "applies", "vessaro", "0", "0", null, false, true },    // handled before; the second handler withholds consent
        { "doesnotapply", "none", "1", "1", "1", true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Consent_decides_keys_flags_and_whether_ads_start_now(string dialog, string panels, string? needBefore,
        string? needAfter, string? answeredAfter, bool consent, bool adsNow)
    {
        _h.Engine.Store.SetString(HouseAdNetwork.ConsentDialogKey, dialog);
        if (needBefore is not null) _h.Engine.Store.SetInt("NeedGDPR", int.Parse(needBefore));
        // A stored need of 1 goes together with an answer of 1, which makes the row a player who
        // accepted on an earlier launch.
        if (needBefore == "1") _h.Engine.Store.SetInt("GDPRAnswered", 1);
        // "vessaro" falls through to null and writes no settings file, so those rows run with the
        // shipped choice of panel; the other two turn that panel off.
        Start(panels switch
        {
            "none" => """{"useVessaroGdpr": false, "useConsentSdkGdpr": false}""",
            "consentsdk" => """{"useVessaroGdpr": false, "useConsentSdkGdpr": true}""",
            _ => null,
        });
        _h.Seconds(1.5f);
        Assert.Equal(needAfter, Key("NeedGDPR"));
        Assert.Equal(answeredAfter, Key("GDPRAnswered"));
        Assert.Equal(consent, Net.HasUserConsent);
        Assert.Equal(adsNow, Loads > 0);
        // Must agree with the load count: ads that are held back have neither begun nor finished
        // loading, and 1.5 s is time enough for those that may start.
        Assert.Equal(adsNow, QuorlinMax._isBannerLoaded);
        // True for the first row alone: the dialog applies, the publisher's own panel is in use
        // and no earlier launch left a key.
        Assert.Equal(dialog == "applies" && panels == "vessaro" && needBefore is null, GPDRpanelManager.Live is not null);
        Assert.Contains(_h.Log.Entries, e => e.Message == "OnSdkInitializedEvent Max");
        Assert.Contains(_h.Log.Entries, e => e.Message == "Initializing QuorlinAds");
    }

    [Fact]
    public void The_consent_panel_holds_ads_until_all_three_boxes_are_ticked_and_accepted_then_later_launches_skip_it()
    {
        Start();
        _h.Seconds(3f);
        var panel = GPDRpanelManager.Live!;
        Assert.Contains(_h.Log.Entries, e => e.Message == "Show Vessaro user consent dialog");
        // Three seconds is more than twice what the units need elsewhere in these tests, so zero
        // loads means held back and not merely late.
        Assert.Equal(0, Loads);
        Assert.Null(Key("NeedGDPR")); // showing the panel writes nothing
        Assert.Null(Key("GDPRAnswered"));
        Assert.False(panel.PlayButton!.Interactable);

        var boxes = panel.SceneObject.GetAllInChildren<Toggle>().ToList();
        Assert.Equal(3, boxes.Count);
        panel.ValidateGDPR(); // nothing ticked: refused
        Assert.Null(Key("GDPRAnswered"));
        Assert.True(panel.SceneObject.ActiveSelf);
        foreach (var b in boxes) b.IsOn = true;
        Assert.True(panel.PlayButton.Interactable);
        // Unticking a single box locks the button again, although all three had unlocked it.
        boxes[1].IsOn = false;
        Assert.False(panel.PlayButton.Interactable);
        // Calls the handler without touching the boxes, to push the count past both ends. It
        // stands at 2 here, so three unticks would reach -1, and the four ticks that follow would
        // go from 0 to 4; the limits hold it at 0 and 3.
        panel.CheckToggle(false);
        panel.CheckToggle(false);
        panel.CheckToggle(false);
        Assert.Equal(0, panel.activeButton); // never below 0
        foreach (var _ in boxes) panel.CheckToggle(true);
        panel.CheckToggle(true);
        Assert.Equal(3, panel.activeButton); // never above 3

        // Acceptance goes by the count, which is 3 again, and not by the boxes: boxes[1] is still
        // unticked.
        panel.PlayButton.Press();
        Assert.Equal("1", Key("GDPRAnswered"));
        Assert.Equal("1", Key("NeedGDPR"));
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(Net.HasUserConsent);
        // The units begin to load only now that consent is given, so they need their loading time
        // from this point.
        _h.Seconds(1.2f);
        Assert.True(QuorlinMax._isBannerLoaded);

        // The stored keys survive the restart, and the second launch finds the earlier answer in
        // them instead of asking again.
        _h.Restart();
        _h.Load("First", s => AdsPkg.Build(s));
        _h.Seconds(1.5f);
        Assert.Null(Engine_FindPanel());
        Assert.True(QuorlinMax._isBannerLoaded);
        Assert.True(HouseAdNetwork.Current!.HasUserConsent);
    }

    [Fact]
    public void The_consent_sdk_dialog_decides_consent_and_starts_ads_and_its_thumbnail_shows()
    {
        Start("""{"useVessaroGdpr": false, "useConsentSdk": true, "useConsentSdkGdpr": true}""");
        _h.Seconds(1.5f);
        var sdk = ConsentSdkStandIn.Current!;
        Assert.True(sdk.IsDialogShowing);
        Assert.True(sdk.IsThumbnailShowing);
        Assert.Contains(_h.Log.Entries, e => e.Message == "Lunch Thumbnail");
        Assert.NotNull(_h.Engine.Find(ConsentSdkStandIn.CallbackObjectName));
        // The key is written while the dialog is still open, before any answer; the ads wait for
        // the answer all the same.
        Assert.Equal("1", Key("NeedGDPR"));
        Assert.Equal(0, Loads);

        _h.Engine.Find("Consent Dialog")!.FindChild("Card/Accept")!.Get<Button>()!.Press();
        // The press closes the dialog and sets the consent within the call; only the loading of
        // the units takes time afterwards.
        Assert.False(sdk.IsDialogShowing);
        Assert.True(Net.HasUserConsent);
        _h.Seconds(1.2f);
        Assert.True(QuorlinMax._isBannerLoaded);
        Assert.Null(Key("GDPRAnswered")); // only the publisher's own panel writes it
    }

    /// <summary>
    /// Searches the engine's objects instead of reading the static Live, so the answer does not
    /// depend on a reference kept from the run before.
    /// </summary>
    private object? Engine_FindPanel() => _h.Engine.FindFirst<GPDRpanelManager>();

    [Theory]
    [InlineData("1", true)]
    [InlineData("1.0", true)]
    [InlineData("0", false)]
    [InlineData("0.5", false)]
    [InlineData("2", false)]
    [InlineData("\"1\"", true)]
    [InlineData("\"yes\"", false)]
    [InlineData("true", false)]
    public void A_remote_flag_is_true_only_for_a_fetched_value_of_exactly_one(string json, bool flag)
    {
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        // The row's text is inserted as raw JSON, so "\"1\"" arrives as a string and 1 as a
        // number. All three flags get the same value, which shows that they share one rule.
        Start(remoteJson: $$"""{"BannerMidBlack": {{json}}, "ShowTextReward": {{json}}, "ShowPopupCG": {{json}}}""");
        _h.Seconds(0.2f);
        Assert.Equal(flag, QuorlinManager.BannerMidBlack);
        Assert.Equal(flag, QuorlinManager.ShowTextReward);
        Assert.Equal(flag, QuorlinManager.ShowPopupCG);
        // The value is logged as an error entry that ends in two spaces and the flag as C# prints
        // it, "True" or "False".
        Assert.Contains(_h.Log.Errors, e => e.Message.StartsWith("****ShowPopupCG ") && e.Message.EndsWith("  " + flag));
    }

    [Fact]
    public void A_fetch_that_never_completes_leaves_the_flags_false_and_the_banner_top_right()
    {
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        // The file below does set BannerMidBlack to 1, so a false flag can only come from the
        // fetch not finishing.
        _h.Engine.Store.SetString(RemoteConfigStandIn.NeverKey, "never");
        Start(remoteJson: """{"BannerMidBlack": 1}""");
        _h.Seconds(2f);
        Assert.False(QuorlinManager.BannerMidBlack);
        Assert.Equal(AdViewPosition.TopRight, Net.ViewPosition(AdsPkg.BannerUnit));
        // The lines that report flags begin with four asterisks; none of them may appear while no
        // values have been fetched.
        Assert.DoesNotContain(_h.Log.Errors, e => e.Message.StartsWith("****"));
    }

    [Fact]
    public void Banner_mid_black_arriving_after_the_banner_was_made_moves_it_top_centre_on_black()
    {
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        // Holds the fetch back so that the banner is created and shown at its first position
        // before the flag arrives.
        _h.Engine.Store.SetString(RemoteConfigStandIn.NeverKey, "never");
        Start(remoteJson: """{"BannerMidBlack": 1}""");
        _h.Seconds(1.5f);
        QuorlinMax.ShowBannerAd();
        Assert.Equal(AdViewPosition.TopRight, Net.ViewPosition(AdsPkg.BannerUnit));
        Assert.Equal(0f, Net.ViewBackground(AdsPkg.BannerUnit)!.Value.A);

        // Overwriting the key releases the waiting fetch, and a single frame is enough for the
        // flag to reach a banner that is already on screen.
        _h.Engine.Store.SetString(RemoteConfigStandIn.NeverKey, "");
        _h.Frame();
        Assert.True(QuorlinManager.BannerMidBlack);
        Assert.Equal(AdViewPosition.TopCenter, Net.ViewPosition(AdsPkg.BannerUnit));
        // The background goes from an alpha of 0 to fully opaque, so the change covers more than
        // the position.
        Assert.Equal(1f, Net.ViewBackground(AdsPkg.BannerUnit)!.Value.A);
        Assert.Equal("true", Net.ViewExtra(AdsPkg.BannerUnit, "adaptive_banner"));
    }

    [Fact]
    public void Empty_units_are_skipped_with_their_line_and_a_raising_create_is_logged_and_start_up_goes_on()
    {
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        // Three units have no id, and the banner and the rectangle share one, which gives both
        // kinds of failure in a single start-up.
        Start("""
            {"androidInterstitialAdUnitId": "", "androidStaticInterstitialAdUnitId": "", "androidRewardedAdUnitId": "",
             "androidBannerAdUnitId": "house-mrec", "androidMrecAdUnitId": "house-mrec"}
            """);
        _h.Seconds(1.5f);
        foreach (var line in new[] { "Inter ad unit is empty", "Static Inter ad unit is empty", "Rewarded ad unit is empty" })
            Assert.Contains(_h.Log.Entries, e => e.Message == line);
        // The banner claimed the id first, so the rectangle's create raises.
        Assert.Contains(_h.Log.Errors, e => e.Message == "Failed Create MREC : Please Check Ad Unit");
        Assert.True(QuorlinMax._isBannerLoaded);
        var heard = new List<string>();
        QuorlinMax.ShowRewarded((s, _, _) => heard.Add(s), "3GEM", 3);
        // With no rewarded unit the caller is told of the failure at once, so it is not left
        // waiting for a reward.
        Assert.Equal(["fail"], heard);
    }

    [Fact]
    public void Settings_from_the_data_folder_override_field_by_field_and_bad_fields_are_named_not_shown()
    {
        // A marker that would not turn up by chance, so searching the log and the files for it
        // shows whether a key's value was written out.
        const string secret = "SECRET-KEY-0123456789";
        File.WriteAllText(Path.Combine(_h.DataFolder, QuorlinSettings.FileName),
            $$"""{"maxSdkKey": "{{secret}}", "useMax": "yes", "unknownThing": 3, "useSocialSdk": true}""");
        // Read directly, with no publisher object in the scene, so the override rules are checked
        // apart from start-up.
        var s = QuorlinSettings.Load();
        Assert.Equal(secret, s.maxSdkKey);
        Assert.True(s.useMax); // wrong type: ignored, shipped value kept
        Assert.True(s.useSocialSdk);
        Assert.Equal(AdsPkg.RewardedUnit, s.androidRewardedAdUnitId);
        QuorlinSettings.Load();
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains("'useMax'")); // once per run, however often it loads
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains("'unknownThing'"));
        Assert.DoesNotContain(_h.Log.Entries, e => e.Message.Contains(secret));
        Assert.Equal("", new QuorlinSettings().maxSdkKey);
        Assert.Equal("", new QuorlinSettings().installTrackerApiKey);
        // Pins the two ends of the list: a field added in between passes, one added before the
        // first or after the last does not.
        Assert.Equal("version", QuorlinSettings.FieldNames.First());
        Assert.Equal("androidMrecAdUnitId", QuorlinSettings.FieldNames.Last());

        File.WriteAllText(Path.Combine(_h.DataFolder, QuorlinSettings.FileName), "{ not json");
        // A file that does not parse is dropped whole: the load returns the shipped values and
        // logs a warning instead of throwing.
        Assert.Equal(AdsPkg.InterstitialUnit, QuorlinSettings.Load().androidInterstitialAdUnitId);
        Assert.Contains(_h.Log.Warnings, w => w.Message.Contains("not valid JSON"));

        _h.Engine.Store.SetInt("NeedGDPR", 0);
        // Every key of the record, started for real: none reaches the log or a stand-in's record.
        File.WriteAllText(Path.Combine(_h.DataFolder, QuorlinSettings.FileName), $$"""
            {"maxSdkKey": "{{secret}}", "installTrackerApiKey": "{{secret}}-i", "useInstallTracker": true,
             "progressionAnalyticsAndroidGameKey": "{{secret}}-g", "progressionAnalyticsAndroidSecretKey": "{{secret}}-s",
             "consentSdkAndroidAssetKey": "{{secret}}-a", "consentSdkIosAssetKey": "{{secret}}-b", "useConsentSdk": true}
            """);
        // The install tracker and the consent SDK are switched on in the file as well, so their
        // start-up runs with keys present and not just the ad network's.
        _h.Load("First", sc => AdsPkg.Build(sc));
        _h.Seconds(1.5f);
        // Shows that the key reached the network without revealing its value, so the searches
        // below are not passing merely because no key was read.
        Assert.True(HouseAdNetwork.Current!.HasSdkKey);
        Assert.DoesNotContain(_h.Log.Entries, e => e.Message.Contains(secret));
        // The settings file holds the keys itself, so it is the one file left out of the search.
        foreach (var file in Directory.GetFiles(_h.DataFolder, "*", SearchOption.AllDirectories))
            if (!file.EndsWith(QuorlinSettings.FileName)) Assert.DoesNotContain(secret, File.ReadAllText(file));
    }

    [Fact]
    public void A_consent_canvas_missing_its_references_is_logged_once_each_and_skipped_and_ads_wait_for_a_later_launch()
    {
        // Put together by hand instead of by AdsPkg.Build, so that the consent canvas can lack its
        // panel while the rest of the publisher object is present.
        _h.Load("First", s =>
        {
            var canvas = s.CreateObject("Consent");
            canvas.Add<QuorlinGdpr>(); // no GDPRpanel
            var publisher = s.CreateObject("Publisher");
            publisher.Add<AnalyticsStandIns>();
            publisher.Add<HouseAdNetwork>();
            publisher.Add<RemoteConfigStandIn>();
            publisher.Add<QuorlinManager>();
            publisher.Add<QuorlinAds>();
        });
        _h.Seconds(1.5f);
        Assert.Single(_h.Log.Warnings, w => w.Message == "QuorlinGdpr on 'Consent': GDPRpanel is not set");
        // Without a panel nobody can accept, so nothing loads and no key is stored; the question
        // stays open for the next launch.
        Assert.Equal(0, Loads);
        Assert.Null(Key("NeedGDPR"));

        // A panel without its accept button: one line, the boxes still count and accepting still works.
        var panel = _h.Engine.Scenes.ActiveScene!.CreateObject("Panel").Add<GPDRpanelManager>();
        bool accepted = false;
        // Nothing else listens for this panel's answer here, so the callback is the sign that it
        // was accepted.
        panel.ValidateCallback += () => accepted = true;
        // The frame lets the panel start and report the missing button before it is used.
        _h.Frame();
        // Stands for three ticked boxes; this panel has none, and the count alone is enough for
        // ValidateGDPR to accept.
        for (int i = 0; i < 3; i++) panel.CheckToggle(true);
        panel.ValidateGDPR();
        Assert.True(accepted);
        Assert.Single(_h.Log.Warnings, w => w.Message.Contains("PlayButton is not set"));
    }

    [Fact]
    public void A_second_manager_or_ad_host_destroys_itself_and_the_first_keeps_working()
    {
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        Start();
        _h.Seconds(1.5f);
        // Kept for the identity check below: a count of one alone would also pass if the newcomer
        // had replaced the first.
        var first = QuorlinManager.Live;
        var extra = _h.Engine.Scenes.ActiveScene!.CreateObject("Extra");
        extra.Add<QuorlinManager>();
        extra.Add<QuorlinAds>();
        // Gives the two duplicates a frame in which to destroy themselves before they are counted.
        _h.Frame();
        Assert.Same(first, QuorlinManager.Live);
        Assert.Single(_h.Engine.FindAll<QuorlinManager>());
        Assert.Single(_h.Engine.FindAll<QuorlinAds>());
        Assert.False(extra.IsDestroyed); // the behaviour goes, its object stays
        // The facade still has an object to run its retries on, so the duplicate ad host did not
        // clear that reference on its way out.
        Assert.NotNull(QuorlinMax.RetryHost);
    }
}
