using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

/// <summary>One graphic to draw: the element, its canvas and where it lands.</summary>
/// <param name="CanvasRect">In canvas units (lower left, y up); world-space canvases place it with <see cref="Canvas.CanvasToWorld"/>.</param>
/// <param name="ScreenRect">In window pixels (upper left, y down); meaningful for screen canvases only.</param>
/// <param name="Scale">Window pixels per canvas unit, scales included (font sizes multiply by it).</param>
public readonly record struct UiDrawItem(Graphic Element, Canvas Canvas, Rect CanvasRect, Rect ScreenRect, float Scale);

/// <summary>
/// The UI canvases, their event system and the immediate-mode GUI.
///
/// The pointer (one: mouse button 0 or the primary touch) comes from <see cref="PointerSource"/>
/// when set, else from <see cref="SetPointer"/>. It is processed in <see cref="BeginFrame"/>, before
/// the frame's starts and updates, so handlers and listeners run before every OnUpdate and game code
/// sees their effects in the same frame. Hit testing goes front to back over the active screen
/// canvases: the front-most object with an enabled raycast-target graphic or an enabled control
/// under the pointer is hit, and it hides everything behind it. Each event goes to the nearest
/// object, from the hit one up through its parents, that has an enabled handler for it.
/// A click is a press and a release on the same click handler.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    /// <summary>Line height as a multiple of the font size, for text layout.</summary>
    public const float LineSpacing = 1.2f;

    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _event = new();
    private readonly List<SceneObject> _hoverChain = new();
    private readonly List<SceneObject> _newChain = new();
    private readonly List<Canvas> _raycastCanvases = new();

    private Vector2 _latchedPosition;
    private bool _latchedDown, _latchedHas;
    private Vector2 _lastPosition;
    private bool _wasDown, _hadPointer;
    private SceneObject? _pressObject, _clickObject, _dragObject;
    private bool _dragging;

    /// <summary>Where the pointer is read each frame; null uses <see cref="SetPointer"/>.</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Width of a line of text at a font size, in the same units. The host may set an exact one.</summary>
    public Func<string, float, float> MeasureText { get; set; } = static (text, size) => text.Length * size * 0.5f;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    // ---- Pointer state of this frame ------------------------------------------------------

    public bool HasPointer { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public Vector2 PointerPressPosition { get; private set; }

    /// <summary>The front-most UI object under the pointer this frame, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    public bool IsPointerOverUi => Hovered is not null;

    /// <summary>Feeds the pointer for the next frame: its window position (upper left, y down) and whether it is down.</summary>
    public void SetPointer(Vector2 position, bool isDown)
    {
        _latchedPosition = position;
        _latchedDown = isDown;
        _latchedHas = true;
    }

    /// <summary>No pointer any more (the finger left the screen); a held press is released where it was.</summary>
    public void ClearPointer()
    {
        _latchedHas = false;
        _latchedDown = false;
    }

    // ---- Immediate-mode GUI ---------------------------------------------------------------

    private readonly List<GuiCommand> _guiCommands = new();

    /// <summary>The skin of the GUI pass; back to <see cref="DefaultSkin"/> at the start of each pass.</summary>
    public GuiSkin GuiSkin { get; set; } = new();

    public GuiSkin DefaultSkin { get; set; } = new();

    /// <summary>What the last GUI pass drew, in call order (the host draws them over everything).</summary>
    public IReadOnlyList<GuiCommand> GuiCommands => _guiCommands;

    internal void AddGuiCommand(GuiCommand c) => _guiCommands.Add(c);

    // ---- Registration ---------------------------------------------------------------------

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Live root canvases of the screen, back to front.</summary>
    public List<Canvas> CanvasesInDrawOrder(bool includeWorldSpace = false)
    {
        var list = new List<Canvas>();
        FillDrawOrder(list, includeWorldSpace);
        return list;
    }

    private void FillDrawOrder(List<Canvas> into, bool includeWorldSpace)
    {
        into.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            if (!includeWorldSpace && c.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            // Insertion keeps it stable: ties stay in enabling order.
            int i = into.Count;
            while (i > 0 && into[i - 1].SortOrder > c.SortOrder) i--;
            into.Insert(i, c);
        }
    }

    // ---- Frame points -----------------------------------------------------------------------

    protected internal override void BeginFrame()
    {
        bool has = PointerSource?.HasPointer ?? _latchedHas;
        var pos = has ? (PointerSource?.Position ?? _latchedPosition) : _lastPosition;
        bool down = has && (PointerSource?.IsDown ?? _latchedDown);

        HasPointer = has;
        PointerPosition = pos;
        PointerDown = down;
        PointerPressedThisFrame = down && !_wasDown;
        PointerReleasedThisFrame = !down && _wasDown;
        if (PointerPressedThisFrame) PointerPressPosition = pos;

        _event.Position = pos;
        _event.Delta = has && _hadPointer ? pos - _lastPosition : Vector2.Zero;
        _event.IsPressed = down;

        var hit = has ? Raycast(pos) : null;
        Hovered = hit;
        _event.Hovered = hit;
        UpdateHover(hit);

        if (PointerPressedThisFrame) Press(hit, pos);
        else if (down) Drag(pos);
        if (PointerReleasedThisFrame) Release(hit);

        _wasDown = down;
        _hadPointer = has;
        _lastPosition = pos;
    }

    protected internal override void Present()
    {
        _guiCommands.Clear();
        GuiSkin = DefaultSkin;
    }

    // ---- Hit testing ------------------------------------------------------------------------

    /// <summary>The front-most UI object under a window pixel, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        var canvases = _raycastCanvases;
        FillDrawOrder(canvases, includeWorldSpace: false);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            SceneObject? hit = null;
            Walk(canvas.SceneObject, canvas.RootLayout, canvas.ScreenToCanvas(screen), ref hit);
            if (hit is not null) return hit;
        }
        return null;
    }

    // Draw order is depth-first, parents before children, siblings in order: the last hit is in front.
    private static void Walk(SceneObject o, in UiLayout layout, Vector2 p, ref SceneObject? hit)
    {
        if (IsHitTarget(o) && layout.CanvasRect.Contains(p)) hit = o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var childLayout = c.Get<UiRect>() is { } r ? r.PlaceIn(layout) : layout;
            Walk(c, childLayout, p, ref hit);
        }
    }

    private static bool IsHitTarget(SceneObject o)
    {
        foreach (var b in o.Behaviours)
        {
            if (!b.IsActiveAndEnabled) continue;
            if (b is Graphic { RaycastTarget: true } or Selectable) return true;
        }
        return false;
    }

    /// <summary>Every enabled graphic of the live canvases, back to front (screen canvases only unless asked).</summary>
    public List<UiDrawItem> DrawList(bool includeWorldSpace = false)
    {
        var list = new List<UiDrawItem>();
        DrawList(list, includeWorldSpace);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) so the host can reuse one list every frame.</summary>
    public void DrawList(List<UiDrawItem> into, bool includeWorldSpace = false)
    {
        into.Clear();
        foreach (var canvas in CanvasesInDrawOrder(includeWorldSpace))
        {
            var map = new CanvasMap(canvas.Scale, Engine.Rendering.Screen.Height);
            Collect(canvas, map, canvas.SceneObject, canvas.RootLayout, into);
        }
    }

    private readonly record struct CanvasMap(float Scale, float ScreenHeight)
    {
        public Rect ToScreen(Rect r) => new(r.X * Scale, ScreenHeight - (r.Y + r.Height) * Scale, r.Width * Scale, r.Height * Scale);
    }

    private static void Collect(Canvas canvas, in CanvasMap map, SceneObject o, in UiLayout layout, List<UiDrawItem> into)
    {
        foreach (var b in o.Behaviours)
            if (b is Graphic g && b.IsActiveAndEnabled)
                into.Add(new UiDrawItem(g, canvas, layout.CanvasRect, map.ToScreen(layout.CanvasRect), map.Scale * layout.Scale.Y));
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var childLayout = c.Get<UiRect>() is { } r ? r.PlaceIn(layout) : layout;
            Collect(canvas, map, c, childLayout, into);
        }
    }

    // ---- Dispatch ---------------------------------------------------------------------------

    private void UpdateHover(SceneObject? hit)
    {
        _newChain.Clear();
        for (var o = hit; o is not null; o = o.Parent) _newChain.Add(o);

        // Exits deepest first, enters outermost first.
        foreach (var o in _hoverChain)
            if (!_newChain.Contains(o)) Deliver<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e), "OnPointerExit");
        for (int i = _newChain.Count - 1; i >= 0; i--)
            if (!_hoverChain.Contains(_newChain[i])) Deliver<IPointerEnterHandler>(_newChain[i], static (h, e) => h.OnPointerEnter(e), "OnPointerEnter");

        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        _event.PressPosition = pos;
        _event.IsDragging = false;
        _dragging = false;
        _pressObject = HandlerObject<IPointerDownHandler>(hit) ?? HandlerObject<IPointerClickHandler>(hit);
        _clickObject = HandlerObject<IPointerClickHandler>(hit);
        _dragObject = HandlerObject<IDragHandler>(hit) ?? HandlerObject<IBeginDragHandler>(hit);
        _event.Pressed = _pressObject;
        if (_pressObject is not null) Deliver<IPointerDownHandler>(_pressObject, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
    }

    private void Drag(Vector2 pos)
    {
        if (_dragObject is null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(pos, _event.PressPosition) < DragThreshold) return;
            _dragging = true;
            _event.IsDragging = true;
            Deliver<IBeginDragHandler>(_dragObject, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
        }
        if (_event.Delta != Vector2.Zero) Deliver<IDragHandler>(_dragObject, static (h, e) => h.OnDrag(e), "OnDrag");
    }

    private void Release(SceneObject? hit)
    {
        if (_pressObject is not null) Deliver<IPointerUpHandler>(_pressObject, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
        if (_clickObject is not null && HandlerObject<IPointerClickHandler>(hit) == _clickObject)
            Deliver<IPointerClickHandler>(_clickObject, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
        if (_dragging && _dragObject is not null) Deliver<IEndDragHandler>(_dragObject, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        _dragging = false;
        _event.IsDragging = false;
        _event.Pressed = null;
        _pressObject = _clickObject = _dragObject = null;
    }

    /// <summary>The nearest object, from <paramref name="from"/> up, with an enabled behaviour handling <typeparamref name="T"/>.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            foreach (var b in o.Behaviours)
                if (b is T && b.IsActiveAndEnabled) return o;
        return null;
    }

    private void Deliver<T>(SceneObject o, Action<T, PointerEventData> call, string hook) where T : class
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        foreach (var b in o.Behaviours.ToArray())
        {
            if (b is not T handler || !b.IsActiveAndEnabled) continue;
            try { call(handler, _event); }
            catch (Exception e) { Engine.ReportException(b, hook, e); }
        }
    }
}
