using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes;

/// <summary>
/// The small publisher object: it starts the house-ad and analytics stand-ins, configures and
/// loads each ad unit, hosts the reload waits and runs the facade's per-frame step. It lives for
/// the whole run; a second one (the splash scene entered again) destroys itself on creation.
/// </summary>
public sealed class AdsPkg : Behaviour
{
    public const string ObjectName = "AdsPkg";

    // House units of the stand-in network.
    public const string InterstitialUnit = "house-interstitial";
    public const string StaticInterstitialUnit = "house-static-interstitial";
    public const string RewardedUnit = "house-rewarded";
    public const string BannerUnit = "house-banner";
    public const string MRecUnit = "house-mrec";

    private static AdsPkg? _instance;

    /// <summary>The live publisher object of the current engine, or null.</summary>
    public static AdsPkg? instance =>
        _instance is { IsDestroyed: false } i && i.SceneObject.Engine is { } e && e == Engine.CurrentOrNull ? i : null;

    /// <summary>Builds the publisher object in <paramref name="scene"/>; called by the first scene.</summary>
    public static SceneObject Build(Scene scene)
    {
        var o = scene.CreateObject(ObjectName);
        o.Add<AdsPkg>();
        return o;
    }

    protected override void OnCreate()
    {
        if (instance is { } first && first != this)
        {
            Engine.DestroyNow(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.KeepAcrossLoads();

        // A fresh run: nothing pending from an engine before this one.
        QuorlinMax.ResetState();
        QuorlinManager.ResetRemoteFlags();
        QuorlinMax.RetryHost = this;

        SceneObject.Add<AnalyticsStandIns>();
        var network = SceneObject.Add<HouseAdNetwork>();
        AnalyticsStandIns.Current?.Progression.Initialise(null, null);
        AnalyticsStandIns.Current?.EventLog.Initialise();

        network.SetHasUserConsent(true);
        network.SetIsAgeRestrictedUser(false);
        QuorlinMax.Configure("", InterstitialUnit, StaticInterstitialUnit, RewardedUnit, BannerUnit, MRecUnit);
        QuorlinMax.InitializeAds();
    }

    protected override void OnUpdate() => QuorlinMax.Tick(Time.Delta);

    protected override void OnDestroyed()
    {
        if (_instance != this) return;
        _instance = null;
        QuorlinMax.ResetState();
    }
}
