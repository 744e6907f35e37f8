using System.Globalization;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>
/// The publisher layer's manager on the first scene's publisher object, kept for the whole run:
/// it starts the ad SDK, decides consent, starts the analytics and tracking, fetches the three
/// remote flags and drives the facade's per-frame step.
/// </summary>
public class QuorlinManager : Behaviour
{
    private static readonly EngineSlot<QuorlinManager> Stored = new();

    /// <summary>The live instance of the running engine (none in a new engine).</summary>
    public static QuorlinManager? _instance { get => PublisherStatics.LiveIn(Stored.Value); set => Stored.Value = value; }

    /// <summary>The reward pop-up may show.</summary>
    public static bool ShowPopupCG { get => Flags.ShowPopupCG; set => Flags.ShowPopupCG = value; }
    /// <summary>Reward texts may show.</summary>
    public static bool ShowTextReward { get => Flags.ShowTextReward; set => Flags.ShowTextReward = value; }
    /// <summary>The banner sits top-centre on a black strip instead of top-right.</summary>
    public static bool BannerMidBlack { get => Flags.BannerMidBlack; set => Flags.BannerMidBlack = value; }

    // The remote flags of the running engine.
    private sealed class RemoteFlags { public bool ShowPopupCG, ShowTextReward, BannerMidBlack; }
    private static RemoteFlags Flags => EngineLocal<RemoteFlags>.Value;

    public bool forceATT;
    public QuorlinSettings? settings;

    public const string NeedGdprKey = "NeedGDPR";
    public const string GdprAnsweredKey = "GDPRAnswered";

    /// <summary>Back to a fresh run's values.</summary>
    public static void ResetRemoteFlags()
    {
        ShowPopupCG = ShowTextReward = BannerMidBlack = false;
    }

    /// <summary>The live manager of the current engine, or null.</summary>
    public static QuorlinManager? Live => _instance;

    protected override void OnCreate()
    {
        if (Live is { } first && first != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        if (SceneObject.Parent is null) SceneObject.KeepAcrossLoads();
        QuorlinMax.ConfigureFromSettings();
    }

    protected override void OnStart()
    {
        loadRemoteVar();
        settings = QuorlinSettings.Load();
        if (settings.useMax)
        {
            if (HouseAdNetwork.Current is { } network) network.SdkInitialized += MaxIniCallback;
            QuorlinMax.StartSdk();
        }
        FinishTracking();
    }

    protected override void OnUpdate() => QuorlinMax.Tick(Time.Delta);

    protected override void OnDestroyed()
    {
        Stored.Release(this);
    }

    /// <summary>The window was minimised or lost focus: the session ends for the analytics (nothing is sent on resume).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Live == this) QuorlinAnalytics.SendSessionEnd();
    }

    /// <summary>Quitting: the session's end goes, and posts on their way get up to a second to finish.</summary>
    protected override void OnApplicationQuit()
    {
        if (Live != this) return;
        QuorlinAnalytics.SendSessionEnd();
        QuorlinTracking.WaitForPosts(Engine);
    }

    public void loadRemoteVar()
    {
        if (RemoteConfigStandIn.Current is not { } remote)
        {
            Log.Warning("QuorlinManager: no remote configuration; the remote flags stay false");
            return;
        }
        remote.SetDefaults(new Dictionary<string, object> { ["BannerMidBlack"] = 0, ["ShowTextReward"] = 0, ["ShowPopupCG"] = 0 });
        remote.Fetch(FetchComplete);
    }

    public void FinishTracking()
    {
        var s = QuorlinSettings.Load();
        if (AnalyticsStandIns.Current is { } sinks)
        {
            sinks.Progression.Initialise(s.progressionAnalyticsAndroidGameKey, s.progressionAnalyticsAndroidSecretKey);
            sinks.EventLog.Initialise();
        }
        QuorlinTracking.Initialise();
        QuorlinAnalytics.NewDesignEvent("IDs", new Dictionary<string, object>
        {
            ["AdjustID"] = QuorlinDevice.UniqueIdentifier,
            ["MaxID"] = QuorlinDevice.UniqueIdentifier,
        }, 0f);
        if (s.useConsentSdk && s.useConsentSdkGdpr)
        {
            Log.Info("Lunch Thumbnail");
            ConsentSdkStandIn.Current?.ShowThumbnailAd();
        }
        QuorlinFB.Start();
    }

    /// <summary>The ad SDK has started: consent decides whether ads start now, after the panel, or next launch.</summary>
    public void MaxIniCallback(ConsentDialogState state)
    {
        Log.Info("OnSdkInitializedEvent Max");
        if (Prefs.HasKey(NeedGdprKey))
        {
            QuorlinMax.InitializeAds();
            return;
        }
        var network = HouseAdNetwork.Current;
        if (state == ConsentDialogState.DoesNotApply) Prefs.SetInt(NeedGdprKey, 0);
        if (state != ConsentDialogState.Applies)
        {
            network?.SetHasUserConsent(true);
            network?.SetIsAgeRestrictedUser(false);
            network?.SetDoNotSell(true);
            QuorlinMax.InitializeAds();
            return;
        }
        var s = settings ?? QuorlinSettings.Load();
        if (s.useVessaroGdpr)
        {
            Log.Info("Show Vessaro user consent dialog");
            if (QuorlinGdpr.Live is not { } host)
            {
                Log.Warning("QuorlinManager: no consent panel host; ads wait for the next launch");
                return;
            }
            host.ShowGDPR();
            if (GPDRpanelManager.Live is { } panel) panel.ValidateCallback += EndGDPR;
            else Log.Warning("QuorlinManager: the consent panel has no GPDRpanelManager; ads wait for the next launch");
        }
        else if (s.useConsentSdkGdpr)
        {
            Log.Info("Show consent SDK dialog");
            if (Engine.Find(ConsentSdkStandIn.CallbackObjectName) is null)
                Engine.CreateObject(ConsentSdkStandIn.CallbackObjectName).KeepAcrossLoads();
            Prefs.SetInt(NeedGdprKey, 1);
            if (ConsentSdkStandIn.Current is { } consentSdk)
            {
                consentSdk.ChoiceMade += OnConsentSdkChoice;
                consentSdk.Start(s.consentSdkAndroidAssetKey, s.consentSdkIosAssetKey);
            }
            else Log.Warning("QuorlinManager: no consent SDK; ads wait for the next launch");
        }
        else
        {
            Prefs.SetInt(GdprAnsweredKey, 0);
            Prefs.SetInt(NeedGdprKey, 1);
            network?.SetHasUserConsent(false);
            network?.SetIsAgeRestrictedUser(false);
            network?.SetDoNotSell(true);
        }
    }

    /// <summary>The consent SDK's dialog was answered: consent as chosen, and ads start.</summary>
    private void OnConsentSdkChoice(bool accepted)
    {
        if (HouseAdNetwork.Current is { } network)
        {
            network.SetHasUserConsent(accepted);
            network.SetIsAgeRestrictedUser(false);
            network.SetDoNotSell(!accepted);
        }
        QuorlinMax.InitializeAds();
    }

    /// <summary>The player accepted on the consent panel.</summary>
    public void EndGDPR()
    {
        Prefs.SetInt(GdprAnsweredKey, 1);
        Prefs.SetInt(NeedGdprKey, 1);
        Prefs.Flush();
        if (HouseAdNetwork.Current is { } network)
        {
            network.SetHasUserConsent(true);
            network.SetIsAgeRestrictedUser(false);
            network.SetDoNotSell(true);
        }
        QuorlinMax.InitializeAds();
    }

    /// <summary>The remote values are in: each flag is true exactly for a value of 1.</summary>
    public static void FetchComplete()
    {
        var remote = RemoteConfigStandIn.Current;
        var log = Engine.CurrentOrNull?.Log;
        double midBlack = remote?.GetDouble("BannerMidBlack") ?? 0;
        double textReward = remote?.GetDouble("ShowTextReward") ?? 0;
        double popup = remote?.GetDouble("ShowPopupCG") ?? 0;
        BannerMidBlack = midBlack == 1;
        ShowTextReward = textReward == 1;
        ShowPopupCG = popup == 1;
        log?.Error("****BannerMidBlack " + Num(midBlack) + "  " + BannerMidBlack);
        log?.Error("****ShowTextReward " + Num(textReward) + "  " + ShowTextReward);
        log?.Error("****ShowPopupCG " + Num(popup) + "  " + ShowPopupCG);
        QuorlinMax.SetBannerRemote();
    }

    private static string Num(double d) => d.ToString(CultureInfo.InvariantCulture);
}
