using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Publisher;

/// <summary>
/// The ad-mediation SDK, stood in for by house ads of our own: units load after a short delay,
/// full-screen ads (an interstitial with a close control, a rewarded video with a countdown)
/// cover the screen and hold the pointer, the banner strip and the medium rectangle sit in a
/// corner. Everything runs on real time, so ads play while the game is paused. Callbacks
/// arrive on the main thread in the frame after the cause, like an SDK's. The stored text
/// setting <see cref="ModeKey"/> picks fill, no fill, failed load, failed display or a throwing show.
/// </summary>
public sealed partial class HouseAdNetwork : Behaviour
{
    public const string ModeKey = "dev.adMode";
    public const string ConsentDialogKey = "dev.consentDialog";
    public const int NoFillCode = 204;
    public const int LoadFailedCode = -1;
    public const int DisplayFailedCode = -23;

    /// <summary>Real seconds a load takes.</summary>
    public float LoadDelay = 1f;
    /// <summary>Real seconds a rewarded video plays before it grants the reward.</summary>
    public float RewardSeconds = 5f;
    /// <summary>Real seconds before a banner or rectangle that failed to load tries again (the SDK refreshes views itself).</summary>
    public float ViewRetrySeconds = 10f;

    public readonly AdUnitEvents Interstitial = new();
    public readonly AdUnitEvents Rewarded = new();
    public readonly AdUnitEvents Banner = new();
    public readonly AdUnitEvents MRec = new();
    public readonly AdRevenueEvents Revenue = new();

    /// <summary>What one house impression is said to earn, in US dollars.</summary>
    public double RevenuePerImpression = 0.002;
    public const string NetworkName = "HouseAds";

    /// <summary>Raised once, a frame after <see cref="InitializeSdk"/>.</summary>
    public event Action<ConsentDialogState>? SdkInitialized;

    public bool HasUserConsent { get; private set; }
    public bool IsAgeRestrictedUser { get; private set; }
    public bool DoNotSell { get; private set; }
    public bool IsInitialized { get; private set; }
    public string UserId { get; private set; } = "";
    /// <summary>Whether a key was set; the key itself is not kept.</summary>
    public bool HasSdkKey { get; private set; }

    /// <summary>Load requests per unit id, for tests and the console.</summary>
    public IReadOnlyDictionary<string, int> LoadCounts => _loadCounts;

    private static readonly EngineSlot<HouseAdNetwork> Instance = new();
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _loadCounts = new(StringComparer.Ordinal);
    private readonly List<Action> _due = new();
    private readonly HashSet<string> _reportedModes = new(StringComparer.Ordinal);
    private double _now;

    private enum UnitState { Idle, Loading, Ready, ShowAsked, Showing }

    private sealed class Unit(string id, AdFormat format)
    {
        public readonly string Id = id;
        public readonly AdFormat Format = format;
        public UnitState State;
        public double ReadyAt;
        // Banner and rectangle only.
        public bool ViewWanted;
        public AdViewPosition Position;
        public Color Background = new(0, 0, 0, 0);
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
    }

    /// <summary>The live network of the current engine, or null.</summary>
    public static HouseAdNetwork? Current =>
        Instance.Value is { IsDestroyed: false } i ? i : null;

    // ---- Lifecycle -----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (Current is not null) return;
        Instance.Value = this;
        BuildCanvas();
    }

    protected override void OnDestroyed()
    {
        Instance.Release(this);
    }

    protected override void OnUpdate()
    {
        _now += Time.UnscaledDelta;
        foreach (var u in _units.Values)
            if (u.State == UnitState.Loading && _now >= u.ReadyAt) FinishLoad(u);
        StepFullScreen(Time.UnscaledDelta);
        FullScreenKeys();
        RunDue();
        FollowWindow();
    }

    /// <summary>
    /// While a full-screen ad is up the keys are its own, as the pointer is: the pause key (or the
    /// pad's B) and the confirm key are its close control, and nothing under it pauses, walks or
    /// shoots meanwhile.
    /// </summary>
    private void FullScreenKeys()
    {
        if (_showing is not { State: UnitState.Showing }) return;
        Input.HoldActionsBack();
        if (Input.PressedKeys(Platform.Input.ActionMap.Pause) || Input.PressedKeys(Platform.Input.ActionMap.Confirm) || Input.GetPadButtonDown(Platform.Input.PadButton.B)) CloseFullScreen();
    }

    // ---- Mode --------------------------------------------------------------------------------------

    /// <summary>The mode the stored setting picks now (read at each load and show, so the console can change it).</summary>
    public HouseAdMode Mode
    {
        get
        {
            var text = Prefs.GetString(ModeKey);
            if (TryParseMode(text, out var mode)) return mode;
            if (_reportedModes.Add(text))
                Log.Warning($"HouseAdNetwork: unknown ad mode '{Clip(text)}' in '{ModeKey}' (fill, nofill, failedload, faileddisplay, throw); ads fill");
            return HouseAdMode.Fill;
        }
    }

    public static bool TryParseMode(string? text, out HouseAdMode mode)
    {
        var key = new string((text ?? "").Where(char.IsLetter).Select(char.ToLowerInvariant).ToArray());
        switch (key)
        {
            case "" or "fill": mode = HouseAdMode.Fill; return true;
            case "nofill": mode = HouseAdMode.NoFill; return true;
            case "failedload" or "loadfail" or "loadfailed": mode = HouseAdMode.FailedLoad; return true;
            case "faileddisplay" or "displayfail" or "displayfailed": mode = HouseAdMode.FailedDisplay; return true;
            case "throw" or "throwingshow" or "throwonshow": mode = HouseAdMode.ThrowingShow; return true;
            default: mode = HouseAdMode.Fill; return false;
        }
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    // ---- Start-up and consent --------------------------------------------------------------------

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
    public void SetSdkKey(string? key) => HasSdkKey = !string.IsNullOrEmpty(key);
    public void SetUserId(string? id) => UserId = id ?? "";

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows a frame later with the consent-dialog state the setting <see cref="ConsentDialogKey"/> picks ("applies" unless told otherwise).</summary>
    public void InitializeSdk()
    {
        if (IsInitialized) return;
        Later(() =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke(ConsentState());
        });
    }

    private ConsentDialogState ConsentState()
    {
        var key = new string(Prefs.GetString(ConsentDialogKey).Where(char.IsLetter).Select(char.ToLowerInvariant).ToArray());
        return key switch
        {
            "doesnotapply" or "notapply" or "no" => ConsentDialogState.DoesNotApply,
            "unknown" or "undetermined" => ConsentDialogState.Unknown,
            _ => ConsentDialogState.Applies,
        };
    }

    /// <summary>Times the mediation debugger was opened (the stand-in has nothing to inspect but says so).</summary>
    public int DebuggerOpened { get; private set; }

    public void ShowMediationDebugger()
    {
        DebuggerOpened++;
        Log.Info($"house ads mediation debugger: {_units.Count} unit(s), mode {Mode}, consent {HasUserConsent}");
    }

    // ---- Full-screen units -------------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    private void Load(string adUnitId, AdFormat format)
    {
        if (string.IsNullOrEmpty(adUnitId)) throw new ArgumentException("an ad unit id is needed", nameof(adUnitId));
        var u = UnitFor(adUnitId, format);
        _loadCounts[adUnitId] = _loadCounts.GetValueOrDefault(adUnitId) + 1;
        if (u.State is not UnitState.Idle) return;
        StartLoad(u, LoadDelay);
    }

    private void StartLoad(Unit u, float delay)
    {
        u.State = UnitState.Loading;
        u.ReadyAt = _now + delay;
    }

    private void FinishLoad(Unit u)
    {
        var events = EventsOf(u.Format);
        var mode = Mode; // read when the load ends, so the console can change it meanwhile
        if (mode is not (HouseAdMode.NoFill or HouseAdMode.FailedLoad))
        {
            u.State = UnitState.Ready;
            if (u.ViewWanted) RefreshView(u);
            events.RaiseLoaded(u.Id);
        }
        else
        {
            u.State = UnitState.Idle;
            events.RaiseLoadFailed(u.Id, mode == HouseAdMode.NoFill ? NoFillCode : LoadFailedCode);
            if (u.Format is AdFormat.Banner or AdFormat.MRec) StartLoad(u, ViewRetrySeconds);
        }
    }

    /// <summary>Ready, or asked to show in this frame (a second show then joins the first).</summary>
    private bool IsReady(string adUnitId, AdFormat format) =>
        _units.TryGetValue(adUnitId ?? "", out var u) && u.Format == format && u.State is UnitState.Ready or UnitState.ShowAsked;

    /// <summary>
    /// Accepts the request and displays the ad in the next frame. A second show of the same unit
    /// before it displays joins the first (one ad plays); a unit that is not ready, or any show
    /// while another full-screen ad is up, fails to display.
    /// </summary>
    private void Show(string adUnitId, AdFormat format)
    {
        var mode = Mode;
        if (mode == HouseAdMode.ThrowingShow)
            throw new HouseAdShowException($"house ad unit '{adUnitId}' refused to show (test mode '{ModeKey}' = throw)");
        var events = EventsOf(format);
        var id = adUnitId ?? "";
        _units.TryGetValue(id, out var u);
        if (u is not null && u.Format == format && u.State == UnitState.ShowAsked) return;
        if (u is null || u.Format != format || u.State != UnitState.Ready || _showing is not null)
        {
            Later(() => events.RaiseDisplayFailed(id, DisplayFailedCode));
            return;
        }
        if (mode == HouseAdMode.FailedDisplay)
        {
            u.State = UnitState.Idle; // a failed display uses the ad up
            Later(() => events.RaiseDisplayFailed(id, DisplayFailedCode));
            return;
        }
        u.State = UnitState.ShowAsked;
        _showing = u;
        Later(() =>
        {
            if (_showing != u) return;
            u.State = UnitState.Showing;
            OpenFullScreen(u);
            events.RaiseDisplayed(u.Id);
            Revenue.Raise(u.Format == AdFormat.Rewarded ? AdRevenueEvents.Format.Rewarded : AdRevenueEvents.Format.Interstitial,
                new AdInfo(u.Id, RevenuePerImpression, NetworkName, ""));
        });
    }

    // ---- Banner and medium rectangle ---------------------------------------------------------------

    public void CreateBanner(string adUnitId, AdViewPosition position) => CreateView(adUnitId, AdFormat.Banner, position);
    public void SetBannerBackgroundColor(string adUnitId, Color color) => ViewUnit(adUnitId, AdFormat.Banner).Background = color;
    public void SetBannerExtraParameter(string adUnitId, string name, string value) => ViewUnit(adUnitId, AdFormat.Banner).Extras[name] = value;
    public void UpdateBannerPosition(string adUnitId, AdViewPosition position) => MoveView(adUnitId, AdFormat.Banner, position);
    public void ShowBanner(string adUnitId) => SetViewWanted(adUnitId, AdFormat.Banner, true);
    public void HideBanner(string adUnitId) => SetViewWanted(adUnitId, AdFormat.Banner, false);

    public void CreateMRec(string adUnitId, AdViewPosition position) => CreateView(adUnitId, AdFormat.MRec, position);
    public void UpdateMRecPosition(string adUnitId, AdViewPosition position) => MoveView(adUnitId, AdFormat.MRec, position);
    public void ShowMRec(string adUnitId) => SetViewWanted(adUnitId, AdFormat.MRec, true);
    public void HideMRec(string adUnitId) => SetViewWanted(adUnitId, AdFormat.MRec, false);

    public bool IsViewVisible(string adUnitId) => _views.TryGetValue(adUnitId ?? "", out var v) && v.ActiveSelf;
    public AdViewPosition? ViewPosition(string adUnitId) => _units.TryGetValue(adUnitId ?? "", out var u) ? u.Position : null;
    public Color? ViewBackground(string adUnitId) => _units.TryGetValue(adUnitId ?? "", out var u) ? u.Background : null;
    public string? ViewExtra(string adUnitId, string name) =>
        _units.TryGetValue(adUnitId ?? "", out var u) && u.Extras.TryGetValue(name, out var v) ? v : null;

    private void CreateView(string adUnitId, AdFormat format, AdViewPosition position)
    {
        if (string.IsNullOrEmpty(adUnitId)) throw new ArgumentException("an ad unit id is needed", nameof(adUnitId));
        var u = UnitFor(adUnitId, format);
        u.Position = position;
        _loadCounts[adUnitId] = _loadCounts.GetValueOrDefault(adUnitId) + 1;
        if (u.State == UnitState.Idle) StartLoad(u, LoadDelay);
    }

    private Unit ViewUnit(string adUnitId, AdFormat format) =>
        _units.TryGetValue(adUnitId ?? "", out var u) && u.Format == format
            ? u
            : throw new InvalidOperationException($"no {format} view was created for unit '{adUnitId}'");

    private void MoveView(string adUnitId, AdFormat format, AdViewPosition position)
    {
        var u = ViewUnit(adUnitId, format);
        u.Position = position;
        RefreshView(u);
    }

    private void SetViewWanted(string adUnitId, AdFormat format, bool wanted)
    {
        var u = ViewUnit(adUnitId, format);
        u.ViewWanted = wanted;
        RefreshView(u);
    }

    // ---- Shared ---------------------------------------------------------------------------------------

    private Unit UnitFor(string id, AdFormat format)
    {
        if (_units.TryGetValue(id, out var u))
        {
            if (u.Format != format) throw new InvalidOperationException($"ad unit '{id}' is a {u.Format} unit, not {format}");
            return u;
        }
        return _units[id] = new Unit(id, format);
    }

    private AdUnitEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.Banner => Banner,
        _ => MRec,
    };

    /// <summary>Runs at the next frame's update, as SDK callbacks arrive.</summary>
    private void Later(Action a) => _due.Add(a);

    private void RunDue()
    {
        if (_due.Count == 0) return;
        var batch = _due.ToArray();
        _due.Clear();
        foreach (var a in batch)
        {
            // One failing handler must not swallow the callbacks after it.
            try { a(); }
            catch (Exception e) { Log.Error("HouseAdNetwork: an ad callback threw", e); }
        }
    }
}
