/*
 * Shows a consent dialog and a thumbnail ad card, and records the calls made to it as JSON lines.
 * Start logs the call and opens the dialog; its two buttons lead to Choose, which stores the
 * answer, takes the dialog down and raises ChoiceMade. The thumbnail has its own show and hide
 * pair and does not depend on Start or on the answer. Both hang from one canvas under this
 * component's object, and the instance slot lets callers reach the live component through Current.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Publisher;

/// <summary>
/// The consent SDK with its thumbnail ads, stood in for: its own consent dialog (accept or
/// decline) reports the player's choice to the callback receiver; a thumbnail ad is a small
/// house card in the bottom-left corner. Calls are recorded as JSON lines ("consent_sdk.jsonl").
/// </summary>
public sealed class ConsentSdkStandIn : Behaviour
{
    /// <summary>The object name the SDK sends its callbacks to.</summary>
    public const string CallbackObjectName = "ConsentSdkCallbacks";

    private static readonly EngineSlot<ConsentSdkStandIn> Instance = new();
    private SceneObject? _dialog;
    private SceneObject? _thumbnail;

    /// <summary>
    /// A destroyed holder reads as null, so a later component can take the slot in OnCreate.
    /// </summary>
    public static ConsentSdkStandIn? Current =>
        Instance.Value is { IsDestroyed: false } i ? i : null;

    public JsonLines Lines { get; private set; } = new(null, null);
    public bool IsStarted { get; private set; }
    /// <summary>
    /// Null until the first answer. A further Start does not reset it, so the earlier answer stands
    /// until Choose runs again.
    /// </summary>
    public bool? Choice { get; private set; }
    public bool IsDialogShowing => _dialog is { IsDestroyed: false, ActiveSelf: true };
    public bool IsThumbnailShowing => _thumbnail is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The player's choice on the SDK's dialog: true when accepted.</summary>
    public event Action<bool>? ChoiceMade;

    protected override void OnCreate()
    {
        // With another live instance present, this one leaves the slot alone and keeps its initial
        // Lines, built without a path.
        if (Current is not null) return;
        Instance.Value = this;
        Lines = new JsonLines(Path.Combine(Engine.DataPath, AnalyticsStandIns.FolderName, "consent_sdk.jsonl"), Log);
    }

    protected override void OnDestroyed()
    {
        Instance.Release(this);
    }

    /// <summary>Starts the SDK with its asset keys (only whether they are set is kept) and shows its consent dialog.</summary>
    public void Start(string? androidAssetKey, string? iosAssetKey)
    {
        IsStarted = true;
        Lines.Append(w =>
        {
            w.WriteString("call", "start");
            w.WriteBoolean("androidKeySet", !string.IsNullOrEmpty(androidAssetKey));
            w.WriteBoolean("iosKeySet", !string.IsNullOrEmpty(iosAssetKey));
        });
        ShowDialog();
    }

    /// <summary>The dialog's buttons call this.</summary>
    public void Choose(bool accepted)
    {
        Choice = accepted;
        Lines.Append(w => { w.WriteString("call", "choice"); w.WriteBoolean("accepted", accepted); });
        if (_dialog is not null) { _dialog.SetActive(false); Engine.Destroy(_dialog); } // its button may be mid-click
        // Cleared before the event: a handler may call Start and build a new dialog, whose
        // reference a later clear would lose.
        _dialog = null;
        // Runs inside the button's click, not a frame later, and Choice already holds the answer.
        ChoiceMade?.Invoke(accepted);
    }

    public void ShowThumbnailAd()
    {
        // Logged ahead of the check, so a repeated request is recorded even though the card
        // already up is kept.
        Lines.Append(w => w.WriteString("call", "thumbnail"));
        if (IsThumbnailShowing) return;
        var canvas = CanvasRoot();
        _thumbnail = canvas.CreateChild("Thumbnail Ad");
        // Anchors and pivot at zero pin the card's lower-left corner 16 units in from both edges,
        // so it spans 16 to 196 across and 16 to 136 up.
        _thumbnail.Add<UiRect>(r => { r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero; r.AnchoredPosition = new Vector2(16, 16); r.SizeDelta = new Vector2(180, 120); });
        var face = _thumbnail.Add<Image>(i => i.Color = new Color(0.55f, 0.35f, 0.75f));
        _thumbnail.Add<Button>(b => { b.TargetGraphic = face; b.OnClick.AddListener(HideThumbnailAd); });
        Caption(_thumbnail, "THUMBNAIL\n(tap to close)", 18);
    }

    public void HideThumbnailAd()
    {
        if (_thumbnail is not null) { _thumbnail.SetActive(false); Engine.Destroy(_thumbnail); }
        _thumbnail = null;
    }

    private void ShowDialog()
    {
        if (IsDialogShowing) return;
        var canvas = CanvasRoot();
        _dialog = canvas.CreateChild("Consent Dialog");
        _dialog.Add<UiRect>().Stretch();
        _dialog.Add<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.85f)); // holds the pointer
        var card = _dialog.CreateChild("Card");
        card.Add<UiRect>(r => r.SizeDelta = new Vector2(620, 300));
        card.Add<Image>(i => i.Color = new Color(0.92f, 0.92f, 0.95f));
        var text = card.CreateChild("Text");
        text.Add<UiRect>(r => { r.AnchoredPosition = new Vector2(0, 60); r.SizeDelta = new Vector2(580, 120); });
        text.Add<TextLabel>(t =>
        {
            t.Text = "May we and our partners use data to show ads that suit you?";
            t.FontSize = 22;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Color(0.1f, 0.1f, 0.12f);
            t.RaycastTarget = false;
        });
        // The button centres are 300 apart and each button is 240 wide, which leaves a gap of 60
        // and fits 540 into the card's 620.
        ChoiceButton(card, "Decline", new Vector2(-150, -90), new Color(0.6f, 0.6f, 0.65f), false);
        ChoiceButton(card, "Accept", new Vector2(150, -90), new Color(0.25f, 0.6f, 0.35f), true);
    }

    private void ChoiceButton(SceneObject card, string label, Vector2 at, Color color, bool accept)
    {
        var b = card.CreateChild(label);
        b.Add<UiRect>(r => { r.AnchoredPosition = at; r.SizeDelta = new Vector2(240, 56); });
        var face = b.Add<Image>(i => i.Color = color);
        b.Add<Button>(btn => { btn.TargetGraphic = face; btn.OnClick.AddListener(() => Choose(accept)); });
        Caption(b, label, 22);
    }

    /// <summary>
    /// The label stretches over its parent but is no raycast target, so a tap on the words reaches
    /// the button beneath.
    /// </summary>
    private static void Caption(SceneObject parent, string text, float size)
    {
        var c = parent.CreateChild("Caption");
        c.Add<UiRect>().Stretch();
        c.Add<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Alignment = TextAlignment.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });
    }

    /// <summary>
    /// Finds the canvas by name or creates it, so dialog and thumbnail share one; both strings must
    /// match or each call would add another.
    /// </summary>
    private SceneObject CanvasRoot()
    {
        var existing = SceneObject.FindChild("Consent SDK");
        if (existing is not null) return existing;
        var canvas = SceneObject.CreateChild("Consent SDK");
        // Below the house ads' canvas order of 1000, so a full-screen house ad covers this dialog.
        canvas.Add<Canvas>(c => c.SortOrder = 950);
        return canvas;
    }
}
