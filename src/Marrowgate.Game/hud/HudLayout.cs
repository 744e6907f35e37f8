using System.Numerics;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;
using Rect = Marrowgate.Platform.UI.Rect;

namespace Marrowgate.Game.Hud;

/// <summary>The parts of the screen the HUD is cut into.</summary>
public enum HudRegion
{
    /// <summary>Cash, gems and bars, the call control; the flight's pad list control in its place.</summary>
    TopLeft,
    /// <summary>Below the publisher's banner: pause, camera, video, then the mission clock and gate counter.</summary>
    TopRight,
    /// <summary>Below the top right: a mission's information and reward cards, a shop's prompt.</summary>
    RightMiddle,
    /// <summary>The hero's actions, the pedals, boarding and the flight's moving controls.</summary>
    BottomRight,
    /// <summary>The minimap and its map control, steering, the flight's height and turn controls.</summary>
    BottomLeft,
    /// <summary>Beside the minimap under the top left: the call panel.</summary>
    LeftMiddle,
    /// <summary>Where the right middle is, on its own scale: the video kiosk's tall ladder.</summary>
    Kiosk,
    /// <summary>Above the bottom corners, across the middle: dialogue boxes.</summary>
    Dialogue,
    /// <summary>Bottom middle, above the frame counter: hints, flight keys (a speedometer's place).</summary>
    BottomCentre,
}

/// <summary>
/// Where every piece of the play HUD sits, in one table, for any window size and UI scale. Each
/// region hangs from a corner of the screen; its pieces keep their own offsets from that corner and
/// the region shrinks as a whole (never grows) where the screen is too small for it, so no two
/// regions meet. The publisher's banner keeps the top-right strip, the frame counter the bottom
/// middle. Behaviours still show and hide the pieces; this only places them.
/// </summary>
public sealed class HudLayout : Behaviour
{
    public const float Margin = 14f;

    /// <summary>Height of the hints' line at the bottom middle (the flight keys sit above it).</summary>
    public const float HintsBand = 96f;

    /// <summary>Share of the screen's height the frame counter's strip takes at the bottom middle.</summary>
    public const float FrameCounterShare = 0.06f;

    /// <summary>Half the width of the bottom middle column (frame counter, hints, speedometer), as a share of the screen's width.</summary>
    public const float CentreHalfShare = 0.125f;

    /// <summary>One piece: its path (a name, or "Parent/Name"), its region, its offset inward from the region's corner and which corner.</summary>
    public sealed record Piece(string Path, HudRegion Region, Vector2 Offset, Vector2 Corner, bool Prefix = false, bool BelowBanner = false);

    private static readonly Vector2 TL = new(0f, 1f), TR = new(1f, 1f), BL = new(0f, 0f), BRc = new(1f, 0f), BC = new(0.5f, 0f);

    /// <summary>The city's table. Offsets are canvas units at full size.</summary>
    public static readonly Piece[] City =
    [
        new("Status", HudRegion.TopLeft, new(14, 14), TL),
        new("Calls Button", HudRegion.TopLeft, new(14, 192), TL),
        new("In Flight/Map Button", HudRegion.TopLeft, new(14, 192), TL),

        new("Pause Button", HudRegion.TopRight, new(14, 14), TR),
        new("Camera Button", HudRegion.TopRight, new(144, 14), TR),
        new("Gem Video Button", HudRegion.TopRight, new(264, 14), TR),
        new("Timetextl", HudRegion.TopRight, new(14, 76), TR),
        new("Countdown ", HudRegion.TopRight, new(14, 76), TR, Prefix: true),
        new("Time Bar", HudRegion.TopRight, new(14, 95), TR),
        new("CheckpointPanel", HudRegion.TopRight, new(284, 76), TR),
        new("CheckpointText", HudRegion.TopRight, new(289, 104), TR),

        new("InfoPanel ", HudRegion.RightMiddle, new(20, 0), TR, Prefix: true),
        new("RewardPanel ", HudRegion.RightMiddle, new(20, 0), TR, Prefix: true),
        new("Ladder Panel", HudRegion.Kiosk, new(14, 0), TR),
        // A shop's prompt, where a mission's card would be (never at the same spot).
        new("Buy ", HudRegion.RightMiddle, new(20, 0), TR, Prefix: true),

        new("Jump Button", HudRegion.BottomRight, new(14, 14), BRc),
        new("Punch Button", HudRegion.BottomRight, new(126, 14), BRc),
        new("Dance Button", HudRegion.BottomRight, new(238, 14), BRc),
        new("Fire Button", HudRegion.BottomRight, new(14, 80), BRc),
        new("Fire Button 2", HudRegion.BottomRight, new(14, 80), BRc),
        new("Sprint Button", HudRegion.BottomRight, new(126, 80), BRc),
        new("Get In Button", HudRegion.BottomRight, new(238, 80), BRc),
        new("Get Out Button", HudRegion.BottomRight, new(238, 80), BRc),
        new("Board Ship Button", HudRegion.BottomRight, new(350, 80), BRc),
        new("Leave Ship Button", HudRegion.BottomRight, new(350, 80), BRc),
        new("WeaponChnager", HudRegion.BottomRight, new(14, 146), BRc),
        new("Accelerate Button", HudRegion.BottomRight, new(14, 14), BRc),
        new("Brake Button", HudRegion.BottomRight, new(126, 14), BRc),
        new("Hand Brake Button", HudRegion.BottomRight, new(14, 80), BRc),
        new("Shift Button", HudRegion.BottomRight, new(126, 80), BRc),
        // The radio's next-station control, where the dance control is on foot.
        new("Radio Button", HudRegion.BottomRight, new(238, 14), BRc),
        new("Heli GetIn", HudRegion.BottomRight, new(14, 266), BRc),
        new("Heli GetOut", HudRegion.BottomRight, new(14, 266), BRc),
        new("Heli Panel/Forward", HudRegion.BottomRight, new(100, 138), BRc),
        new("Heli Panel/Back", HudRegion.BottomRight, new(100, 14), BRc),
        new("Heli Panel/Left", HudRegion.BottomRight, new(186, 76), BRc),
        new("Heli Panel/Right", HudRegion.BottomRight, new(14, 76), BRc),

        new("Minimap Root", HudRegion.BottomLeft, new(16, 150), BL),
        new("Touch Controls/Stick", HudRegion.BottomLeft, new(230, 14), BL),
        new("Left Button", HudRegion.BottomLeft, new(14, 14), BL),
        new("Right Button", HudRegion.BottomLeft, new(118, 14), BL),
        new("Heli Panel/Turn Left", HudRegion.BottomLeft, new(226, 76), BL),
        new("Heli Panel/Up", HudRegion.BottomLeft, new(312, 138), BL),
        new("Heli Panel/Down", HudRegion.BottomLeft, new(312, 14), BL),
        new("Heli Panel/Turn Right", HudRegion.BottomLeft, new(398, 76), BL),

        new("Call Panel", HudRegion.LeftMiddle, new(0, 0), TL),

        new(" Dialogue", HudRegion.Dialogue, new(0, 0), BC, Prefix: true),

        new("Hints", HudRegion.BottomCentre, new(0, 0), BC),
        new("Flight Keys", HudRegion.BottomCentre, new(0, HintsBand), BC),
        // Kept for a speedometer named so (shown while he drives or rides, when the two above are not).
        new("Speedometer", HudRegion.BottomCentre, new(0, HintsBand), BC),
    ];

    public Piece[] pieces = City;

    /// <summary>Where the pieces are looked for; the whole scene when none.</summary>
    public SceneObject? root;

    /// <summary>A screen with one control at the top right (the side scenes' pause control).</summary>
    public static readonly Piece[] CornerPause = [new("Pause Button", HudRegion.TopRight, new(16, 16), TR)];

    /// <summary>A side scene's status card at the top right, under its pause control (which sits under the banner).</summary>
    public static Piece[] UnderCornerPause(string path) => [new(path, HudRegion.TopRight, new(16, 76), TR)];

    /// <summary>A whole screen (the settings) drawn below the banner: shrunk from the top just enough to clear it.</summary>
    public static Piece[] WholeScreen(string path) => [new(path, HudRegion.TopLeft, Vector2.Zero, new(0.5f, 0f), BelowBanner: true)];

    /// <summary>The full map's close control and legend, under the banner.</summary>
    public static readonly Piece[] FullMap =
    [
        new("Map Panel/Close Button", HudRegion.TopRight, new(20, 12), TR),
        new("Map Panel/Legend", HudRegion.RightMiddle, new(20, 0), TR),
    ];

    /// <summary>The canvas whose units the table is in (the HUD's).</summary>
    public Canvas? canvas;

    [NotCopied] private readonly List<(UiRect Rect, Piece Piece, Vector2 Size)> _placed = new();
    [NotCopied] private Vector2 _lastSize = new(-1f, -1f);
    [NotCopied] private float _lastScale = -1f;

    protected override void OnStart()
    {
        canvas ??= Get<Canvas>();
        Collect();
        Apply(force: true);
    }

    /// <summary>Finds the table's pieces in the scene (once: behaviours only show and hide them after).</summary>
    public void Collect()
    {
        _placed.Clear();
        if (SceneObject.Scene is not { } scene) return;
        foreach (var o in root?.SelfAndDescendants() ?? scene.AllObjects())
        {
            if (o.Get<UiRect>() is not { } rect) continue;
            foreach (var piece in pieces)
            {
                if (!Matches(o, piece)) continue;
                _placed.Add((rect, piece, rect.SizeDelta));
                break;
            }
        }
    }

    private static bool Matches(SceneObject o, Piece p)
    {
        int slash = p.Path.IndexOf('/');
        string name = slash < 0 ? p.Path : p.Path[(slash + 1)..];
        bool nameOk = p.Prefix
            ? (name.StartsWith(' ') ? o.Name.EndsWith(name, StringComparison.Ordinal) : o.Name.StartsWith(name, StringComparison.Ordinal))
            : o.Name == name;
        if (!nameOk) return false;
        return slash < 0 || o.Parent?.Name == p.Path[..slash];
    }

    protected override void OnLateUpdate() => Apply(force: false);

    private void Apply(bool force)
    {
        if (canvas is null || _placed.Count == 0) return;
        var size = canvas.Size;
        float scale = canvas.Scale;
        if (!force && size == _lastSize && scale == _lastScale) return;
        _lastSize = size;
        _lastScale = scale;
        var screen = Engine.Rendering.Screen;
        var regions = Compute(size, BannerUnits(screen.Width, scale), Extents());
        foreach (var (rect, piece, natural) in _placed)
        {
            if (piece.BelowBanner)
            {
                float fit = Math.Clamp((size.Y - BannerUnits(screen.Width, scale).Y) / MathF.Max(1f, size.Y), 0.05f, 1f);
                rect.SetAnchors(Vector2.Zero, Vector2.One);
                rect.Pivot = piece.Corner;
                rect.SetOffsets(Vector2.Zero, Vector2.Zero);
                rect.SceneObject.LocalScale = new Vector3(fit, fit, 1f);
                continue;
            }
            var (origin, k) = regions[piece.Region];
            var c = piece.Corner;
            rect.AnchorMin = rect.AnchorMax = c;
            rect.Pivot = c;
            rect.SizeDelta = natural;
            // Inward from the corner: right and top corners count leftward and downward.
            var inward = new Vector2(c.X >= 1f ? -1f : 1f, c.Y >= 1f ? -1f : 1f);
            if (c.X is > 0f and < 1f) inward.X = 1f;
            var at = origin * inward + piece.Offset * inward * k;
            // The call panel slides in from the left edge: its across place belongs to the slide.
            if (rect.Get<SlidePanel>() is { } slide)
            {
                slide.shownX = at.X;
                at.X = rect.AnchoredPosition.X;
            }
            rect.AnchoredPosition = at;
            rect.SceneObject.LocalScale = new Vector3(k, k, 1f);
        }
    }

    /// <summary>The full-size extent of each region's pieces from their corner (offset plus size).</summary>
    private Dictionary<HudRegion, Vector2> Extents()
    {
        var e = new Dictionary<HudRegion, Vector2>();
        foreach (var (_, piece, natural) in _placed)
        {
            if (piece.BelowBanner) continue;
            var ext = piece.Offset + natural;
            if (piece.Corner.X is > 0f and < 1f) ext.X = natural.X;
            e[piece.Region] = e.TryGetValue(piece.Region, out var was) ? Vector2.Max(was, ext) : ext;
        }
        return e;
    }

    /// <summary>The banner's strip in window pixels (the ads keep their size whatever the UI scale).</summary>
    public static Rect BannerScreenRect(float screenWidth) => HouseAdNetwork.TopRightBannerStrip(screenWidth);

    /// <summary>The banner's strip in the units of a canvas drawn at <paramref name="canvasScale"/> pixels a unit.</summary>
    public static Vector2 BannerUnits(float screenWidth, float canvasScale) =>
        BannerScreenRect(screenWidth).Size / MathF.Max(1e-6f, canvasScale);

    /// <summary>The frame counter's strip in window pixels.</summary>
    public static Rect FrameCounterRect(float screenWidth, float screenHeight)
    {
        float h = screenHeight * FrameCounterShare;
        return new Rect(screenWidth * (0.5f - CentreHalfShare), screenHeight - h, screenWidth * CentreHalfShare * 2f, h);
    }

    /// <summary>
    /// Where a speedometer goes at full size, in canvas units (lower left, y up): bottom middle, above
    /// the hints, clear of the pedals and steering. One named "Speedometer" is placed (and shrunk with
    /// the bottom middle) by the table itself.
    /// </summary>
    public static Rect Speedometer(Vector2 canvasSize)
    {
        float w = canvasSize.X * CentreHalfShare * 2f;
        // The flight keys share the band; they do not show while he drives or rides.
        float y = canvasSize.Y * FrameCounterShare + 4f + HintsBand;
        return new Rect((canvasSize.X - w) * 0.5f, y, w, 90f);
    }

    /// <summary>Each region's origin (inward from its corner, canvas units) and scale, for a canvas size, the banner and the regions' full-size extents.</summary>
    public static Dictionary<HudRegion, (Vector2 Origin, float Scale)> Compute(Vector2 size, Vector2 banner, IReadOnlyDictionary<HudRegion, Vector2> extents)
    {
        Vector2 Ext(HudRegion r) => extents.TryGetValue(r, out var e) ? e : Vector2.Zero;
        static float Fit(Vector2 ext, float w, float h) =>
            Math.Clamp(MathF.Min(ext.X > 0f ? w / ext.X : 1f, ext.Y > 0f ? h / ext.Y : 1f), 0.05f, 1f);
        float W = size.X, H = size.Y, m = Margin;
        float centreLeft = W * (0.5f - CentreHalfShare);
        var r = new Dictionary<HudRegion, (Vector2, float)>();

        // The top left stops short of the banner; the top right starts under it.
        float kTL = Fit(Ext(HudRegion.TopLeft), W - banner.X - m, H * 0.4f);
        r[HudRegion.TopLeft] = (Vector2.Zero, kTL);
        float kTR = Fit(Ext(HudRegion.TopRight), W - Ext(HudRegion.TopLeft).X * kTL - m, H * 0.3f);
        r[HudRegion.TopRight] = (new Vector2(0f, banner.Y), kTR);
        float topRight = banner.Y + Ext(HudRegion.TopRight).Y * kTR;
        float topLeft = Ext(HudRegion.TopLeft).Y * kTL;

        // The bottom corners keep the middle column for the frame counter and hints.
        float kBR = Fit(Ext(HudRegion.BottomRight), centreLeft, H - topRight - m);
        r[HudRegion.BottomRight] = (Vector2.Zero, kBR);
        float kBL = Fit(Ext(HudRegion.BottomLeft), centreLeft, H - topLeft - m);
        r[HudRegion.BottomLeft] = (Vector2.Zero, kBL);
        // The hero's own actions reach this high (the helicopter's boarding control sits above them, rarely with a card).
        float actions = (146f + 58f) * kBR;

        float kRM = Fit(Ext(HudRegion.RightMiddle), W * 0.4f, H - topRight - m - actions - m);
        r[HudRegion.RightMiddle] = (new Vector2(0f, topRight + m), kRM);
        r[HudRegion.Kiosk] = (new Vector2(0f, topRight + m), Fit(Ext(HudRegion.Kiosk), W * 0.4f, H - topRight - m - actions - m));

        float kBC = Fit(Ext(HudRegion.BottomCentre), W * CentreHalfShare * 2f, H * 0.5f);
        r[HudRegion.BottomCentre] = (new Vector2(0f, H * FrameCounterShare + 4f), kBC);

        // The call panel: right of the minimap, under the top left, ending above the hints' line
        // (and so above the stick beside the minimap), however many vehicles it offers.
        float callX = m + 216f * kBL + 10f;
        float hints = H * FrameCounterShare + 4f + HintsBand * kBC;
        float kLM = Fit(Ext(HudRegion.LeftMiddle), W - callX - Ext(HudRegion.RightMiddle).X * kRM - m, H - topLeft - 2f * m - hints);
        r[HudRegion.LeftMiddle] = (new Vector2(callX, topLeft + m), kLM);

        float kDlg = Fit(Ext(HudRegion.Dialogue), W * 0.9f, H - topRight - actions - 2f * m);
        r[HudRegion.Dialogue] = (new Vector2(0f, actions + m), kDlg);
        return r;
    }
}
