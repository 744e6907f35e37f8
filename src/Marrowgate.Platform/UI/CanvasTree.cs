using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.UI;

/// <summary>Walks a canvas tree in draw order, laying it out on the way (hit tests and the draw list).</summary>
internal static class CanvasTree
{
    // Draw order is depth-first, parents before children, siblings in order: the last hit is in front.
    public static void Walk(SceneObject o, in UiLayout layout, Vector2 p, ref SceneObject? hit)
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
        // Indexed: a foreach over the read-only list boxes an enumerator per object per frame.
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b is Graphic { RaycastTarget: true } or Selectable) return true;
        }
        return false;
    }

    /// <summary>Canvas units to window pixels for one canvas.</summary>
    public readonly record struct CanvasMap(float Scale, float ScreenHeight)
    {
        public Rect ToScreen(Rect r) => new(r.X * Scale, ScreenHeight - (r.Y + r.Height) * Scale, r.Width * Scale, r.Height * Scale);
    }

    public static void Collect(Canvas canvas, in CanvasMap map, SceneObject o, in UiLayout layout, List<UiDrawItem> into)
    {
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Graphic g && g.IsActiveAndEnabled)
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
}
