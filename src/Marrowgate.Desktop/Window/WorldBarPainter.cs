using System.Numerics;
using Marrowgate.Game.Population;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;
using Raylib_cs;
using PColor = Marrowgate.Platform.Rendering.Color;
using URect = Marrowgate.Platform.UI.Rect;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// A health bar as it is drawn this frame: its box in window pixels (upper left, y down), the
/// health it stands at, the fill still running down to it, and how opaque it is.
/// </summary>
internal readonly record struct PlacedWorldBar(URect Box, float Health, float Drawn, float Alpha, float Distance);

/// <summary>
/// Where a bar over a head goes on the screen: centred on its anchor, full size up close and smaller
/// farther off (never so small it stops reading), faded out toward the end of its reach, and left
/// out behind the camera or off the screen.
/// </summary>
internal static class WorldBarLayout
{
    /// <summary>Size in pixels at full scale on a 1280 px wide window.</summary>
    public const float Width = 84f, Height = 11f;

    /// <summary>Nearer than this a bar is drawn at full size; farther it shrinks with the distance.</summary>
    public const float FullSizeWithin = 10f;

    /// <summary>The smallest share of full size a far bar keeps.</summary>
    public const float MinScale = 0.45f;

    /// <summary>From here a bar fades, and at the reach it is gone.</summary>
    public const float FadeFrom = 30f, Reach = 45f;

    public static PlacedWorldBar? Place(Camera camera, Vector3 anchor, float health, float drawn, float screenWidth, float screenHeight, float uiScale)
    {
        var eye = camera.SceneObject.Position;
        float d = Vector3.Distance(eye, anchor);
        if (!(d < Reach)) return null;
        var p = camera.WorldToScreenPoint(anchor);
        // Behind the camera (or in its near plane) a point projects mirrored: nothing to draw.
        if (p.Z <= camera.NearClip * 0.5f) return null;
        float scale = uiScale * Math.Clamp(FullSizeWithin / MathF.Max(d, 0.01f), MinScale, 1f);
        float w = MathF.Round(Width * scale), h = MathF.Max(3f, MathF.Round(Height * scale));
        var box = new URect(MathF.Round(p.X - w / 2f), MathF.Round(p.Y - h / 2f), w, h);
        if (box.XMax < 0f || box.X > screenWidth || box.YMax < 0f || box.Y > screenHeight) return null;
        float alpha = d <= FadeFrom ? 1f : Math.Clamp(1f - (d - FadeFrom) / (Reach - FadeFrom), 0f, 1f);
        if (alpha <= 0f) return null;
        return new PlacedWorldBar(box, Math.Clamp(health, 0f, 1f), Math.Clamp(drawn, 0f, 1f), alpha, d);
    }
}

/// <summary>
/// Draws the health bars over heads (a floating bar on a world-space canvas) as part of the UI:
/// a rounded dark back, the health in the bar's own colour and the part just lost in the accent,
/// running down. The game's stand-in slabs in the world are switched off, so the bar is not shown twice.
/// </summary>
internal static class WorldBarPainter
{
    public static int Draw(Engine engine)
    {
        var camera = engine.Rendering.MainCamera;
        var screen = engine.Rendering.Screen;
        float uiScale = screen.Width / 1280f;
        var placed = new List<(PlacedWorldBar Bar, PColor Fill)>();
        foreach (var canvas in engine.Ui.CanvasesInDrawOrder(includeWorldSpace: true))
        {
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || canvas.SceneObject.Get<FloatingBar>() is not { source: { } source } bar) continue;
            HideSlabs(canvas.SceneObject);
            if (camera is null || !bar.Showing) continue;
            if (WorldBarLayout.Place(camera, canvas.SceneObject.Position, source.FillAmount, bar.Drawn, screen.Width, screen.Height, uiScale) is { } p)
                placed.Add((p, source.Color));
        }
        // Farthest first, so where two meet the nearer man's bar is on top.
        placed.Sort((a, b) => b.Bar.Distance.CompareTo(a.Bar.Distance));
        foreach (var (bar, fill) in placed) Paint(bar, fill);
        return placed.Count;
    }

    private static void HideSlabs(SceneObject canvas)
    {
        foreach (var child in canvas.Children)
            if (child.Get<MeshRenderer>() is { Enabled: true } slab) slab.Enabled = false;
    }

    private static void Paint(in PlacedWorldBar b, PColor fill)
    {
        var r = new Rectangle(b.Box.X, b.Box.Y, b.Box.Width, b.Box.Height);
        Rounded(r, new Raylib_cs.Color((byte)10, (byte)12, (byte)18, (byte)(200 * b.Alpha)));
        // The fill sits a pixel or so inside the back, so the back reads as its frame.
        float inset = MathF.Max(1f, MathF.Round(b.Box.Height / 5f));
        var inner = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        float lost = MathF.Max(b.Drawn, b.Health);
        if (lost > b.Health) Rounded(inner with { Width = inner.Width * lost }, RaylibRenderer.ToRaylib(Kit.Accent.WithAlpha(b.Alpha)));
        if (b.Health > 0f) Rounded(inner with { Width = inner.Width * b.Health }, RaylibRenderer.ToRaylib(fill.WithAlpha(b.Alpha)));
    }

    private static void Rounded(Rectangle r, Raylib_cs.Color color)
    {
        float small = MathF.Min(r.Width, r.Height);
        if (small <= 0f || color.A == 0) return;
        Raylib.DrawRectangleRounded(r, 1f, 8, color);
    }
}
