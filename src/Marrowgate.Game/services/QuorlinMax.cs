/*
 * Puts one static front over the ad network for two interstitial units, a rewarded unit, a banner
 * and a medium rectangle. Configuration supplies the unit ids, StartSdk starts the network, and
 * InitializeAds hooks the network's events and asks for the first loads, so those steps must run
 * in that order. A full-screen show queues its callback and hands the ad to the network; the
 * network's later events then settle the queue, report to analytics and load the next ad. Banner
 * and rectangle shows may come before the load, because flags remember the wish until the loaded
 * event arrives. All of this lives in one State object per engine, which the public properties
 * read and write.
 */
using System.Collections;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Diagnostics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Timing;

namespace Marrowgate.Game.Services;

/// <summary>
/// The ad facade game code calls. Every full-screen request ends in the reward callback
/// (status "success" or "fail", the request's text and integer), with two exceptions: a static
/// interstitial refused by the minimum gap calls nothing, and a show request that raises calls
/// "fail" and passes the error on. State is static and belongs to the running engine: a new
/// engine starts with nothing pending.
/// </summary>
public static class QuorlinMax
{
    public const string AdSdkName = "Max";

    // ---- Pending requests (one list per unit; the arguments belong to the unit) ----------------

    public static List<Action<string, string, int>> _interstitialCallback => S._interstitialCallback;
    /// <summary>
    /// One text and one number serve the whole list, not one pair per callback. With requests ("a",
    /// 1) and ("b", 2) both pending, both callbacks are called with "b" and 2.
    /// </summary>
    public static string _interstitialCallbackArgString { get => S._interstitialCallbackArgString; set => S._interstitialCallbackArgString = value; }
    public static int _interstitialCallbackArgInt { get => S._interstitialCallbackArgInt; set => S._interstitialCallbackArgInt = value; }

    public static List<Action<string, string, int>> _staticInterstitialCallback => S._staticInterstitialCallback;
    public static string _staticInterstitialCallbackArgString { get => S._staticInterstitialCallbackArgString; set => S._staticInterstitialCallbackArgString = value; }
    public static int _staticInterstitialCallbackArgInt { get => S._staticInterstitialCallbackArgInt; set => S._staticInterstitialCallbackArgInt = value; }

    public static List<Action<string, string, int>> _rewardedCallback => S._rewardedCallback;
    public static string _rewardedCallbackArgString { get => S._rewardedCallbackArgString; set => S._rewardedCallbackArgString = value; }
    public static int _rewardedCallbackArgInt { get => S._rewardedCallbackArgInt; set => S._rewardedCallbackArgInt = value; }

    // ---- Banner and medium rectangle ---------------------------------------------------------------

    public static bool _isBannerLoaded { get => S._isBannerLoaded; set => S._isBannerLoaded = value; }
    /// <summary>
    /// Remembers a show that came before the load; BannerIsLoaded acts on it. It stays true while
    /// the banner is up, and hiding a loaded banner clears it.
    /// </summary>
    public static bool _showBannerAsked { get => S._showBannerAsked; set => S._showBannerAsked = value; }
    /// <summary>
    /// The facade's own record, set after it asks the network to show and cleared when it asks to
    /// hide; the network is not asked for its view of it.
    /// </summary>
    public static bool _isBannerShowing { get => S._isBannerShowing; set => S._isBannerShowing = value; }
    public static bool _isMRecLoaded { get => S._isMRecLoaded; set => S._isMRecLoaded = value; }
    public static bool _showMRecAsked { get => S._showMRecAsked; set => S._showMRecAsked = value; }
    public static bool _isMRecShowing { get => S._isMRecShowing; set => S._isMRecShowing = value; }

    /// <summary>Seconds of game time since the last full-screen ad was displayed or closed; -1 until the first.</summary>
    public static float _timeSinceLastAd { get => S._timeSinceLastAd; set => S._timeSinceLastAd = value; }

    /// <summary>Minimum gap between static interstitials, in seconds.</summary>
    public static float InterstitialDelayTime { get => S.InterstitialDelayTime; set => S.InterstitialDelayTime = value; }

    public static float timeSinceLastAd => _timeSinceLastAd;

    // ---- Configuration (empty until configured from settings data) -------------------------------

    public static string _maxSdkKey { get => S._maxSdkKey; set => S._maxSdkKey = value; }
    /// <summary>
    /// An empty id means the unit is switched off: its initialise step returns early, loads are
    /// skipped, and events cannot match it.
    /// </summary>
    public static string _interstitialAdUnitId { get => S._interstitialAdUnitId; set => S._interstitialAdUnitId = value; }
    public static string _staticInterstitialAdUnitId { get => S._staticInterstitialAdUnitId; set => S._staticInterstitialAdUnitId = value; }
    public static string _rewardedAdUnitId { get => S._rewardedAdUnitId; set => S._rewardedAdUnitId = value; }
    public static string _bannerAdUnitId { get => S._bannerAdUnitId; set => S._bannerAdUnitId = value; }
    public static string _mrecAdUnitId { get => S._mrecAdUnitId; set => S._mrecAdUnitId = value; }

    /// <summary>
    /// Failed loads in a row since the last good load; it sets the length of the next wait and goes
    /// back to 0 when the unit loads.
    /// </summary>
    public static int _interstitialRetryAttempt { get => S._interstitialRetryAttempt; set => S._interstitialRetryAttempt = value; }
    public static int _staticInterstitialRetryAttempt { get => S._staticInterstitialRetryAttempt; set => S._staticInterstitialRetryAttempt = value; }
    public static int _rewardedRetryAttempt { get => S._rewardedRetryAttempt; set => S._rewardedRetryAttempt = value; }

    /// <summary>The behaviour that owns the retry waits (the facade itself is not one).</summary>
    public static Behaviour? RetryHost { get => S.RetryHost; set => S.RetryHost = value; }

    // ---- Engine ownership --------------------------------------------------------------------------

    // Everything the facade remembers, kept in the running engine's services: a restart or a
    // second engine starts with nothing pending.
    private sealed class State
    {
        public List<Action<string, string, int>> _interstitialCallback = new();
        public string _interstitialCallbackArgString = "";
        public int _interstitialCallbackArgInt;
        public List<Action<string, string, int>> _staticInterstitialCallback = new();
        public string _staticInterstitialCallbackArgString = "";
        public int _staticInterstitialCallbackArgInt;
        public List<Action<string, string, int>> _rewardedCallback = new();
        public string _rewardedCallbackArgString = "";
        public int _rewardedCallbackArgInt;
        /// <summary>
        /// No code in this class turns this back to false after the first load, so later shows go
        /// straight to the network until the state is replaced.
        /// </summary>
        public bool _isBannerLoaded;
        public bool _showBannerAsked;
        public bool _isBannerShowing;
        public bool _isMRecLoaded;
        public bool _showMRecAsked;
        public bool _isMRecShowing;
        /// <summary>
        /// Negative means no ad yet: Tick leaves it alone and the gap test lets the first static
        /// interstitial through.
        /// </summary>
        public float _timeSinceLastAd = -1f;
        public float InterstitialDelayTime = 20f;
        public string _maxSdkKey = "";
        public string _interstitialAdUnitId = "";
        public string _staticInterstitialAdUnitId = "";
        public string _rewardedAdUnitId = "";
        public string _bannerAdUnitId = "";
        public string _mrecAdUnitId = "";
        public int _interstitialRetryAttempt;
        public int _staticInterstitialRetryAttempt;
        public int _rewardedRetryAttempt;
        /// <summary>
        /// While this is null or destroyed, ScheduleRetry only logs, so a failed full-screen unit
        /// gets no timed reload.
        /// </summary>
        public Behaviour? RetryHost;
        // The network each set of handlers was added to.
        public HouseAdNetwork? InterstitialHandlersOn, RewardedHandlersOn, BannerHandlersOn, MrecHandlersOn, StartHandlerOn;
    }

    /// <summary>
    /// Looked up on each access, so code must not hold on to a State across an engine change or a
    /// ResetState, or it would write to the old one.
    /// </summary>
    private static State S => EngineLocal<State>.Value;

    /// <summary>Forgets every pending request, flag, count and configuration (a new run).</summary>
    public static void ResetState() => Engine.CurrentOrNull?.Services.Set(new State());

    private static GameLog? Log => Engine.CurrentOrNull?.Log;
    /// <summary>
    /// Read afresh on each use and null when there is no network, so callers test it or use a
    /// null-conditional call.
    /// </summary>
    private static HouseAdNetwork? Network => HouseAdNetwork.Current;

    // ---- Start-up ----------------------------------------------------------------------------------

    /// <summary>The configuration step: the SDK key and the unit ids, from settings data.</summary>
    public static void Configure(string? maxSdkKey, string? interstitialAdUnitId, string? staticInterstitialAdUnitId,
        string? rewardedAdUnitId, string? bannerAdUnitId, string? mrecAdUnitId)
    {
        // Null becomes "", which lets the rest of the class test Length without null checks.
        // Nothing is loaded here; the values are used by the later StartSdk and InitializeAds.
        _maxSdkKey = maxSdkKey ?? "";
        _interstitialAdUnitId = interstitialAdUnitId ?? "";
        _staticInterstitialAdUnitId = staticInterstitialAdUnitId ?? "";
        _rewardedAdUnitId = rewardedAdUnitId ?? "";
        _bannerAdUnitId = bannerAdUnitId ?? "";
        _mrecAdUnitId = mrecAdUnitId ?? "";
    }

    /// <summary>The configuration step: the SDK key and the five (Android) unit ids of the settings record.</summary>
    public static void ConfigureFromSettings()
    {
        // QuorlinManager calls this in OnCreate, ahead of the OnStart that starts the SDK, so the
        // key and ids are in place before anything reads them.
        var settings = QuorlinSettings.Load();
        Configure(settings.maxSdkKey, settings.androidInterstitialAdUnitId, settings.androidStaticInterstitialAdUnitId,
            settings.androidRewardedAdUnitId, settings.androidBannerAdUnitId, settings.androidMrecAdUnitId);
    }

    /// <summary>
    /// The SDK start step: consent from what the player answered, then the SDK starts. A second
    /// handler of the SDK's start runs after the manager's and may overwrite consent.
    /// </summary>
    public static void StartSdk()
    {
        if (Network is not { } n)
        {
            Log?.Warning("QuorlinMax: no ad network; ads stay off");
            return;
        }
        n.SetHasUserConsent(true);
        n.SetIsAgeRestrictedUser(false);
        if (!QuorlinSettings.Load().useMax) return;
        // Compares the network object itself, so repeated starts on one network add a single
        // handler, while a different network gets its own.
        if (S.StartHandlerOn != n)
        {
            S.StartHandlerOn = n;
            n.SdkInitialized += state =>
            {
                // Consent is false only where the dialog applies and no yes is stored. For
                // example, Applies with a stored 0 gives false, and DoesNotApply gives true
                // whatever is stored. The handler writes to the network it was added to, even if
                // the current one has changed since.
                n.SetHasUserConsent(state != ConsentDialogState.Applies || ConsentGiven());
                n.SetIsAgeRestrictedUser(false);
            };
        }
        // Consent, key and user id all go in before InitializeSdk, so the SDK starts with them
        // already set.
        n.SetHasUserConsent(ConsentGiven());
        n.SetIsAgeRestrictedUser(false);
        n.SetSdkKey(_maxSdkKey);
        n.SetUserId(QuorlinDevice.UniqueIdentifier);
        n.InitializeSdk();
        Log?.Info("Initializing QuorlinAds");
    }

    /// <summary>
    /// No engine, no stored answer, or a value other than 1 all count as no consent. The key is the
    /// same text as QuorlinManager.GdprAnsweredKey, so the two must change together.
    /// </summary>
    private static bool ConsentGiven() =>
        Engine.CurrentOrNull is { } e && e.Store.HasKey("GDPRAnswered") && e.Store.GetInt("GDPRAnswered") == 1;

    /// <summary>The per-frame step: the time since the last ad grows by the (scaled) frame time.</summary>
    public static void Tick(float deltaTime)
    {
        // QuorlinManager.OnUpdate calls this each frame; without those calls the time would stay
        // at 0 after an ad and static interstitials would be refused from then on.
        if (_timeSinceLastAd >= 0f) _timeSinceLastAd += deltaTime;
    }

    /// <summary>
    /// Reached once consent is settled, from the manager's start callback, its consent SDK answer
    /// or its panel answer. The interstitial step comes before the static one because it adds the
    /// handlers both units use. A repeated call adds no second set of handlers to the same network,
    /// but it does ask for the loads and views again.
    /// </summary>
    public static void InitializeAds()
    {
        InitializeInterstitialAds();
        InitializeStaticInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeMRecAds();
    }

    public static void InitializeInterstitialAds()
    {
        if (_interstitialAdUnitId.Length == 0) { Log?.Info("Inter ad unit is empty"); return; }
        // Without this guard a second call would make each event run its handler twice, so one
        // failed load would raise the retry count by 2 and start two waits.
        if (Network is { } n && S.InterstitialHandlersOn != n)
        {
            S.InterstitialHandlersOn = n;
            n.Interstitial.Loaded += OnInterstitialLoadedEvent;
            n.Interstitial.LoadFailed += OnInterstitialLoadFailedEvent;
            n.Interstitial.DisplayFailed += OnInterstitialFailedToDisplayEvent;
            n.Interstitial.Displayed += OnInterstitialDisplayedEvent;
            n.Interstitial.Hidden += OnInterstitialHiddenEvent;
        }
        // With no network the load does nothing and logs nothing; the failure text appears only
        // when the load raises an error that TryLoad catches.
        TryLoad(LoadInterstitial, "Failed Load Interstitials : Please Check Ad Unit");
    }

    public static void InitializeStaticInterstitialAds()
    {
        // Shares the interstitial handlers, which tell the units apart by id.
        if (_staticInterstitialAdUnitId.Length == 0) { Log?.Info("Static Inter ad unit is empty"); return; }
        TryLoad(LoadStaticInterstitial, "Failed Load Static Interstitials : Please Check Ad Unit");
    }

    public static void InitializeRewardedAds()
    {
        if (_rewardedAdUnitId.Length == 0) { Log?.Info("Rewarded ad unit is empty"); return; }
        // Tracked separately from the interstitial handlers, because either unit may be switched
        // off while the other is in use.
        if (Network is { } n && S.RewardedHandlersOn != n)
        {
            S.RewardedHandlersOn = n;
            n.Rewarded.Loaded += OnRewardedAdLoadedEvent;
            n.Rewarded.LoadFailed += OnRewardedAdLoadFailedEvent;
            n.Rewarded.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
            n.Rewarded.Displayed += OnRewardedAdDisplayedEvent;
            n.Rewarded.Clicked += OnRewardedAdClickedEvent;
            n.Rewarded.Hidden += OnRewardedAdHiddenEvent;
            n.Rewarded.RewardReceived += OnRewardedAdReceivedRewardEvent;
        }
        TryLoad(LoadRewardedAd, "Failed Load Rewarded : Please Check Ad Unit");
    }

    public static void InitializeBannerAds()
    {
        if (_bannerAdUnitId.Length == 0) { Log?.Info("Banner ad unit is empty"); return; }
        // Creating a view needs the network object at once, so its absence is logged here instead
        // of being passed over as in the full-screen loads.
        if (Network is not { } n) { Log?.Error("Failed Create Banner : Please Check Ad Unit"); return; }
        if (S.BannerHandlersOn != n)
        {
            S.BannerHandlersOn = n;
            n.Banner.Loaded += BannerIsLoaded;
            n.Banner.LoadFailed += OnBannerAdFailedEvent;
            n.Banner.Clicked += OnBannerAdClickedEvent;
            n.Banner.Expanded += OnBannerAdExpandedEvent;
        }
        // The three calls share one guard: if creation raises a caught error, the colour and the
        // extra parameter are skipped too.
        TryLoad(() =>
        {
            // The flag is read when the view is created. If the remote values came earlier, the
            // banner starts at top centre on opaque black; if they come later, SetBannerRemote
            // moves it. With the flag false it sits top right on a fully transparent background.
            bool midBlack = QuorlinManager.BannerMidBlack;
            n.CreateBanner(_bannerAdUnitId, midBlack ? AdViewPosition.TopCenter : AdViewPosition.TopRight);
            n.SetBannerBackgroundColor(_bannerAdUnitId, midBlack ? new Color(0, 0, 0, 1) : new Color(0, 0, 0, 0));
            n.SetBannerExtraParameter(_bannerAdUnitId, "adaptive_banner", midBlack ? "true" : "false");
        }, "Failed Create Banner : Please Check Ad Unit");
    }

    public static void InitializeMRecAds()
    {
        if (_mrecAdUnitId.Length == 0) { Log?.Info("Mrec ad unit is empty"); return; }
        if (Network is not { } n) { Log?.Error("Failed Create MREC : Please Check Ad Unit"); return; }
        if (S.MrecHandlersOn != n)
        {
            S.MrecHandlersOn = n;
            n.MRec.Loaded += OnMRecIsLoaded;
            n.MRec.LoadFailed += OnMRecAdFailedEvent;
            n.MRec.Clicked += OnMRecAdClickedEvent;
            n.MRec.Expanded += OnMRecAdExpandedEvent;
        }
        // Top left is only the starting place. ShowMRecAdLeft and ShowMRecAdRight move the view to
        // a bottom corner, while plain ShowMRecAd shows it wherever it was last put.
        TryLoad(() => n.CreateMRec(_mrecAdUnitId, AdViewPosition.TopLeft), "Failed Create MREC : Please Check Ad Unit");
    }

    /// <summary>After the remote flags arrive: a banner asked to sit mid-screen on black moves there.</summary>
    public static void SetBannerRemote()
    {
        // Called from QuorlinManager.FetchComplete, which may run before or after the banner is
        // created. A false flag moves nothing. If the network refuses with
        // InvalidOperationException, only a warning is logged, and a later InitializeBannerAds
        // reads the same flag.
        if (!QuorlinManager.BannerMidBlack || _bannerAdUnitId.Length == 0 || Network is not { } n) return;
        try
        {
            n.UpdateBannerPosition(_bannerAdUnitId, AdViewPosition.TopCenter);
            n.SetBannerBackgroundColor(_bannerAdUnitId, new Color(0, 0, 0, 1));
            n.SetBannerExtraParameter(_bannerAdUnitId, "adaptive_banner", "true");
        }
        catch (InvalidOperationException e) { Log?.Warning($"QuorlinMax: banner not placed: {e.Message}"); }
    }

    /// <summary>
    /// Catches argument and invalid-operation errors, so one bad unit does not stop InitializeAds
    /// from reaching the next. Any other exception passes through and ends the sequence there.
    /// </summary>
    private static void TryLoad(Action load, string failure)
    {
        try { load(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { Log?.Error(failure, e); }
    }

    /// <summary>
    /// Goes straight to the loads without TryLoad, so an error raised by the network reaches the
    /// caller and the loads after it are not asked for.
    /// </summary>
    public static void LoadAds()
    {
        LoadRewardedAd();
        LoadInterstitial();
        LoadStaticInterstitial();
    }

    /// <summary>
    /// Reads the id at the moment it runs. ScheduleRetry is handed this method, so a retry uses the
    /// id configured when the wait ends, not when it began.
    /// </summary>
    public static void LoadInterstitial() => LoadUnit(_interstitialAdUnitId, rewarded: false);
    public static void LoadStaticInterstitial() => LoadUnit(_staticInterstitialAdUnitId, rewarded: false);
    public static void LoadRewardedAd() => LoadUnit(_rewardedAdUnitId, rewarded: true);

    /// <summary>
    /// Both interstitial units use the same network call and differ only by id, which is why their
    /// events must be told apart by InterUnit.
    /// </summary>
    private static void LoadUnit(string id, bool rewarded)
    {
        if (id.Length == 0 || Network is not { } n) return;
        if (rewarded) n.LoadRewardedAd(id);
        else n.LoadInterstitial(id);
    }

    // ---- Full-screen requests ------------------------------------------------------------------------

    public static void ShowInterstitial(Action<string, string, int>? callback, string callbackArgsString, int callbackArgsInt)
    {
        // Queued before the show, so a displayed event raised during the show call already finds
        // the callback and its arguments. The fields are passed by ref because a property cannot
        // be.
        Request(_interstitialCallback, callback, callbackArgsString, callbackArgsInt,
            ref S._interstitialCallbackArgString, ref S._interstitialCallbackArgInt);
        ShowFullScreen(_interstitialAdUnitId, _interstitialCallback, callback, callbackArgsString, callbackArgsInt);
    }

    public static void ShowStaticInterstitial(Action<string, string, int>? callback, string callbackArgsString, int callbackArgsInt)
    {
        // Tested before Request, so a refusal leaves the earlier pending callbacks and their
        // arguments untouched. With the default gap of 20, a time of 19.9 is refused while 20
        // passes, and so does -1.
        if (_timeSinceLastAd >= 0f && _timeSinceLastAd < InterstitialDelayTime)
        {
            Log?.Info("can't show Inter yet");
            return;
        }
        Request(_staticInterstitialCallback, callback, callbackArgsString, callbackArgsInt,
            ref S._staticInterstitialCallbackArgString, ref S._staticInterstitialCallbackArgInt);
        ShowFullScreen(_staticInterstitialAdUnitId, _staticInterstitialCallback, callback, callbackArgsString, callbackArgsInt);
    }

    public static void ShowRewarded(Action<string, string, int>? callback, string callbackArgsString, int callbackArgsInt)
    {
        // Done first because the text is also joined to the analytics event names below, not only
        // given to the callback.
        callbackArgsString ??= "";
        Request(_rewardedCallback, callback, callbackArgsString, callbackArgsInt,
            ref S._rewardedCallbackArgString, ref S._rewardedCallbackArgInt);
        if (IsRewardedAdReady())
        {
            Log?.Error("IsRewardedAdReady");
            try
            {
                // The null-forgiving mark rests on IsRewardedAdReady, which has just returned true
                // and does so only with a network present.
                Network!.ShowRewardedAd(_rewardedAdUnitId);
            }
            catch (Exception e)
            {
                Log?.Error("fail");
                ShowRaised(_rewardedCallback, callback, callbackArgsString, callbackArgsInt, "RewardedError" + callbackArgsString, e);
                throw;
            }
            Log?.Error("Rewarded");
            // Means only that the show request raised no error. The player's reward is reported
            // later by OnRewardedAdReceivedRewardEvent.
            QuorlinAnalytics.NewDesignEvent("Rewarded" + callbackArgsString, "succeeded");
            return;
        }
        Log?.Error("IsNotRewardedAdReady");
        // Emptied before the callback runs: a callback that asks for another ad at once then adds
        // to a clean list, and its new entry is not wiped. An exception from this callback reaches
        // the caller.
        _rewardedCallback.Clear();
        callback?.Invoke("fail", callbackArgsString, callbackArgsInt);
        QuorlinAnalytics.NewDesignEvent("RewardedNoAd" + callbackArgsString, "NoAdReady");
    }

    public static bool IsRewardedAdReady()
    {
        // An empty id or a missing network gives false without asking the network.
        return _rewardedAdUnitId.Length > 0 && Network is { } n && n.IsRewardedAdReady(_rewardedAdUnitId);
    }

    /// <summary>
    /// A null callback adds nothing to the list, yet its text and number still replace the stored
    /// pair, which callbacks already waiting will then receive.
    /// </summary>
    private static void Request(List<Action<string, string, int>> pending, Action<string, string, int>? callback,
        string? argString, int argInt, ref string storedString, ref int storedInt)
    {
        if (callback is not null) pending.Add(callback);
        storedString = argString ?? "";
        storedInt = argInt;
    }

    private static void ShowFullScreen(string unitId, List<Action<string, string, int>> pending,
        Action<string, string, int>? callback, string? argString, int argInt)
    {
        argString ??= "";
        if (unitId.Length > 0 && Network is { } n && n.IsInterstitialReady(unitId))
        {
            try { n.ShowInterstitial(unitId); }
            catch (Exception e)
            {
                ShowRaised(pending, callback, argString, argInt, "Error", e);
                throw;
            }
            // Success is not reported here. The callback stays in the list until a displayed,
            // failed-to-display or load-failed event for the unit settles it.
            return;
        }
        // Clearing comes before the call so that a request made inside the callback keeps its own
        // entry, and this callback cannot be called again by a later event.
        pending.Clear();
        callback?.Invoke("fail", argString, argInt);
    }

    /// <summary>
    /// The show request raised: the new callback hears "fail" and the unit's list is cleared, so no
    /// callback that heard "fail" can later hear "success"; the caller gets the error.
    /// </summary>
    private static void ShowRaised(List<Action<string, string, int>> pending, Action<string, string, int>? callback,
        string argString, int argInt, string eventId, Exception error)
    {
        pending.Clear();
        // The show's error is what the caller must get, not one of the callback's.
        try { callback?.Invoke("fail", argString, argInt); }
        catch (Exception e) { Log?.Error("QuorlinMax: a reward callback threw on \"fail\"", e); }
        // The id tells the sources apart: the interstitial units send "Error", and the rewarded
        // unit sends "RewardedError" followed by the request's text.
        QuorlinAnalytics.NewDesignEvent(eventId, "UserQuitBeforeEndingAd");
        Log?.Error("QuorlinMax: the ad show request raised an error", error);
    }

    /// <summary>Calls every pending callback once, in the order they were added, with the unit's arguments; the list empties first.</summary>
    private static void CallPending(List<Action<string, string, int>> pending, string status, string argString, int argInt)
    {
        if (pending.Count == 0) return;
        // Works on a copy because a callback may request another ad, which would change the list
        // during the loop. That new callback waits for its own outcome, and the new arguments do
        // not reach this batch, whose text and number were passed in by value.
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var cb in batch)
        {
            // A callback that throws is logged and the next still runs; the handler's remaining
            // steps, such as restarting the ad clock, go ahead as well.
            try { cb(status, argString, argInt); }
            catch (Exception e) { Log?.Error($"QuorlinMax: a reward callback threw on \"{status}\"", e); }
        }
    }

    // ---- Interstitial and static-interstitial events ----------------------------------------------------

    private enum Unit { Other, Interstitial, Static }

    /// <summary>
    /// The length tests keep an empty event id from matching a unit that was never configured.
    /// Should both units share one id, it counts as the plain interstitial.
    /// </summary>
    private static Unit InterUnit(string adUnitId) =>
        adUnitId.Length > 0 && adUnitId == _interstitialAdUnitId ? Unit.Interstitial
        : adUnitId.Length > 0 && adUnitId == _staticInterstitialAdUnitId ? Unit.Static
        : Unit.Other;

    /// <summary>
    /// Only the unit that loaded is reset, so its next failure waits 2 seconds again while the
    /// other unit keeps its longer wait.
    /// </summary>
    public static void OnInterstitialLoadedEvent(string adUnitId)
    {
        switch (InterUnit(adUnitId))
        {
            case Unit.Interstitial: _interstitialRetryAttempt = 0; break;
            case Unit.Static: _staticInterstitialRetryAttempt = 0; break;
        }
    }

    public static void OnInterstitialLoadFailedEvent(string adUnitId, int errorCode)
    {
        switch (InterUnit(adUnitId))
        {
            case Unit.Interstitial:
                // The count goes up before it is used, so the first failure waits 2^1 = 2 seconds
                // and the third 2^3 = 8.
                ScheduleRetry(++_interstitialRetryAttempt, LoadInterstitial);
                QuorlinAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Interstitial, "");
                CallPending(_interstitialCallback, "fail", _interstitialCallbackArgString, _interstitialCallbackArgInt);
                break;
            case Unit.Static:
                ScheduleRetry(++_staticInterstitialRetryAttempt, LoadStaticInterstitial);
                QuorlinAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Interstitial, "");
                CallPending(_staticInterstitialCallback, "fail", _staticInterstitialCallbackArgString, _staticInterstitialCallbackArgInt);
                break;
        }
    }

    public static void OnInterstitialDisplayedEvent(string adUnitId)
    {
        switch (InterUnit(adUnitId))
        {
            case Unit.Interstitial:
                QuorlinAnalytics.NewAdEvent(AdAction.Show, AdType.Interstitial, "");
                // An interstitial request succeeds as soon as the ad is on screen; the player need
                // not watch to the end or close it.
                CallPending(_interstitialCallback, "success", _interstitialCallbackArgString, _interstitialCallbackArgInt);
                break;
            case Unit.Static:
                QuorlinAnalytics.NewAdEvent(AdAction.Show, AdType.Interstitial, "");
                CallPending(_staticInterstitialCallback, "success", _staticInterstitialCallbackArgString, _staticInterstitialCallbackArgInt);
                break;
        }
        // Starts the gap that ShowStaticInterstitial checks. It sits after the switch, so a plain
        // interstitial holds back static ones too.
        _timeSinceLastAd = 0f;
    }

    public static void OnInterstitialFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        switch (InterUnit(adUnitId))
        {
            case Unit.Interstitial:
                // Replaces the ad at once, with no wait and no change to the retry count, which
                // tracks failed loads only. The ad clock is left alone, so an ad that never
                // appeared does not start the gap.
                LoadInterstitial();
                QuorlinAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Interstitial, "");
                CallPending(_interstitialCallback, "fail", _interstitialCallbackArgString, _interstitialCallbackArgInt);
                break;
            case Unit.Static:
                LoadStaticInterstitial();
                QuorlinAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Interstitial, "");
                CallPending(_staticInterstitialCallback, "fail", _staticInterstitialCallbackArgString, _staticInterstitialCallbackArgInt);
                break;
        }
    }

    public static void OnInterstitialHiddenEvent(string adUnitId)
    {
        switch (InterUnit(adUnitId))
        {
            case Unit.Interstitial:
                LoadInterstitial();
                QuorlinAnalytics.NewDesignEvent("Interstitial", "Dismissed");
                break;
            case Unit.Static:
                LoadStaticInterstitial();
                QuorlinAnalytics.NewDesignEvent("Static Interstitial", "Dismissed");
                break;
        }
        // Restarts the clock at closing: an ad left open for 30 seconds still leaves the full
        // 20-second default gap after it is closed.
        _timeSinceLastAd = 0f;
    }

    // ---- Rewarded events -------------------------------------------------------------------------------

    private static bool IsRewardedUnit(string adUnitId) => adUnitId.Length > 0 && adUnitId == _rewardedAdUnitId;

    public static void OnRewardedAdLoadedEvent(string adUnitId)
    {
        if (!IsRewardedUnit(adUnitId)) return;
        _rewardedRetryAttempt = 0;
        QuorlinAnalytics.NewAdEvent(AdAction.Loaded, AdType.RewardedVideo, "");
    }

    public static void OnRewardedAdLoadFailedEvent(string adUnitId, int errorCode)
    {
        if (!IsRewardedUnit(adUnitId)) return;
        ScheduleRetry(++_rewardedRetryAttempt, LoadRewardedAd);
        QuorlinAnalytics.NewAdEvent(AdAction.FailedShow, AdType.RewardedVideo, "");
        CallPending(_rewardedCallback, "fail", _rewardedCallbackArgString, _rewardedCallbackArgInt);
    }

    /// <summary>
    /// Unlike an interstitial, display alone settles nothing here; the callbacks wait for the
    /// reward event, a failure or the close.
    /// </summary>
    public static void OnRewardedAdDisplayedEvent(string adUnitId)
    {
        if (!IsRewardedUnit(adUnitId)) return;
        QuorlinAnalytics.NewAdEvent(AdAction.Show, AdType.RewardedVideo, "");
        _timeSinceLastAd = 0f;
    }

    public static void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        if (!IsRewardedUnit(adUnitId)) return;
        LoadRewardedAd();
        QuorlinAnalytics.NewAdEvent(AdAction.FailedShow, AdType.RewardedVideo, "");
        CallPending(_rewardedCallback, "fail", _rewardedCallbackArgString, _rewardedCallbackArgInt);
    }

    public static void OnRewardedAdClickedEvent(string adUnitId)
    {
        if (!IsRewardedUnit(adUnitId)) return;
        QuorlinAnalytics.NewAdEvent(AdAction.Clicked, AdType.RewardedVideo, "");
    }

    public static void OnRewardedAdHiddenEvent(string adUnitId)
    {
        if (!IsRewardedUnit(adUnitId)) return;
        // Asks for the next ad before the callbacks run, so the load request is already out if a
        // callback wants another rewarded ad.
        LoadRewardedAd();
        // Closed before the reward: whoever still waits hears "fail".
        CallPending(_rewardedCallback, "fail", _rewardedCallbackArgString, _rewardedCallbackArgInt);
        _timeSinceLastAd = 0f;
    }

    public static void OnRewardedAdReceivedRewardEvent(string adUnitId)
    {
        if (!IsRewardedUnit(adUnitId)) return;
        QuorlinAnalytics.NewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, "");
        // Empties the list, so the close event that follows finds no one waiting and no "fail"
        // comes after this "success". If the close came first, the callbacks would already have
        // heard "fail" and this call would do nothing.
        CallPending(_rewardedCallback, "success", _rewardedCallbackArgString, _rewardedCallbackArgInt);
        _timeSinceLastAd = 0f;
    }

    // ---- Retries -----------------------------------------------------------------------------------------

    /// <summary>Loads again after 2^attempt seconds of game time (2, 4, 8, … with no cap), on the retry host.</summary>
    private static void ScheduleRetry(int attempt, Action load)
    {
        if (RetryHost is not { IsDestroyed: false } host)
        {
            Log?.Warning("QuorlinMax: no retry host; the failed unit is not reloaded");
            return;
        }
        // The sequence belongs to the host behaviour because a static class has none of its own to
        // run it. Each failure starts a separate wait.
        host.StartSequence(RetryAfter((float)Math.Pow(2, attempt), load));
    }

    /// <summary>
    /// An iterator, so nothing here runs until the host steps through it. The load is made without
    /// TryLoad's guard.
    /// </summary>
    private static IEnumerator RetryAfter(float seconds, Action load)
    {
        yield return Wait.Seconds(seconds);
        load();
    }

    // ---- Banner ------------------------------------------------------------------------------------------

    public static void ShowBannerAd()
    {
        if (_isBannerShowing) return;
        // Set before the loaded test, so a show made too early is kept and carried out by
        // BannerIsLoaded.
        _showBannerAsked = true;
        if (!_isBannerLoaded) return; // shown when it loads
        Network?.ShowBanner(_bannerAdUnitId);
        _isBannerShowing = true;
        QuorlinAnalytics.NewAdEvent(AdAction.Show, AdType.Banner, "");
    }

    public static void ShowBannerAdTop() => ShowBannerAt(AdViewPosition.TopCenter);
    public static void ShowBannerAdBottom() => ShowBannerAt(AdViewPosition.BottomCenter);

    private static void ShowBannerAt(AdViewPosition position)
    {
        // A banner already on screen is not moved; it must be hidden before it can be shown at
        // another place.
        if (_isBannerShowing) return;
        _showBannerAsked = true;
        // Moves first so the banner appears in its new place. The move is tried even before the
        // load, and a refusal only logs a warning, so the show still goes ahead.
        MoveView(() => Network?.UpdateBannerPosition(_bannerAdUnitId, position));
        ShowBannerAd();
    }

    public static void HideBannerAd()
    {
        // Before the banner loads this does nothing, so an earlier show still takes effect on load.
        if (!_isBannerLoaded) return;
        Network?.HideBanner(_bannerAdUnitId);
        _isBannerShowing = false;
        _showBannerAsked = false;
    }

    public static void BannerIsLoaded(string adUnitId)
    {
        if (adUnitId != _bannerAdUnitId || adUnitId.Length == 0) return;
        _isBannerLoaded = true;
        QuorlinAnalytics.NewAdEvent(AdAction.Loaded, AdType.Banner, "");
        // A load that arrives while the banner is up counts as another showing. This test must
        // stay before ShowBannerAd, which sets the showing flag and sends its own Show event; the
        // other way round, a first showing would be counted twice.
        if (_isBannerShowing) QuorlinAnalytics.NewAdEvent(AdAction.Show, AdType.Banner, "");
        if (_showBannerAsked) ShowBannerAd();
    }

    /// <summary>
    /// Only reports: no retry is scheduled and the flags stay as they are, so a banner already
    /// recorded as showing remains so.
    /// </summary>
    public static void OnBannerAdFailedEvent(string adUnitId, int errorCode)
    {
        QuorlinAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Banner, "");
    }

    public static void OnBannerAdClickedEvent(string adUnitId)
    {
        QuorlinAnalytics.NewAdEvent(AdAction.Clicked, AdType.Banner, "");
    }

    public static void OnBannerAdExpandedEvent(string adUnitId)
    {
        QuorlinAnalytics.NewAdEvent(AdAction.Undefined, AdType.Banner, "");
    }

    // ---- Medium rectangle --------------------------------------------------------------------------------

    public static void ShowMRecAd()
    {
        if (_isMRecShowing) return;
        _showMRecAsked = true;
        if (!_isMRecLoaded) return;
        Network?.ShowMRec(_mrecAdUnitId);
        _isMRecShowing = true;
        // Rectangle events are sent with AdType.Undefined throughout, which is what separates them
        // from the banner's in the analytics.
        QuorlinAnalytics.NewAdEvent(AdAction.Show, AdType.Undefined, "");
    }

    public static void ShowMRecAdLeft() => ShowMRecAt(AdViewPosition.BottomLeft);
    public static void ShowMRecAdRight() => ShowMRecAt(AdViewPosition.BottomRight);

    private static void ShowMRecAt(AdViewPosition position)
    {
        // As with the banner, a rectangle on screen keeps its corner until it has been hidden.
        if (_isMRecShowing) return;
        _showMRecAsked = true;
        MoveView(() => Network?.UpdateMRecPosition(_mrecAdUnitId, position));
        ShowMRecAd();
    }

    public static void HideMRecAd()
    {
        // Hiding works before the load too and cancels a waiting show. After show, hide and then
        // load, the rectangle stays hidden, whereas a banner given the same calls would appear.
        if (_mrecAdUnitId.Length > 0) MoveView(() => Network?.HideMRec(_mrecAdUnitId));
        _isMRecShowing = false;
        _showMRecAsked = false;
    }

    public static void OnMRecIsLoaded(string adUnitId)
    {
        if (adUnitId != _mrecAdUnitId || adUnitId.Length == 0) return;
        _isMRecLoaded = true;
        QuorlinAnalytics.NewAdEvent(AdAction.Loaded, AdType.Undefined, "");
        // Kept before the show below for the same reason as in BannerIsLoaded: ShowMRecAd sends
        // its own Show event for a first showing.
        if (_isMRecShowing) QuorlinAnalytics.NewAdEvent(AdAction.Show, AdType.Undefined, "");
        if (_showMRecAsked) ShowMRecAd();
    }

    public static void OnMRecAdFailedEvent(string adUnitId, int errorCode)
    {
        QuorlinAnalytics.NewAdEvent(AdAction.FailedShow, AdType.Undefined, "");
    }

    public static void OnMRecAdClickedEvent(string adUnitId)
    {
        QuorlinAnalytics.NewAdEvent(AdAction.Clicked, AdType.Undefined, "");
    }

    public static void OnMRecAdExpandedEvent(string adUnitId)
    {
        QuorlinAnalytics.NewAdEvent(AdAction.Undefined, AdType.Undefined, "");
    }

    // A view never created (empty unit, failed creation) has nothing to move or hide.
    private static void MoveView(Action move)
    {
        // Only InvalidOperationException is turned into a warning, so the caller goes on to update
        // its flags; other errors pass through.
        try { move(); }
        catch (InvalidOperationException e) { Log?.Warning($"QuorlinMax: {e.Message}"); }
    }
}
