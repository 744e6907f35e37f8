/*
 * Each frame, Process refreshes one shared event object, updates hover, and then runs the press or
 * drag step before the release step. A press fixes which objects will get the later up, click and
 * drag events, and they stay fixed until release clears them, wherever the pointer moves. Handlers
 * are looked up from the hit object through its parents, and Deliver makes every handler call.
 */
using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

/// <summary>
/// Turns the pointer of each frame into enter, exit, down, up, click and drag events for the
/// handler behaviours of the UI objects under it.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly Engine _engine;
    /// <summary>
    /// Reused for every delivery, so a handler that keeps the reference sees its values change
    /// later.
    /// </summary>
    private readonly PointerEventData _event = new();
    private readonly List<SceneObject> _hoverChain = new();
    private readonly List<SceneObject> _newChain = new();
    private SceneObject? _pressObject, _clickObject, _dragObject;
    private bool _dragging;

    public PointerDispatcher(Engine engine) => _engine = engine;

    public float DragThreshold { get; set; } = 10f;

    public void Process(SceneObject? hit, Vector2 pos, Vector2 delta, bool down, bool pressed, bool released)
    {
        _event.Position = pos;
        _event.Delta = delta;
        _event.IsPressed = down;
        _event.Hovered = hit;
        UpdateHover(hit);

        // A press and release in the same frame run both steps, so a quick tap still clicks.
        if (pressed) Press(hit, pos);
        else if (down) Drag(pos);
        if (released) Release(hit);
    }

    private void UpdateHover(SceneObject? hit)
    {
        _newChain.Clear();
        // Holds the hit object and its ancestors, so moving between two children of one parent
        // sends that parent neither exit nor enter.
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
        // Falls back to the click handler's object, so Pressed is set even when nothing handles
        // the down event.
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
            // With the default threshold of 10, a press at (100, 100) starts dragging at (106,
            // 108), exactly 10 pixels away.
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
        // The lookup is repeated at the release point, so releasing over another child of the same
        // click handler still counts. Dragging does not cancel the click.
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
        // Objects remembered from earlier frames may have been destroyed or deactivated since.
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        // Iterates a copy, because a handler may add or remove behaviours.
        foreach (var b in o.Behaviours.ToArray())
        {
            if (b is not T handler || !b.IsActiveAndEnabled) continue;
            // An exception is reported against its behaviour, and the remaining handlers still
            // run.
            try { call(handler, _event); }
            catch (Exception e) { _engine.ReportException(b, hook, e); }
        }
    }
}
