/*
 * Runs a paged menu that is moved by swipes or by navigation buttons. At start it drops entries
 * without a page, places the pages along one axis, builds the bar and leaves just the current page
 * active. In each update a press records the pointer, Drag moves the container while the press
 * lasts, Release picks the target and Slide carries the container there; ChangeMenuByBtn sets up
 * the same slide from a click. These steps share vCurrentNbr (zero-based page), vDiff (swipe
 * distance) and IsGoingTo, whose empty value means that no slide is running.
 */
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.UI;

/// <summary>
/// The swipe menu on the UI canvas: lays its pages side by side in the container "Main",
/// follows swipes, slides to the chosen page and builds the navigation bar.
/// </summary>
public class MMK_Manager : Behaviour
{
    /// <summary>
    /// Slide and OnUpdate only test whether the word is empty; the path of a slide comes from
    /// vDirFrom, vDirTo and vDiff, not from which word is set.
    /// </summary>
    public const string SlideNone = "", SlideIncrease = "Increase", SlideDecrease = "Decrease", SlideSame = "Same";

    // Thresholds assume the pointer is read on the near plane of a 60° camera with near clip 0.3.
    private const float DefaultFieldOfView = 60f, DefaultNearClip = 0.3f;

    public List<MMK_Panel> vPanelList = new();
    public MMK_ScrollType vScrollType = MMK_ScrollType.Horizontal;
    /// <summary>
    /// Counted from one when configured; ValidateVariables replaces it with the zero-based index.
    /// </summary>
    public int vStartingPanel;
    /// <summary>
    /// Duration of a slide on the scale of Time.FrameDelta, so a larger value is slower; at zero
    /// the slide ends on its first step.
    /// </summary>
    public float vMenuSpeed = 0.5f;
    public bool ShowNavIcons = true;
    public MMK_Direction NavDirection = MMK_Direction.Bottom;
    public float vNavThicknessPerc = 0.2f;
    public Canvas? vCanvas;
    public bool IsMovingMenu;
    /// <summary>
    /// Release compares twice the swipe with this value: at 0.1 a swipe must exceed 0.05 near-plane
    /// units, which Drag shows as 0.05 × 4 = 0.2 of a page.
    /// </summary>
    public float PercScreenToMove = 0.1f;
    public Vector3 vOriginalPos;
    public SceneObject? vMainObj;
    public SceneObject? vNavObj;
    public int vCurrentNbr;
    /// <summary>
    /// Signed swipe distance on the near plane, negative when the pointer moved left or down. It
    /// must survive the release, because SlidePosition starts from the place where the drag left
    /// the container.
    /// </summary>
    public float vDiff;
    public float vElapseTime;
    public string IsGoingTo = SlideNone;
    /// <summary>
    /// Start of the slide in pages relative to vCurrentNbr, which already holds the target: 1
    /// starts at the page before it, -1 at the page after it, 0 at the target itself.
    /// </summary>
    public int vDirFrom;
    public int vDirTo;
    /// <summary>
    /// Smallest swipe that counts as dragging the menu in Drag; 0.006 moves the container by 0.006
    /// × 4 = 2.4% of a page.
    /// </summary>
    public float vPrecisionMove = 0.006f;
    public List<MMK_Floating> vListFloatingMenu = new();
    /// <summary>
    /// Canvas size, in canvas units, that the current layout was made for; FollowCanvasSize
    /// compares against it to notice a change.
    /// </summary>
    public float vScreenDimX;
    public float vScreenDimY;

    private static readonly EngineSlot<Camera> CamSlot = new();

    /// <summary>Camera the pointer is read through (the main camera unless set); each engine has its own.</summary>
    public static Camera? vCam
    {
        // A destroyed camera reads as null, so GetMousePosition falls back to the main camera
        // instead of using it.
        get => CamSlot.Value is { IsDestroyed: false } c ? c : null;
        set => CamSlot.Value = value;
    }

    // A press that began while a slide ran is ignored up to and including its release.
    [NotCopied] private bool _ignoringPress;
    // Frame in which a navigation button began a slide: that frame's release leaves it alone.
    [NotCopied] private int _buttonSlideFrame = -1;
    /// <summary>
    /// Set at start when no usable page exists; it keeps OnUpdate and ChangeMenuByBtn from working
    /// with an index of -1.
    /// </summary>
    [NotCopied] private bool _idle;

    protected override void OnStart()
    {
        // Must come first: the later steps dereference vPanel and index the list with vCurrentNbr.
        ValidateVariables();
        if (vPanelList.Count == 0)
        {
            vCurrentNbr = vStartingPanel = -1;
            _idle = true;
            Log.Warning($"{SceneObject.Path}: MMK_Manager.vPanelList has no page with a vPanel: the menu stays idle");
            return;
        }
        InitialiseMMK();
        UpdateMenuPos();
        UpdateIconsBtn();
        // Tables on all pages are switched off first because UpdateMMKTable reaches only the
        // current page; without this, tables of other pages would keep whatever state they were
        // set up with.
        foreach (var panel in vPanelList)
            foreach (var table in panel.vSubTableList)
                if (table is not null) table.Enabled = false;
        UpdateMMKTable(true);
        UpdateFloatingMenus();
        HandlingMenu("Selected");
    }

    protected override void OnDestroyed()
    {
        // The slot outlives this menu, so a camera of the same engine is released here. A
        // destroyed camera fails the last test and stays in the slot, where the getter already
        // hides it.
        if (CamSlot.Value is { } c && c.Engine == Engine && vCam == c) vCam = null;
    }

    // ---- Start --------------------------------------------------------------------------------

    public void ValidateVariables()
    {
        vPanelList.RemoveAll(p => p?.vPanel is null);
        int n = vPanelList.Count;
        // With 4 pages, 2 becomes index 1, 4 and 9 both become 3, and 0 or less becomes 0. The
        // result is stored back in vStartingPanel, so a second call would shift it again: 2 gives
        // 1, then 0.
        int index = vStartingPanel >= n ? n - 1 : vStartingPanel <= 0 ? 0 : vStartingPanel - 1;
        // Needed for a negative start value on an empty list, which the line above turns into 0.
        if (n == 0) index = -1;
        vCurrentNbr = vStartingPanel = index;
    }

    public void InitialiseMMK()
    {
        // References that are already set are kept; only missing ones are looked up. The canvas
        // has to be known before its size is read, and the size before pages and bar are placed.
        vCanvas ??= Get<Canvas>() ?? GetInParent<Canvas>();
        vCam ??= Engine.Rendering.MainCamera;
        vMainObj ??= SceneObject.FindChild("Main");
        if (vCanvas is null) Log.Warning($"{SceneObject.Path}: MMK_Manager.vCanvas: no canvas on the object; sizes are 0");
        if (vMainObj is null) Log.Warning($"{SceneObject.Path}: MMK_Manager.vMainObj: no child \"Main\" to move; pages will not slide");
        vScreenDimX = vCanvas?.Width ?? 0f;
        vScreenDimY = vCanvas?.Height ?? 0f;

        PlacePages();
        // Gathers the floating menus of all pages once each, so UpdateFloatingMenus can hide those
        // the current page does not list while one shared by two pages stays shown.
        foreach (var panel in vPanelList)
            foreach (var f in panel.vFloatingMenu)
                if (f is not null && !vListFloatingMenu.Contains(f)) vListFloatingMenu.Add(f);

        if (ShowNavIcons) BuildNavBar();
    }

    private void PlacePages()
    {
        for (int i = 0; i < vPanelList.Count; i++)
        {
            var offset = vScrollType == MMK_ScrollType.Horizontal ? new Vector2(vScreenDimX * i, 0f) : new Vector2(0f, vScreenDimY * i);
            // Equal minimum and maximum offsets move the page without changing its size. Page i
            // lies i page sizes along the axis, and the container's opposite offset brings the
            // current one to zero.
            if (vPanelList[i].vPanel!.Get<UiRect>() is { } rect) rect.SetOffsets(offset, offset);
        }
    }

    /// <summary>
    /// The canvas changed size (the window, or the UI scale on its reference): pages, bar and
    /// buttons are placed again for it, so nothing lies off the screen.
    /// </summary>
    private void FollowCanvasSize()
    {
        if (vCanvas is null) return;
        float w = vCanvas.Width, h = vCanvas.Height;
        if (w == vScreenDimX && h == vScreenDimY) return;
        vScreenDimX = w;
        vScreenDimY = h;
        PlacePages();
        if (vNavObj?.Get<UiRect>() is { } barRect)
        {
            var (anchor, min, max) = NavBarPlace();
            barRect.SetAnchors(anchor, anchor);
            barRect.SetOffsets(min, max);
            for (int k = 0; k < vPanelList.Count; k++)
                if (vPanelList[k].vIconObj?.Get<UiRect>() is { } rect)
                {
                    var (lo, hi) = NavButtonOffsets(NavDirection, k, vPanelList.Count, vNavThicknessPerc, (int)w, (int)h, w, h);
                    rect.SetOffsets(lo, hi);
                }
        }
        // A running slide works out its position from the new size by itself, and placing the
        // container here during a drag would override the swipe.
        if (IsGoingTo.Length == 0 && !IsMovingMenu) UpdateMenuPos();
    }

    /// <summary>
    /// Both anchors are set to this one point, so the offsets are plain canvas units from a corner.
    /// For example, a left bar with thickness 0.2 on a canvas 1280 wide is 256 wide.
    /// </summary>
    private (Vector2 Anchor, Vector2 Min, Vector2 Max) NavBarPlace()
    {
        float t = vNavThicknessPerc;
        int W = (int)vScreenDimX, H = (int)vScreenDimY;
        return NavDirection switch
        {
            MMK_Direction.Left => (new(0, 0), new(0, 0), new(t * W, H)),
            MMK_Direction.Right => (new(1, 0), new(-t * W, 0), new(0, H)),
            MMK_Direction.Top => (new(0, 1), new(0, -t * H), new(W, 0)),
            _ => (new(0, 0), new(0, 0), new(vScreenDimX, vScreenDimY * t)),
        };
    }

    private void BuildNavBar()
    {
        var barTemplate = Engine.Resources.Load<Template>(MMK_Templates.NavbarPath);
        if (barTemplate is null)
        {
            Log.Warning($"{SceneObject.Path}: MMK_Manager: no template \"{MMK_Templates.NavbarPath}\": no navigation bar");
            return;
        }
        var bar = Engine.Spawn(barTemplate, Vector3.Zero, Quaternion.Identity, SceneObject);
        bar.Name = "Navbar";
        bar.LocalScale = Vector3.One;
        vNavObj = bar;
        var barRect = bar.Get<UiRect>() ?? bar.Add<UiRect>();

        int n = vPanelList.Count;
        float t = vNavThicknessPerc;
        // Canvas units throughout, so the bar fits at any window size; "/ n" stays whole-number on the edges that use it.
        int W = (int)vScreenDimX, H = (int)vScreenDimY;
        var (anchor, min, max) = NavBarPlace();
        barRect.SetAnchors(anchor, anchor);
        barRect.SetOffsets(min, max);

        var iconTemplate = Engine.Resources.Load<Template>(MMK_Templates.NavIconsPath);
        if (iconTemplate is null)
        {
            Log.Warning($"{SceneObject.Path}: MMK_Manager: no template \"{MMK_Templates.NavIconsPath}\": a bar without buttons");
            return;
        }
        for (int k = 0; k < n; k++)
        {
            var panel = vPanelList[k];
            var btnObj = Engine.Spawn(iconTemplate, Vector3.Zero, Quaternion.Identity, bar);
            btnObj.Name = panel.vName + "Btn";
            btnObj.LocalScale = Vector3.One;
            var rect = btnObj.Get<UiRect>() ?? btnObj.Add<UiRect>();
            rect.SetAnchors(anchor, anchor);
            (Vector2 lo, Vector2 hi) = NavButtonOffsets(NavDirection, k, n, t, W, H, vScreenDimX, vScreenDimY);
            rect.SetOffsets(lo, hi);
            // The button variable belongs to this pass of the loop, so each listener keeps its own
            // button.
            if (btnObj.Get<Button>() is { } button) button.OnClick.AddListener(() => ChangeMenuByBtn(button));
            else Log.Warning($"{btnObj.Path}: MMK_Manager: the navigation template has no Button");
            if (btnObj.FindChild("Text")?.Get<TextLabel>() is { } label) label.Text = panel.vName;
            if (btnObj.FindChild("Image")?.Get<Image>() is { } image) image.Sprite = panel.vPanelIcon;
            panel.vIconObj = btnObj;
            UpdateMMKTable(false);
        }
    }

    /// <summary>Corner offsets of navigation button <paramref name="k"/> of <paramref name="n"/>.</summary>
    public static (Vector2 Min, Vector2 Max) NavButtonOffsets(MMK_Direction direction, int k, int n, float t, int W, int H, float canvasW, float canvasH)
    {
        // Keeps the divisions below valid when the count is zero.
        n = Math.Max(1, n);
        // Left, right and top divide whole numbers: a height of 720 with 7 buttons gives 102 each
        // and leaves 6 units over. The bottom edge divides floats, so its last button ends exactly
        // at canvasW.
        return direction switch
        {
            MMK_Direction.Left => (new(0, k * (H / n)), new(t * W, (k + 1) * (H / n))),
            MMK_Direction.Right => (new(-t * W, k * (H / n)), new(0, (k + 1) * (H / n))),
            MMK_Direction.Top => (new(k * (W / n), -t * H), new((k + 1) * (W / n), 0)),
            _ => (new(k * canvasW / n, 0), new((k + 1) * canvasW / n, canvasH * t)),
        };
    }

    // ---- Layout of the current page -------------------------------------------------------------

    private float PageSize => vScrollType == MMK_ScrollType.Horizontal ? vScreenDimX : vScreenDimY;

    private void SetContainer(float along)
    {
        if (vMainObj?.Get<UiRect>() is not { } rect) return;
        var v = vScrollType == MMK_ScrollType.Horizontal ? new Vector2(along, 0f) : new Vector2(0f, along);
        rect.SetOffsets(v, v);
    }

    /// <summary>
    /// Page 2 with a page size of 1000 puts the container at -2000.
    /// </summary>
    public void UpdateMenuPos() => SetContainer(-PageSize * vCurrentNbr);

    /// <summary>The container offset that shows the current page.</summary>
    public Vector2 GetMenuPos() => vScrollType == MMK_ScrollType.Horizontal
        ? new Vector2(-vScreenDimX * vCurrentNbr, 0f)
        : new Vector2(0f, -vScreenDimY * vCurrentNbr);

    /// <summary>Counts the updates of the navigation buttons (the buttons re-read "Show" when it changes).</summary>
    public int IconsVersion { get; private set; }

    public void UpdateIconsBtn()
    {
        IconsVersion++;
        for (int i = 0; i < vPanelList.Count; i++)
        {
            var btn = vPanelList[i].vIconObj;
            if (btn is null) continue;
            bool current = i == vCurrentNbr;
            if (btn.Get<Image>() is { } image) image.Enabled = current;
            if (btn.FindChild("Text")?.Get<TextLabel>() is { } label) label.Enabled = current;
            if (btn.Get<Platform.Animation.Animator>() is { } animator) animator.SetBool("Show", current);
        }
    }

    public void UpdateMMKTable(bool vChoice)
    {
        // Out of range covers the index -1 of an empty menu.
        if (vCurrentNbr < 0 || vCurrentNbr >= vPanelList.Count) return;
        var tables = vPanelList[vCurrentNbr].vSubTableList;
        for (int i = 0; i < tables.Count; i++)
        {
            var table = tables[i];
            if (table is null) continue;
            table.IsMovingMenu = false;
            table.Enabled = vChoice;
        }
    }

    public void UpdateFloatingMenus()
    {
        if (vCurrentNbr < 0 || vCurrentNbr >= vPanelList.Count) return;
        var shown = vPanelList[vCurrentNbr].vFloatingMenu;
        for (int i = 0; i < vListFloatingMenu.Count; i++)
            vListFloatingMenu[i]?.ShowHideFloating(shown.Contains(vListFloatingMenu[i]));
    }

    /// <summary>
    /// "All" activates every page, as a drag or slide needs its neighbours visible; any other word
    /// leaves only the current page active.
    /// </summary>
    public void HandlingMenu(string vChoice)
    {
        bool all = vChoice == "All";
        for (int i = 0; i < vPanelList.Count; i++)
        {
            var page = vPanelList[i].vPanel;
            if (page is null) continue;
            bool active = all || i == vCurrentNbr;
            if (page.ActiveSelf != active) page.SetActive(active);
        }
    }

    // ---- Each frame ---------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (_idle) return;
        FollowCanvasSize();
        var ui = Engine.Ui;
        if (ui.PointerPressedThisFrame)
        {
            if (IsGoingTo.Length != 0) _ignoringPress = true;
            else
            {
                _ignoringPress = false;
                vOriginalPos = GetMousePosition();
                vDiff = 0f;
                IsMovingMenu = true;
                HandlingMenu("All");
            }
        }
        else if (ui.PointerReleasedThisFrame)
        {
            if (_ignoringPress) _ignoringPress = false;
            else if (_buttonSlideFrame == Time.FrameCount) IsMovingMenu = false;
            else Release();
        }

        // Runs after the release check, so Release judges the distance measured by the last Drag
        // of an earlier update. A slide begun by Release takes its first step in this same update.
        if (IsMovingMenu && IsGoingTo.Length == 0) Drag();

        if (IsGoingTo.Length != 0) Slide();
    }

    private void Release()
    {
        IsMovingMenu = false;
        float d = vDiff;
        // A negative distance pulls the next page in, so the index goes up; the positive case
        // mirrors it. Swipes within the threshold slide back to the current page.
        if (d < 0f && 2f * d < -PercScreenToMove)
        {
            if (vCurrentNbr < vPanelList.Count - 1) BeginSlide(SlideIncrease, vCurrentNbr + 1, 1);
        }
        else if (d > 0f && 2f * d > PercScreenToMove)
        {
            if (vCurrentNbr > 0) BeginSlide(SlideDecrease, vCurrentNbr - 1, -1);
        }
        else
        {
            IsGoingTo = SlideSame;
            vElapseTime = 0f;
            vDirFrom = vDirTo = 0;
        }
        UpdateIconsBtn();
    }

    private void BeginSlide(string kind, int target, int from)
    {
        IsGoingTo = kind;
        vElapseTime = 0f;
        // UpdateMMKTable acts on vCurrentNbr, so the old page's tables must go off before the
        // index changes and the new page's come on after it.
        UpdateMMKTable(false);
        vCurrentNbr = target;
        UpdateMMKTable(true);
        vDirFrom = from;
        vDirTo = 0;
        UpdateFloatingMenus();
    }

    private void Drag()
    {
        var p = GetMousePosition();
        vDiff = vScrollType == MMK_ScrollType.Horizontal ? p.X - vOriginalPos.X : p.Y - vOriginalPos.Y;
        float size = PageSize;
        // A swipe of 0.25 near-plane units moves the container by one whole page.
        float drag = vDiff * 4f * size;
        if (MathF.Abs(vDiff) >= vPrecisionMove && vCurrentNbr >= 0 && vCurrentNbr < vPanelList.Count)
        {
            var tables = vPanelList[vCurrentNbr].vSubTableList;
            for (int i = 0; i < tables.Count; i++)
                if (tables[i] is { } table) table.IsMovingMenu = false;
        }
        bool beforeFirst = vDiff > 0f && vCurrentNbr == 0;
        bool afterLast = vDiff < 0f && vCurrentNbr == vPanelList.Count - 1;
        // On the first and last page the container does not follow a swipe that would pull in
        // empty space.
        if (!beforeFirst && !afterLast) SetContainer(drag - size * vCurrentNbr);
    }

    private void Slide()
    {
        vElapseTime += Time.FrameDelta;
        // Finishing is tested before the division below. The other pages are hidden and the
        // container is set to its exact place, so no rounding remains from the last step.
        if (vElapseTime >= vMenuSpeed)
        {
            vElapseTime = 0f;
            IsGoingTo = SlideNone;
            HandlingMenu("Selected");
            UpdateMenuPos();
            return;
        }
        SetContainer(SlidePosition(Math.Clamp(vMenuSpeed > 0f ? vElapseTime / vMenuSpeed : 1f, 0f, 1f)));
    }

    /// <summary>Where the container stands at fraction <paramref name="s"/> of the running slide.</summary>
    public float SlidePosition(float s)
    {
        float size = PageSize;
        // Going from page 1 to 2 with size 1000 and vDiff -0.1 starts at -400 + 1000 × (1 - 2) =
        // -1400, just where Drag left the container, and ends at -2000.
        float start = vDiff * 4f * size + size * (vDirFrom - vCurrentNbr);
        float end = size * (vDirTo - vCurrentNbr);
        return start + s * (end - start);
    }

    // ---- Operations ---------------------------------------------------------------------------

    public void ChangeMenuByBtn(Button vBtn)
    {
        if (_idle) return;
        string? text = vBtn?.SceneObject.FindChild("Text")?.Get<TextLabel>()?.Text;
        // The page is found by the button's caption. When names repeat, the last match wins, and a
        // caption that matches none selects page 0.
        int target = 0;
        for (int i = 0; i < vPanelList.Count; i++)
            if (vPanelList[i].vName == text) target = i;
        // The slide covers one page even for a longer jump: from page 0 to 3 it starts at the
        // place of page 2.
        if (target < vCurrentNbr) { IsGoingTo = SlideDecrease; vDirFrom = -1; }
        else if (target > vCurrentNbr) { IsGoingTo = SlideIncrease; vDirFrom = 1; }
        else { IsGoingTo = SlideSame; vDirFrom = 0; }
        vElapseTime = 0f;
        vDirTo = 0;
        UpdateMMKTable(false);
        vCurrentNbr = target;
        UpdateMMKTable(true);
        UpdateFloatingMenus();
        UpdateIconsBtn();
        // Without this mark, the release belonging to the click would reach Release, which could
        // replace the slide just set up.
        _buttonSlideFrame = Time.FrameCount;
        // Clicks arrive before the updates; the other pages must show while the slide crosses them.
        HandlingMenu("All");
    }

    public void StopMoving()
    {
        IsMovingMenu = false;
        vElapseTime = 0f;
        // Starts a slide back to the current page from the last swipe distance; the next updates
        // carry it out.
        IsGoingTo = SlideSame;
        vDirFrom = vDirTo = 0;
        HandlingMenu("Selected");
    }

    /// <summary>Activates a scene object when set (for button bindings).</summary>
    public void ActivateObject(SceneObject? target) => target?.SetActive(true);

    /// <summary>Deactivates a scene object when set (for button bindings).</summary>
    public void DeactivateObject(SceneObject? target) => target?.SetActive(false);

    // ---- Pointer ------------------------------------------------------------------------------

    // Said once per run.
    private sealed class NoCameraWarning { public bool Said; }

    /// <summary>
    /// The pointer on the near plane of <see cref="vCam"/>, in the camera's own axes (x right, y up,
    /// measured from the camera), z = 0: a moving or turned camera does not move the pointer.
    /// </summary>
    public static Vector3 GetMousePosition()
    {
        var engine = Engine.Current;
        var screen = engine.Rendering.Screen;
        var pointer = engine.Ui.PointerPosition;
        var cam = vCam ?? engine.Rendering.MainCamera;
        float fov = cam?.FieldOfView ?? DefaultFieldOfView, near = cam?.NearClip ?? DefaultNearClip;
        if (cam is null && engine.Services.Get<NoCameraWarning>() is { Said: false } warning)
        {
            warning.Said = true;
            engine.Log.Warning("MMK_Manager.GetMousePosition: no camera; using a 60° camera with near clip 0.3");
        }
        // Pointer position as a fraction of the screen, with the divisor kept at 1 or more for a
        // screen without size.
        float vx = pointer.X / Math.Max(1, screen.Width), vy = pointer.Y / Math.Max(1, screen.Height);
        // The clamp keeps the half angle below 90°, where the tangent would grow without bound.
        float tan = MathF.Tan(Math.Clamp(fov, 1e-3f, 179f) * 0.5f * MathF.PI / 180f);
        float aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        // The centre of the screen gives zero, and y is flipped so that up is positive. On 1280 ×
        // 720 with the default camera, the right edge gives x = 0.577 × 1.778 × 0.3, about 0.308.
        // Field of view and near clip scale the result, and so the swipe needed to pass the
        // thresholds.
        return new Vector3((vx * 2f - 1f) * tan * aspect * near, (1f - vy * 2f) * tan * near, 0f);
    }
}
