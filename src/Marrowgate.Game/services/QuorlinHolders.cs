using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Services;

/// <summary>Keeps the social layer's single instance for the run.</summary>
public class QuorlinSocial : Behaviour
{
    private static readonly EngineSlot<QuorlinSocial> Stored = new();

    /// <summary>The live instance of the running engine (none in a new engine).</summary>
    public static QuorlinSocial? _instance { get => PublisherStatics.LiveIn(Stored.Value); set => Stored.Value = value; }

    protected override void OnCreate()
    {
        if (_instance is { } first && first != this) { Destroy(this); return; }
        _instance = this;
        SceneObject.Root.KeepAcrossLoads();
    }

    protected override void OnDestroyed() { Stored.Release(this); }
}

/// <summary>Keeps the tracking-permission question's single instance (there is no such question on the desktop).</summary>
public class QuorlinAppTrackingTransparency : Behaviour
{
    private static readonly EngineSlot<QuorlinAppTrackingTransparency> Stored = new();

    /// <summary>The live instance of the running engine (none in a new engine).</summary>
    public static QuorlinAppTrackingTransparency? _instance { get => PublisherStatics.LiveIn(Stored.Value); set => Stored.Value = value; }

    protected override void OnCreate()
    {
        if (_instance is { } first && first != this) { Destroy(this); return; }
        _instance = this;
        SceneObject.Root.KeepAcrossLoads();
    }

    protected override void OnDestroyed() { Stored.Release(this); }
}

/// <summary>Keeps one object for the run; a duplicate destroys its whole object.</summary>
public class InterBehaviour : Behaviour
{
    private static readonly EngineSlot<InterBehaviour> Stored = new();

    public static InterBehaviour? Instance { get => PublisherStatics.LiveIn(Stored.Value); set => Stored.Value = value; }

    protected override void OnCreate()
    {
        if (Instance is { } first && first != this)
        {
            Engine.DestroyNow(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.Root.KeepAcrossLoads();
    }

    protected override void OnDestroyed() { Stored.Release(this); }
}

/// <summary>Push messaging: tokens and messages are only logged (never the token itself).</summary>
public class FCM : Behaviour
{
    protected override void OnStart()
    {
        if (PushStandIn.Current is not { } push) return;
        push.TokenReceived += _ => Log.Info("Received Registration Token: ");
        push.MessageReceived += (from, _) => Log.Info("Received a new message from: " + OneLine(from));
    }

    // The sender comes from outside: one line of at most 200 characters in the log.
    private static string OneLine(string? s)
    {
        s ??= "";
        var clean = new string(s.Take(200).Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return s.Length > 200 ? clean + "…" : clean;
    }
}

/// <summary>The vibration switch of the settings page (nothing reads it yet).</summary>
public class HapticController : Behaviour
{
    public bool IsEnable { get; set; } = true;

    public void ToggleVibrations() => IsEnable = !IsEnable;
}

/// <summary>
/// The settings page's audio switch: it pauses the game's audio and resumes it, through the
/// engine's global audio pause, so it never fights the pause screens over the volume.
/// </summary>
public class AudioController : Behaviour
{
    /// <summary>Whether the switch has the game's audio paused (the engine's global pause).</summary>
    public static bool IsAudioPaused
    {
        get => Engine.CurrentOrNull?.Audio.Paused ?? false;
        set { if (Engine.CurrentOrNull is { } e) e.Audio.Paused = value; }
    }

    public void ToggleAudio() => Engine.Audio.Paused = !Engine.Audio.Paused;
}

/// <summary>A cross-promotion card: the first advert of its list is shown on request.</summary>
public class CrossPromotion : Behaviour
{
    public SceneObject[] AdsArray = [];

    public void CallCrossPromoAd()
    {
        if (AdsArray is not { Length: > 0 } || AdsArray[0] is not { } first)
        {
            Log.Warning($"CrossPromotion on '{SceneObject.Path}': AdsArray is empty; nothing to show");
            return;
        }
        first.SetActive(true);
    }

    /// <summary>The card's close control: hides the advert the call showed.</summary>
    public void CloseCrossPromoAd()
    {
        if (AdsArray is { Length: > 0 } && AdsArray[0] is { } first) first.SetActive(false);
    }
}

/// <summary>Opens the ad network's mediation debugger; only in development builds (elsewhere its object goes).</summary>
public class DebuggerHelper : Behaviour
{
    protected override void OnCreate()
    {
        if (!Engine.App.IsDevelopmentBuild) Destroy(SceneObject);
    }

    public void OpenDebugger() => HouseAdNetwork.Current?.ShowMediationDebugger();
}
