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
    private readonly List<Canvas> _raycastCanvases = new();

    private Vector2 _latchedPosition;
    private bool _latchedDown, _latchedHas;
    private Vector2 _lastPosition;
    private bool _wasDown, _hadPointer;
    private PointerDispatcher? _dispatcher;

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

    private readonly HashSet<PointerPanel> _pointerPanels = new();

    /// <summary>A panel with controls to click is up (<see cref="PointerPanel"/>): the cursor must be free.</summary>
    public bool PointerPanelShown => _pointerPanels.Count > 0;

    /// <summary>A shown <see cref="PointerPanel"/> that interrupts play (<see cref="PointerPanel.Modal"/>) is up.</summary>
    public bool ModalPanelShown
    {
        get
        {
            foreach (var p in _pointerPanels) if (p.Modal) return true;
            return false;
        }
    }

    /// <summary>
    /// A shown panel on a canvas drawn above <paramref name="control"/>'s, that does not hold it, is
    /// up: the control is under it, and a key meant for the panel in front must not reach it.
    /// </summary>
    public bool IsCoveredByPanel(SceneObject control)
    {
        if (_pointerPanels.Count == 0) return false;
        int order = Canvas.RootOf(control)?.SortOrder ?? int.MinValue;
        foreach (var panel in _pointerPanels)
        {
            if (panel.IsDestroyed || !panel.IsActiveAndEnabled) continue;
            var canvas = Canvas.RootOf(panel.SceneObject);
            if (canvas is null || canvas.SortOrder <= order) continue;
            bool holds = false;
            for (var o = control; o is not null && !holds; o = o.Parent) holds = o == panel.SceneObject;
            if (!holds) return true;
        }
        return false;
    }

    internal void ShowPointerPanel(PointerPanel panel, bool shown)
    {
        if (shown) _pointerPanels.Add(panel);
        else _pointerPanels.Remove(panel);
    }

    /// <summary>Feeds the pointer: its window position (upper left, y down) and whether it is down; it holds until the next call.</summary>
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

    /// <summary>Names over places in the world, asked for in the GUI pass; the host draws them under the canvases.</summary>
    public WorldLabels WorldLabels { get; } = new();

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

        var hit = has ? Raycast(pos) : null;
        Hovered = hit;
        var dispatcher = _dispatcher ??= new PointerDispatcher(Engine);
        dispatcher.DragThreshold = DragThreshold;
        dispatcher.Process(hit, pos, has && _hadPointer ? pos - _lastPosition : Vector2.Zero,
            down, PointerPressedThisFrame, PointerReleasedThisFrame);

        _wasDown = down;
        _hadPointer = has;
        _lastPosition = pos;
    }

    protected internal override void Present()
    {
        _guiCommands.Clear();
        WorldLabels.Clear();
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
            CanvasTree.Walk(canvas.SceneObject, canvas.RootLayout, canvas.ScreenToCanvas(screen), ref hit);
            if (hit is not null) return hit;
        }
        return null;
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
            var map = new CanvasTree.CanvasMap(canvas.Scale, Engine.Rendering.Screen.Height);
            CanvasTree.Collect(canvas, map, canvas.SceneObject, canvas.RootLayout, into);
        }
    }
}
