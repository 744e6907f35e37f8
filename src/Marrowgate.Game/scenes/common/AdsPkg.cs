/*
 * Assembles the publisher side of the game in code: the run-long object with its ad, analytics and
 * consent behaviours, the consent canvas, and a settings column. Build makes the canvas if none is
 * live, then the object; AdsPkg.OnCreate then either claims the per-engine Instance slot and
 * resets the shared publisher state, or destroys its object as a duplicate. Buttons and toggles
 * are wired through OperationBinding, which names a target object, a behaviour and an operation,
 * so each behaviour must sit on the object its bindings name. ServicesSettingsCaptions keeps the
 * two switch captions current, and the small helpers at the end share one centred layout
 * convention.
 */
using System.Numerics;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// The publisher object of the first scene: the house-ad, analytics and remote-configuration
/// stand-ins, the manager (start-up, consent, per-frame step) and the ad host (reload waits),
/// beside the consent canvas. It lives for the whole run; a second one (the first scene entered
/// again) destroys its whole object on creation.
/// </summary>
public sealed class AdsPkg : Behaviour
{
    public const string ObjectName = "AdsPkg";
    public const string ConsentObjectName = "QuorlinGdpr";
    public const string PrivacyPolicyAddress = "https://marrowgate.example/privacy";

    // House units of the stand-in network (the shipped settings name them).
    public const string InterstitialUnit = QuorlinSettings.InterstitialUnit;
    public const string StaticInterstitialUnit = QuorlinSettings.StaticInterstitialUnit;
    public const string RewardedUnit = QuorlinSettings.RewardedUnit;
    public const string BannerUnit = QuorlinSettings.BannerUnit;
    public const string MRecUnit = QuorlinSettings.MRecUnit;

    /// <summary>
    /// May still hold an object that has been destroyed; readers go through instance, which turns
    /// such a reference into null so that a new publisher object can take the slot.
    /// </summary>
    private static readonly EngineSlot<AdsPkg> Instance = new();

    /// <summary>The live publisher object of the current engine, or null.</summary>
    public static AdsPkg? instance => Instance.Value is { IsDestroyed: false } i ? i : null;

    /// <summary>Builds the publisher object and the consent canvas in <paramref name="scene"/>; called by the first scene.</summary>
    public static SceneObject Build(Scene scene)
    {
        if (QuorlinGdpr.Live is null) BuildConsentCanvas(scene); // the first scene's canvas stays for the run
        var o = scene.CreateObject(ObjectName);
        o.Add<AdsPkg>();
        o.Add<AnalyticsStandIns>();
        o.Add<HouseAdNetwork>();
        o.Add<RemoteConfigStandIn>();
        o.Add<SocialStandIn>();
        o.Add<PushStandIn>();
        o.Add<ConsentSdkStandIn>();
        o.Add<QuorlinManager>();
        o.Add<QuorlinAds>();
        o.Add<QuorlinAdjustMaxEvent>();
        o.Add<QuorlinFirebaseMaxEvent>();
        o.Add<QuorlinSocial>();
        o.Add<QuorlinAppTrackingTransparency>();
        o.Add<InterBehaviour>();
        o.Add<FCM>();
        o.CreateChild("Debugger").Add<DebuggerHelper>(); // its object goes outside development builds
        return o;
    }

    /// <summary>
    /// Decides which publisher object survives. The order matters: the duplicate check comes before
    /// the slot is written, the object is kept across loads and the static state is reset, so a
    /// second object leaves the first one's registration and pending ad state untouched.
    /// </summary>
    protected override void OnCreate()
    {
        if (instance is { } first && first != this)
        {
            // The whole object goes, not just this behaviour, because the manager, the ad host and
            // the other behaviours added beside it would otherwise run twice.
            Engine.DestroyNow(SceneObject);
            return;
        }
        Instance.Value = this;
        SceneObject.KeepAcrossLoads();
        // A fresh run: nothing pending from an engine before this one.
        QuorlinMax.ResetState();
        QuorlinManager.ResetRemoteFlags();
        // Looked up by type so that an engine gets one shutdown system, even if a later publisher
        // object registers after the first was destroyed.
        if (!Engine.Systems.OfType<PublisherShutdown>().Any()) Engine.AddSystem(new PublisherShutdown());
    }

    /// <summary>When the engine goes away, so does the run's publisher state.</summary>
    private sealed class PublisherShutdown : EngineSystem
    {
        /// <summary>
        /// Clears both the ad state and the remote flags, whereas OnDestroyed clears only the ad
        /// state; OnCreate resets both again for the next publisher object.
        /// </summary>
        protected override void Shutdown()
        {
            QuorlinMax.ResetState();
            QuorlinManager.ResetRemoteFlags();
        }
    }

    protected override void OnDestroyed()
    {
        // A duplicate destroyed in OnCreate never took the slot, so it leaves here without wiping
        // the live object's state. The comparison uses the raw slot because instance gives null
        // for an object already marked destroyed.
        if (Instance.Value != this) return;
        Instance.Value = null;
        QuorlinMax.ResetState();
    }

    // ---- The consent canvas ----------------------------------------------------------------------

    private static void BuildConsentCanvas(Scene scene)
    {
        var root = scene.CreateObject(ConsentObjectName);
        root.Add<Canvas>(c => c.SortOrder = 900);
        var host = root.Add<QuorlinGdpr>();

        var panel = root.CreateChild("GDPR Panel");
        // Hidden before anything is added to it. This method never shows it; the host gets its
        // handle on the panel through GDPRpanel below.
        panel.SetActive(false);
        panel.Add<PointerPanel>();
        host.GDPRpanel = panel;
        panel.Add<UiRect>().Stretch();
        panel.Add<Image>(i => i.Color = new Color(0.03f, 0.04f, 0.07f, 0.94f)); // holds the pointer
        // Sits on the panel rather than the root because the toggle and accept bindings below name
        // the panel as the object that carries GPDRpanelManager.
        var manager = panel.Add<GPDRpanelManager>();

        var card = panel.CreateChild("Card");
        Box(card, Vector2.Zero, new Vector2(760, 540));
        card.Add<Image>(i => i.Color = new Color(0.13f, 0.16f, 0.22f));
        Text(card, "Title", new Vector2(0, 220), new Vector2(700, 48), "Your privacy", 36, TextAlignment.MiddleCenter);
        Text(card, "Body", new Vector2(0, 150), new Vector2(700, 70),
            "We and our partners show ads and measure how the game is played.\nTick all three boxes to go on.", 20, TextAlignment.MiddleCenter);

        string[] boxes = ["I am 16 or older", "I accept the privacy policy", "I agree to ads and measurement"];
        for (int i = 0; i < boxes.Length; i++)
        {
            var row = card.CreateChild($"Box {i + 1}");
            // Rows step down by 64 from y = 60, giving 60, -4 and -68; at 48 high that leaves a
            // gap of 16, and the last row ends at -92, above the buttons whose top edge is at
            // -150.
            Box(row, new Vector2(0, 60 - i * 64), new Vector2(560, 48));
            var face = row.Add<Image>(img => img.Color = new Color(0.2f, 0.24f, 0.32f));
            var tick = row.CreateChild("Tick");
            Box(tick, new Vector2(-250, 0), new Vector2(36, 36));
            tick.Add<Image>(img => img.Color = new Color(0.92f, 0.92f, 0.92f));
            var mark = tick.CreateChild("Mark");
            Box(mark, Vector2.Zero, new Vector2(22, 22));
            // The mark takes no pointer hits, so a press on it reaches the graphics behind it and
            // still counts for the row.
            var check = mark.Add<Image>(img => { img.Color = new Color(0.2f, 0.75f, 0.35f); img.RaycastTarget = false; });
            row.Add<Toggle>(t =>
            {
                t.TargetGraphic = face;
                t.Checkmark = check;
                // Bound on all three rows to the same operation, so CheckToggle hears of a change
                // to any box.
                t.OnValueChanged.ValueBindings.Add(new OperationBinding(panel, nameof(GPDRpanelManager), nameof(GPDRpanelManager.CheckToggle)));
            });
            Text(row, "Label", new Vector2(30, 0), new Vector2(460, 40), boxes[i], 22, TextAlignment.MiddleLeft);
        }

        var policy = card.CreateChild("Privacy Policy");
        Box(policy, new Vector2(-170, -175), new Vector2(260, 50));
        var policyFace = policy.Add<Image>(img => img.Color = new Color(0.25f, 0.45f, 0.75f));
        policy.Add<UrlButton>(u => u.url = PrivacyPolicyAddress);
        policy.Add<Button>(b =>
        {
            b.TargetGraphic = policyFace;
            b.OnClick.Bindings.Add(new OperationBinding(policy, nameof(UrlButton), nameof(UrlButton.OpenURL)));
        });
        Text(policy, "Caption", Vector2.Zero, new Vector2(260, 50), "Privacy policy", 22, TextAlignment.MiddleCenter);

        var accept = card.CreateChild("Accept");
        Box(accept, new Vector2(170, -175), new Vector2(260, 50));
        var acceptFace = accept.Add<Image>(img => img.Color = GPDRpanelManager.GreyedColor);
        // The manager holds this button so that it can be unlocked later. It starts with the
        // greyed colour and Interactable off together; changing one without the other would make
        // its look disagree with its behaviour.
        manager.PlayButton = accept.Add<Button>(b =>
        {
            b.TargetGraphic = acceptFace;
            b.Interactable = false;
            b.OnClick.Bindings.Add(new OperationBinding(panel, nameof(GPDRpanelManager), nameof(GPDRpanelManager.ValidateGDPR)));
        });
        Text(accept, "Caption", Vector2.Zero, new Vector2(260, 50), "Accept and play", 22, TextAlignment.MiddleCenter, new Color(0.1f, 0.08f, 0.05f));
        Kit.WithAction(manager.PlayButton, Platform.Input.ActionMap.Confirm);
    }

    // ---- The settings page's publisher controls ---------------------------------------------------

    public const string ServicesSettingsName = "Publisher Settings";

    /// <summary>
    /// The publisher controls of a settings page, as one column centred in <paramref name="parent"/>
    /// (a UI object): the two social links, the vibration and sound switches (their captions follow
    /// the state) and a cross-promotion card that opens over the page and closes with its button.
    /// </summary>
    public static SceneObject BuildServicesSettings(SceneObject parent)
    {
        // The behaviours are added to the page itself, not to the buttons, since SettingsButton
        // binds each click to the page. A new row needs its behaviour here as well as a free row
        // number.
        var page = parent.CreateChild(ServicesSettingsName);
        Box(page, Vector2.Zero, new Vector2(420, 420));
        page.Add<SocialButton>();
        var haptics = page.Add<HapticController>();
        page.Add<AudioController>();
        var promo = page.Add<CrossPromotion>();

        SettingsButton(page, "Instagram", 0, "Follow us: photos", nameof(SocialButton), nameof(SocialButton.LinkInsta));
        SettingsButton(page, "Twitter", 1, "Follow us: posts", nameof(SocialButton), nameof(SocialButton.LinkTwitter));
        // The caption is empty here because ServicesSettingsCaptions writes it on its updates; the
        // returned labels are kept for that purpose. The sound row works the same way.
        var vibrations = SettingsButton(page, "Vibrations", 2, "", nameof(HapticController), nameof(HapticController.ToggleVibrations));
        var sound = SettingsButton(page, "Sound", 3, "", nameof(AudioController), nameof(AudioController.ToggleAudio));
        SettingsButton(page, "More Games", 4, "More games from us", nameof(CrossPromotion), nameof(CrossPromotion.CallCrossPromoAd));
        page.Add<ServicesSettingsCaptions>(c => { c.Haptics = haptics; c.Vibrations = vibrations; c.Sound = sound; });

        // The cross-promotion card: hidden until asked for, over the page.
        var card = page.CreateChild("Cross Promotion Card");
        card.SetActive(false);
        Box(card, Vector2.Zero, new Vector2(520, 300));
        card.Add<Image>(i => i.Color = new Color(0.1f, 0.12f, 0.17f)); // opaque: the page below must not show through
        Text(card, "Title", new Vector2(0, 90), new Vector2(480, 44), "More from the Marrowgate team", 28, TextAlignment.MiddleCenter, Kit.Accent);
        Text(card, "Body", new Vector2(0, 20), new Vector2(480, 70), "A new city is on its way.\nWatch this space.", 20, TextAlignment.MiddleCenter);
        var close = card.CreateChild("Close");
        Box(close, new Vector2(0, -100), new Vector2(200, 48));
        var closeFace = close.Add<Image>(i => i.Color = new Color(0.95f, 0.6f, 0.15f));
        close.Add<Button>(b =>
        {
            b.TargetGraphic = closeFace;
            b.OnClick.Bindings.Add(new OperationBinding(page, nameof(CrossPromotion), nameof(CrossPromotion.CloseCrossPromoAd)));
        });
        Text(close, "Caption", Vector2.Zero, new Vector2(200, 48), "Close", 22, TextAlignment.MiddleCenter, new Color(0.1f, 0.08f, 0.05f));
        // CrossPromotion receives the card only through this array, so a card left out of it would
        // stay hidden.
        promo.AdsArray = [card];
        return page;
    }

    /// <summary>
    /// Adds one button to the column and returns its caption label, so that a caller can change the
    /// text later. The behaviour and operation are passed as strings; callers use nameof so that a
    /// rename carries through to the binding.
    /// </summary>
    private static TextLabel SettingsButton(SceneObject page, string name, int row, string caption, string behaviour, string operation)
    {
        var b = page.CreateChild(name);
        // Row 0 is centred at y = 160 and each next row is 72 lower, so row 4 lands at 160 - 288 =
        // -128. With a height of 56 the gap is 16, and the five rows span 188 down to -156, inside
        // the page's 210 either way.
        Box(b, new Vector2(0, 160 - row * 72), new Vector2(380, 56));
        var face = b.Add<Image>(i => i.Color = new Color(0.24f, 0.3f, 0.42f));
        b.Add<Button>(btn =>
        {
            btn.TargetGraphic = face;
            btn.OnClick.Bindings.Add(new OperationBinding(page, behaviour, operation));
        });
        var label = b.CreateChild("Caption");
        Box(label, Vector2.Zero, new Vector2(380, 56));
        return label.Add<TextLabel>(t =>
        {
            t.Text = caption;
            t.FontSize = 22;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Places an object by its centre, measured from its parent's centre with y pointing up.
    /// </summary>
    private static void Box(SceneObject o, Vector2 centre, Vector2 size) =>
        o.Add<UiRect>(r =>
        {
            // Both anchors meet at one point, so SizeDelta is the actual size; with anchors apart
            // it would be added to the parent's stretch instead.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = centre;
            r.SizeDelta = size;
        });

    /// <summary>
    /// The colour is nullable because a Color built from components cannot be a default parameter
    /// value; leaving it out gives white.
    /// </summary>
    private static void Text(SceneObject parent, string name, Vector2 centre, Vector2 size, string text, float fontSize,
        TextAlignment alignment, Color? color = null)
    {
        var o = parent.CreateChild(name);
        Box(o, centre, size);
        o.Add<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            t.Color = color ?? Color.White;
            // Captions lie over their buttons and toggles, so they must let the pointer through
            // for the press to reach the control.
            t.RaycastTarget = false;
        });
    }
}

/// <summary>Keeps the switch captions of the publisher settings in step with what they switch.</summary>
public sealed class ServicesSettingsCaptions : Behaviour
{
    /// <summary>
    /// These three are set by BuildServicesSettings as the behaviour is added; a label left null is
    /// skipped in the update.
    /// </summary>
    public HapticController? Haptics;
    public TextLabel? Vibrations;
    public TextLabel? Sound;

    /// <summary>
    /// Reads the state afresh on each update instead of listening for clicks, so a change made
    /// outside this page shows up too.
    /// </summary>
    protected override void OnUpdate()
    {
        // Only a controller that reports itself disabled gives "off"; with no controller set the
        // caption reads "on".
        if (Vibrations is not null) Vibrations.Text = "Vibrations: " + (Haptics is { IsEnable: false } ? "off" : "on");
        // Follows the engine's paused audio rather than the AudioController, so anything that
        // pauses audio turns this caption to "off".
        if (Sound is not null) Sound.Text = "Sound: " + (Engine.Audio.Paused ? "off" : "on");
    }
}
