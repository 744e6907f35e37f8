using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

/// <summary>Where a UI object sits, as the layout computed it.</summary>
/// <param name="CanvasRect">The rectangle in canvas units (lower-left corner, y up).</param>
/// <param name="LocalSize">Size in the object's own units, before the scale of it and its parents.</param>
/// <param name="Scale">Product of the object's and its parents' scales below the canvas.</param>
public readonly record struct UiLayout(Rect CanvasRect, Vector2 LocalSize, Vector2 Scale);

/// <summary>
/// The layout of a UI object inside its parent's rectangle. Anchors are fractions (0..1) of the
/// parent's rectangle; the two corner offsets (<see cref="OffsetMin"/> lower left, <see cref="OffsetMax"/>
/// upper right) are added to the anchor points in canvas units. <see cref="AnchoredPosition"/> is the
/// pivot relative to the anchors and <see cref="SizeDelta"/> the size beyond the anchors' span; the
/// offsets and these two are the same layout seen two ways. The object's local scale (x, y) scales it
/// about its pivot, with its children. Canvas units have the origin at the lower left and y up.
/// </summary>
public class UiRect : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Sets both corner offsets at once.</summary>
    public void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>Fills the parent, inset by the given corner offsets.</summary>
    public void Stretch(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SetOffsets(offsetMin, offsetMax);
    }

    /// <summary>The canvas this object is drawn on (the outermost one above it), or null.</summary>
    public Canvas? Canvas => Canvas.RootOf(SceneObject);

    public UiLayout Layout => ComputeLayout(SceneObject);

    /// <summary>The rectangle in canvas units (lower-left corner, y up).</summary>
    public Rect CanvasRect => Layout.CanvasRect;

    /// <summary>The rectangle in window pixels (upper-left corner, y down).</summary>
    public Rect ScreenRect => Canvas is { } c ? c.CanvasToScreen(CanvasRect) : default;

    /// <summary>Size in the object's own units (before scales).</summary>
    public Vector2 Size => Layout.LocalSize;

    /// <summary>
    /// The pivot's place relative to the parent's pivot, in the parent's units (x, y), with the
    /// object's local z. Setting it moves <see cref="AnchoredPosition"/> by the same amount.
    /// </summary>
    public Vector3 LocalPosition
    {
        get
        {
            var parent = ParentLayout();
            var local = LocalRectIn(parent.LocalSize, out _);
            var pivotLocal = local.Min + local.Size * Pivot;
            var parentPivot = ParentPivot() * parent.LocalSize;
            var p = pivotLocal - parentPivot;
            return new Vector3(p.X, p.Y, SceneObject.LocalPosition.Z);
        }
        set
        {
            var current = LocalPosition;
            AnchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
        }
    }

    public bool ContainsScreenPoint(Vector2 screen) =>
        Canvas is { } c && CanvasRect.Contains(c.ScreenToCanvas(screen));

    /// <summary>A screen pixel to this rectangle's own units, measured from its lower-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var layout = Layout;
        var c = Canvas;
        if (c is null) return default;
        var p = c.ScreenToCanvas(screen) - layout.CanvasRect.Min;
        return new Vector2(layout.Scale.X != 0 ? p.X / layout.Scale.X : 0, layout.Scale.Y != 0 ? p.Y / layout.Scale.Y : 0);
    }

    // ---- Layout -----------------------------------------------------------------------------

    private Rect LocalRectIn(Vector2 parentSize, out Vector2 size)
    {
        var min = AnchorMin * parentSize + OffsetMin;
        var max = AnchorMax * parentSize + OffsetMax;
        size = max - min;
        return Rect.FromMinMax(min, max);
    }

    private UiLayout ParentLayout() =>
        SceneObject.Parent is { } p ? ComputeLayout(p) : new UiLayout(default, Vector2.Zero, Vector2.One);

    private Vector2 ParentPivot()
    {
        for (var p = SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.Get<Canvas>() is { } c && c.IsRoot) return new Vector2(0.5f, 0.5f);
            if (p.Get<UiRect>() is { } r) return r.Pivot;
        }
        return Vector2.Zero;
    }

    /// <summary>This rectangle placed in its parent's layout.</summary>
    internal UiLayout PlaceIn(in UiLayout parent)
    {
        var local = LocalRectIn(parent.LocalSize, out var size);
        var pivotLocal = local.Min + size * Pivot;
        var pivotCanvas = parent.CanvasRect.Min + parent.Scale * pivotLocal;
        var own = SceneObject.LocalScale;
        var scale = parent.Scale * new Vector2(own.X, own.Y);
        var min = pivotCanvas - scale * size * Pivot;
        return new UiLayout(new Rect(min.X, min.Y, scale.X * size.X, scale.Y * size.Y), size, scale);
    }

    /// <summary>
    /// The layout of any object under a canvas: a root canvas fills the canvas; an object without
    /// a <see cref="UiRect"/> takes its parent's rectangle; an object under no canvas gets an empty one.
    /// </summary>
    public static UiLayout ComputeLayout(SceneObject o)
    {
        if (o.Get<Canvas>() is { IsRoot: true } canvas) return canvas.RootLayout;
        if (o.Parent is null) return new UiLayout(default, Vector2.Zero, Vector2.One);
        var parent = ComputeLayout(o.Parent);
        return o.Get<UiRect>() is { } r ? r.PlaceIn(parent) : parent;
    }
}
