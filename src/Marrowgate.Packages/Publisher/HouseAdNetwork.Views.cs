using System.Globalization;
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Packages.Publisher;

// What the house ads look like: drawn on a canvas of their own above the game's.
public sealed partial class HouseAdNetwork
{
    public const int CanvasSortOrder = 1000;
    public static readonly Vector2 BannerSize = new(468f, 60f);
    public static readonly Vector2 MRecSize = new(300f, 250f);

    /// <summary>
    /// Views by unit id. They are kept and hidden between showings, so each unit has at most one.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _views = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays null on a component that did not become the live network; ads then hang directly under
    /// its own object.
    /// </summary>
    private SceneObject? _canvas;
    private SceneObject? _fullScreen;
    /// <summary>
    /// Set as soon as a show is accepted, before the ad is displayed, so it already blocks other
    /// shows. The members that act on a displayed ad therefore also check for the Showing state.
    /// </summary>
    private Unit? _showing;
    private TextLabel? _countdown;
    private TextLabel? _closeCaption;
    private float _rewardLeft;
    private bool _rewardGiven;

    /// <summary>The id of the full-screen ad on screen, or null.</summary>
    public string? ShowingUnit => _showing is { State: UnitState.Showing } u ? u.Id : null;

    /// <summary>The full-screen ad's layer (it covers the screen and takes every click), or null.</summary>
    public SceneObject? FullScreenView => _fullScreen;

    /// <summary>Real seconds the rewarded video still plays before its reward; 0 otherwise.</summary>
    public float RewardSecondsLeft => _showing?.Format == AdFormat.Rewarded && !_rewardGiven ? MathF.Max(0f, _rewardLeft) : 0f;

    /// <summary>The ads' canvas is laid out for this size and follows the window's width.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    private void BuildCanvas()
    {
        _canvas = SceneObject.CreateChild("House Ads");
        // Pixels a unit set here from the window's width alone: a game's own UI scale (which works on
        // the reference resolution) leaves the ads their size, so the banner's strip is known.
        _canvas.Add<Canvas>(c => { c.SortOrder = CanvasSortOrder; c.ScaleMode = CanvasScaleMode.ConstantPixelSize; });
        FollowWindow();
    }

    private void FollowWindow()
    {
        if (_canvas?.Get<Canvas>() is { } c) c.ScaleFactor = MathF.Max(1e-3f, Engine.Rendering.Screen.Width / ReferenceResolution.X);
    }

    /// <summary>
    /// Where the banner sits in its default top-right place, in window pixels (upper left, y down),
    /// for a window of that width: the strip a game keeps its own controls out of.
    /// </summary>
    public static Rect TopRightBannerStrip(float screenWidth)
    {
        float s = screenWidth / ReferenceResolution.X;
        return new Rect(screenWidth - BannerSize.X * s, 0f, BannerSize.X * s, BannerSize.Y * s);
    }

    /// <summary>Closes the full-screen ad as its close control does: the unit reports hidden.</summary>
    public void CloseFullScreen()
    {
        // Does nothing between the accepted show and its display, when the unit is still
        // ShowAsked.
        if (_showing is not { State: UnitState.Showing } u) return;
        // Clearing this frees the screen for another ad at once, before the hidden callback runs.
        // It also stops the countdown, so a rewarded video closed early grants nothing.
        _showing = null;
        _countdown = _closeCaption = null;
        // Hidden now, destroyed at the end of the frame: the close control may be mid-click.
        if (_fullScreen is not null) { _fullScreen.SetActive(false); Engine.Destroy(_fullScreen); }
        _fullScreen = null;
        // The ad is used up: the unit must be loaded again before it can be shown again.
        u.State = UnitState.Idle;
        var events = EventsOf(u.Format);
        Later(() => events.RaiseHidden(u.Id));
    }

    /// <summary>A tap on the advert itself.</summary>
    public void ClickFullScreen()
    {
        if (_showing is not { State: UnitState.Showing } u) return;
        var events = EventsOf(u.Format);
        Later(() => events.RaiseClicked(u.Id));
    }

    /// <summary>
    /// Called at each update just before RunDue, so a reward queued here is delivered in the same
    /// update.
    /// </summary>
    private void StepFullScreen(float realDelta)
    {
        if (_showing is not { Format: AdFormat.Rewarded, State: UnitState.Showing } u || _rewardGiven) return;
        _rewardLeft -= realDelta;
        if (_rewardLeft > 0f)
        {
            // Rounding up makes 4.98 s read 5 and 0.4 s read 1; zero is not displayed, because at
            // zero or below the reward is granted instead.
            if (_countdown is not null)
                _countdown.Text = "Reward in " + MathF.Ceiling(_rewardLeft).ToString(CultureInfo.InvariantCulture) + " s";
            return;
        }
        // Makes the reward a one-time event: the check at the top returns from now on, though the
        // ad stays up until closed.
        _rewardGiven = true;
        if (_countdown is not null) _countdown.Text = "Reward granted";
        if (_closeCaption is not null) _closeCaption.Text = "Close";
        Later(() => Rewarded.RaiseRewardReceived(u.Id));
    }

    private void OpenFullScreen(Unit u)
    {
        _rewardGiven = false;
        _rewardLeft = RewardSeconds;
        bool rewarded = u.Format == AdFormat.Rewarded;

        var layer = _fullScreen = (_canvas ?? SceneObject).CreateChild(rewarded ? "Rewarded Video" : "Interstitial");
        layer.Add<UiRect>().Stretch();
        layer.Add<PointerPanel>(); // its Close is clicked: the cursor comes free
        // The backdrop takes every pointer event: nothing under the ad can be clicked.
        layer.Add<Image>(i => { i.Color = new Color(0.02f, 0.03f, 0.05f, 0.92f); i.RaycastTarget = true; });

        var card = layer.CreateChild("Advert");
        Box(card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 400f));
        var face = card.Add<Image>(i => i.Color = rewarded ? new Color(0.16f, 0.36f, 0.62f) : new Color(0.62f, 0.28f, 0.14f));
        card.Add<Button>(b => { b.TargetGraphic = face; b.OnClick.AddListener(ClickFullScreen); });
        Label(card, "Title", new Vector2(0f, 120f), new Vector2(680f, 60f), rewarded ? "HOUSE VIDEO" : "HOUSE AD", 44f, TextAlignment.MiddleCenter);
        Label(card, "Body", new Vector2(0f, 30f), new Vector2(680f, 80f),
            rewarded ? "Watch to the end for your reward." : "An advert of our own. Close it to go on.", 24f, TextAlignment.MiddleCenter);
        if (rewarded)
            _countdown = Label(card, "Countdown", new Vector2(0f, -80f), new Vector2(680f, 50f),
                "Reward in " + MathF.Ceiling(RewardSeconds).ToString(CultureInfo.InvariantCulture) + " s", 30f, TextAlignment.MiddleCenter);

        // The close control carries its keys inside it, under the caption, as every control does.
        var close = layer.CreateChild("Close");
        Box(close, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(200f, 92f));
        var closeFace = close.Add<Image>(i => i.Color = new Color(0.95f, 0.95f, 0.95f, 0.95f));
        close.Add<Button>(b => { b.TargetGraphic = closeFace; b.OnClick.AddListener(CloseFullScreen); });
        _closeCaption = Label(close, "Caption", new Vector2(0f, 14f), new Vector2(190f, 56f), rewarded ? "Skip" : "Close", 30f,
            TextAlignment.MiddleCenter, new Color(0.1f, 0.1f, 0.1f));
        Label(close, "Key", new Vector2(0f, -28f), new Vector2(190f, 26f), CloseKeys(), 16f,
            TextAlignment.MiddleCenter, new Color(0.3f, 0.3f, 0.35f));
    }

    /// <summary>The keys that close a full-screen ad, as bound now: confirm, pause, the pad's B.</summary>
    private string CloseKeys()
    {
        var keys = new List<string>();
        foreach (var id in new[] { Platform.Input.ActionMap.Confirm, Platform.Input.ActionMap.Pause })
            if (Engine.Input.Actions.Find(id) is { } a && a.Keys[0] != Platform.Input.Key.None) keys.Add(Platform.Input.ActionMap.Label(a.Keys[0]));
        keys.Add("pad B");
        return string.Join(" / ", keys);
    }

    private void RefreshView(Unit u)
    {
        // A view asked for before its ad has loaded stays hidden; FinishLoad calls here again once
        // the unit is ready.
        bool visible = u.ViewWanted && u.State == UnitState.Ready;
        if (!_views.TryGetValue(u.Id, out var view))
        {
            if (!visible) return;
            view = _views[u.Id] = BuildView(u);
        }
        // Placing at each refresh is what applies a new position or background, since the setters
        // only store them in the unit.
        PlaceView(view, u);
        // Must be worked out before SetActive. Only a change from hidden to visible counts as an
        // impression: moving a visible banner earns nothing, while hiding and showing it again
        // reports revenue a second time.
        bool appeared = visible && !view.ActiveSelf;
        view.SetActive(visible);
        if (appeared)
        {
            var format = u.Format == AdFormat.Banner ? AdRevenueEvents.Format.Banner : AdRevenueEvents.Format.MRec;
            var info = new AdInfo(u.Id, RevenuePerImpression, NetworkName, "");
            Later(() => Revenue.Raise(format, info));
        }
    }

    private SceneObject BuildView(Unit u)
    {
        bool banner = u.Format == AdFormat.Banner;
        var row = (_canvas ?? SceneObject).CreateChild(banner ? "Banner" : "MREC");
        row.Add<UiRect>();
        // The strip can span the whole screen width, so it lets the pointer through beside the
        // advert.
        row.Add<Image>(i => i.RaycastTarget = false); // the background strip, coloured by the unit
        var ad = row.CreateChild("Advert");
        ad.Add<UiRect>();
        var face = ad.Add<Image>(i => i.Color = banner ? new Color(0.98f, 0.78f, 0.2f) : new Color(0.3f, 0.7f, 0.45f));
        var events = EventsOf(u.Format);
        ad.Add<Button>(b => { b.TargetGraphic = face; b.OnClick.AddListener(() => Later(() => events.RaiseClicked(u.Id))); });
        var text = ad.CreateChild("Caption");
        text.Add<UiRect>().Stretch();
        text.Add<TextLabel>(t =>
        {
            t.Text = banner ? "House banner: tap for more" : "HOUSE AD\nTap for more";
            t.FontSize = banner ? 22f : 28f;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Color(0.1f, 0.08f, 0.05f);
            t.RaycastTarget = false;
        });
        // RefreshView relies on this: a row that began active would not count as having appeared,
        // and its first impression would go unreported.
        row.SetActive(false); // shown by the refresh that built it
        return row;
    }

    private static void PlaceView(SceneObject row, Unit u)
    {
        var size = u.Format == AdFormat.Banner ? BannerSize : MRecSize;
        var anchor = AnchorOf(u.Position);
        var rowRect = row.Get<UiRect>()!;
        var strip = row.Get<Image>()!;
        strip.Color = u.Background;
        // With a visible colour the row's anchors run from 0 to 1 across, so a width delta of 0
        // means the full width. At BottomCenter that gives a strip 60 units high along the bottom
        // edge. The default background has zero alpha and takes the other branch.
        if (u.Format == AdFormat.Banner && u.Background.A > 0f)
        {
            // A coloured background spans the screen's width behind the banner.
            rowRect.SetAnchors(new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y));
            rowRect.Pivot = new Vector2(0.5f, anchor.Y);
            rowRect.AnchoredPosition = Vector2.Zero;
            rowRect.SizeDelta = new Vector2(0f, size.Y);
        }
        else
        {
            rowRect.SetAnchors(anchor, anchor);
            rowRect.Pivot = anchor;
            rowRect.AnchoredPosition = Vector2.Zero;
            rowRect.SizeDelta = size;
        }
        // Found by the name BuildView gives it; the two must stay the same. Using the same anchor
        // inside the row keeps a TopLeft banner at the left end of a full-width strip.
        var adRect = row.FindChild("Advert")!.Get<UiRect>()!;
        adRect.SetAnchors(anchor, anchor);
        adRect.Pivot = anchor;
        adRect.AnchoredPosition = Vector2.Zero;
        adRect.SizeDelta = size;
    }

    /// <summary>The anchor (and pivot) of a position, in canvas fractions with y up.</summary>
    public static Vector2 AnchorOf(AdViewPosition p) => p switch
    {
        AdViewPosition.TopLeft => new(0f, 1f),
        AdViewPosition.TopCenter => new(0.5f, 1f),
        AdViewPosition.TopRight => new(1f, 1f),
        AdViewPosition.Centered => new(0.5f, 0.5f),
        AdViewPosition.CenterLeft => new(0f, 0.5f),
        AdViewPosition.CenterRight => new(1f, 0.5f),
        AdViewPosition.BottomLeft => new(0f, 0f),
        AdViewPosition.BottomCenter => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    private static void Box(SceneObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) =>
        o.Add<UiRect>(r =>
        {
            r.SetAnchors(anchorMin, anchorMax);
            // With a single anchor point the pivot follows it, so the offset is measured from that
            // corner or centre to the same point of the box.
            r.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });

    /// <summary>
    /// The position is an offset from the parent's centre, and a null colour gives white. Labels
    /// ignore the pointer, so a tap on the text reaches the button behind it.
    /// </summary>
    private static TextLabel Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize,
        TextAlignment alignment, Color? color = null)
    {
        var o = parent.CreateChild(name);
        Box(o, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return o.Add<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            t.Color = color ?? Color.White;
            t.RaycastTarget = false;
        });
    }
}
