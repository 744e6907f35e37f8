using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.UI;

/// <summary>The pointer as an event sees it. Positions are window pixels (upper left, y down).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>The object under the pointer (the front-most raycast target), or null.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object that received the press, or null.</summary>
    public SceneObject? Pressed { get; internal set; }
    /// <summary>The camera that shows the canvas under the pointer; null for screen-overlay canvases.</summary>
    public Camera? PressCamera { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Where the UI reads the pointer each frame (the input system, once wired).</summary>
public interface IPointerSource
{
    /// <summary>A pointer exists (a mouse, or a finger on the screen).</summary>
    bool HasPointer { get; }
    Vector2 Position { get; }
    /// <summary>Mouse button 0 or the primary touch is down.</summary>
    bool IsDown { get; }
}
