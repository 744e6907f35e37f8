using System.Numerics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Platform.UI;

public enum MapMarkShape { Dot, Square, Diamond, Triangle, Arrow, Ring, Star }

/// <summary>An icon on a map at a world point (x, z). <see cref="Heading"/> turns arrows (degrees, 0 = +z, 90 = +x).</summary>
public struct MapMark
{
    public Vector2 World;
    public Color Color;
    /// <summary>Size in canvas units (scaled with the UI).</summary>
    public float Size;
    public MapMarkShape Shape;
    public float Heading;
    /// <summary>Off the map it is drawn on the rim as an arrow pointing its way (targets).</summary>
    public bool PinToRim;
    /// <summary>A letter drawn on it, or null.</summary>
    public string? Glyph;
}

/// <summary>A line on a map through world points (x, z); width in canvas units.</summary>
public sealed class MapStroke
{
    public readonly List<Vector2> Points = new();
    public Color Color = Color.White;
    public float Width = 2f;
}

/// <summary>A filled convex area on a map (water, a park), corners in world (x, z).</summary>
public sealed class MapArea
{
    public Vector2[] Points = [];
    public Color Color = new(0.2f, 0.4f, 0.7f);
}

/// <summary>A name on a map at a world point; size in canvas units.</summary>
public struct MapText
{
    public Vector2 World;
    public string Text;
    public float Size;
    public Color Color;
}

public enum MapDrawKind { Triangle, Segment, Mark, Text, Disc, Box, Ring }

/// <summary>One thing to paint, in window pixels (y down), already clipped to the map's shape.</summary>
public struct MapDraw
{
    public MapDrawKind Kind;
    public Vector2 A, B, C;
    public Color Color;
    /// <summary>Line width, mark size, text size or disc and ring radius, in pixels (a ring's width is B.X).</summary>
    public float Size;
    public MapMarkShape Shape;
    /// <summary>Screen angle of a mark in degrees, clockwise from up.</summary>
    public float Angle;
    public string? Text;
}

/// <summary>
/// A map drawn on the UI: areas, lines, icons and names in world coordinates, seen from above
/// around <see cref="Centre"/>, turned by <see cref="Rotation"/> and clipped to the object's
/// rectangle, or to the circle inside it when <see cref="Round"/>. <see cref="Project"/> turns it
/// into window-pixel triangles, segments and marks that the host paints; it allocates nothing
/// once its lists have grown.
/// </summary>
public class MapLayer : Graphic
{
    private const int RimSides = 40;

    public bool Round;
    /// <summary>World point (x, z) at the middle of the rectangle.</summary>
    public Vector2 Centre;
    /// <summary>Canvas units per world unit (the zoom).</summary>
    public float UnitsPerWorld = 1f;
    /// <summary>The world heading shown as up, in degrees (0: +z up; a camera's heading turns the map with it).</summary>
    public float Rotation;
    public Color Background = new(0.12f, 0.13f, 0.12f, 0.9f);
    public Color RimColor = new(0f, 0f, 0f, 0.85f);
    public float RimWidth = 3f;

    public readonly List<MapArea> Areas = new();
    public readonly List<MapStroke> Strokes = new();
    public readonly List<MapMark> Marks = new();
    public readonly List<MapText> Texts = new();

    /// <summary>What the last <see cref="Project"/> produced, in painting order.</summary>
    public readonly List<MapDraw> Output = new();

    public MapLayer() => RaycastTarget = true;

    private Rect _rect;
    private float _pixels, _cos, _sin;
    private Vector2 _mid;
    private readonly List<Vector2> _clipA = new(), _clipB = new();
    private static readonly Vector2[] RimDirs = BuildRim();

    private static Vector2[] BuildRim()
    {
        var dirs = new Vector2[RimSides];
        for (int i = 0; i < RimSides; i++)
        {
            float a = i * MathF.Tau / RimSides;
            dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return dirs;
    }

    private float Radius => MathF.Min(_rect.Width, _rect.Height) * 0.5f;

    /// <summary>Sets up the view for a rectangle in window pixels and a canvas scale (pixels per canvas unit).</summary>
    public void SetView(Rect screenRect, float scale)
    {
        _rect = screenRect;
        _pixels = UnitsPerWorld * scale;
        float r = Rotation * MathF.PI / 180f;
        _cos = MathF.Cos(r);
        _sin = MathF.Sin(r);
        _mid = new Vector2(screenRect.X + screenRect.Width * 0.5f, screenRect.Y + screenRect.Height * 0.5f);
    }

    /// <summary>A world point (x, z) in window pixels, for the view last set.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var d = world - Centre;
        float ux = d.X * _cos - d.Y * _sin;
        float uy = d.X * _sin + d.Y * _cos;
        return new Vector2(_mid.X + ux * _pixels, _mid.Y - uy * _pixels);
    }

    /// <summary>A window pixel back to the world (x, z), for the view last set.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        if (_pixels <= 0f) return Centre;
        float ux = (screen.X - _mid.X) / _pixels, uy = (_mid.Y - screen.Y) / _pixels;
        return Centre + new Vector2(ux * _cos + uy * _sin, -ux * _sin + uy * _cos);
    }

    public bool Contains(Vector2 screen)
    {
        if (Round) return Vector2.DistanceSquared(screen, _mid) <= Radius * Radius;
        return _rect.Contains(screen);
    }

    /// <summary>Fills <see cref="Output"/> for a rectangle in window pixels at a canvas scale.</summary>
    public void Project(Rect screenRect, float scale)
    {
        SetView(screenRect, scale);
        Output.Clear();
        if (screenRect.Width <= 0f || screenRect.Height <= 0f) return;
        if (Round) Output.Add(new MapDraw { Kind = MapDrawKind.Disc, A = _mid, Size = Radius, Color = Background });
        else Output.Add(new MapDraw { Kind = MapDrawKind.Box, A = new(_rect.X, _rect.Y), B = new(_rect.XMax, _rect.YMax), Color = Background });

        foreach (var area in Areas) ProjectArea(area);
        foreach (var stroke in Strokes)
        {
            var pts = stroke.Points;
            float w = MathF.Max(1f, stroke.Width * scale);
            for (int i = 1; i < pts.Count; i++)
            {
                var a = WorldToScreen(pts[i - 1]);
                var b = WorldToScreen(pts[i]);
                if (ClipSegment(ref a, ref b)) Output.Add(new MapDraw { Kind = MapDrawKind.Segment, A = a, B = b, Size = w, Color = stroke.Color });
            }
        }
        foreach (var text in Texts)
        {
            var p = WorldToScreen(text.World);
            if (Contains(p)) Output.Add(new MapDraw { Kind = MapDrawKind.Text, A = p, Size = text.Size * scale, Color = text.Color, Text = text.Text });
        }
        foreach (var mark in Marks)
        {
            var p = WorldToScreen(mark.World);
            float size = mark.Size * scale;
            float angle = mark.Heading - Rotation;
            var shape = mark.Shape;
            if (!Contains(p))
            {
                if (!mark.PinToRim) continue;
                var dir = p - _mid;
                if (dir.LengthSquared() < 1e-6f) continue;
                p = RimPoint(dir, size);
                angle = MathF.Atan2(dir.X, -dir.Y) * 180f / MathF.PI;
                shape = MapMarkShape.Arrow;
            }
            Output.Add(new MapDraw { Kind = MapDrawKind.Mark, A = p, Size = size, Shape = shape, Angle = angle, Color = mark.Color, Text = mark.Glyph });
        }
        if (Round && RimColor.A > 0f) Output.Add(new MapDraw { Kind = MapDrawKind.Ring, A = _mid, Size = Radius, B = new(RimWidth * scale, 0f), Color = RimColor });
    }

    private Vector2 RimPoint(Vector2 dir, float inset)
    {
        if (Round) return _mid + Vector2.Normalize(dir) * (Radius - inset * 0.7f);
        float hx = _rect.Width * 0.5f - inset * 0.7f, hy = _rect.Height * 0.5f - inset * 0.7f;
        float t = MathF.Min(hx / MathF.Max(1e-6f, MathF.Abs(dir.X)), hy / MathF.Max(1e-6f, MathF.Abs(dir.Y)));
        return _mid + dir * t;
    }

    // ---- Clipping ---------------------------------------------------------------------------------

    /// <summary>Cuts a segment to the map's shape; false when nothing of it is inside.</summary>
    private bool ClipSegment(ref Vector2 a, ref Vector2 b)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        if (Round)
        {
            var f = a - _mid;
            float r = Radius;
            float qa = Vector2.Dot(d, d), qb = 2f * Vector2.Dot(f, d), qc = Vector2.Dot(f, f) - r * r;
            if (qa < 1e-9f) return qc <= 0f;
            float disc = qb * qb - 4f * qa * qc;
            if (disc < 0f) return false;
            float s = MathF.Sqrt(disc);
            t0 = MathF.Max(0f, (-qb - s) / (2f * qa));
            t1 = MathF.Min(1f, (-qb + s) / (2f * qa));
        }
        else
        {
            if (!Clip(-d.X, a.X - _rect.X, ref t0, ref t1) || !Clip(d.X, _rect.XMax - a.X, ref t0, ref t1)
                || !Clip(-d.Y, a.Y - _rect.Y, ref t0, ref t1) || !Clip(d.Y, _rect.YMax - a.Y, ref t0, ref t1)) return false;
        }
        if (t0 > t1) return false;
        var start = a;
        a = start + d * t0;
        b = start + d * t1;
        return true;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0f;
        float t = q / p;
        if (p < 0f) { if (t > t1) return false; if (t > t0) t0 = t; }
        else { if (t < t0) return false; if (t < t1) t1 = t; }
        return true;
    }

    private void ProjectArea(MapArea area)
    {
        if (area.Points.Length < 3) return;
        _clipA.Clear();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in area.Points)
        {
            var q = WorldToScreen(p);
            _clipA.Add(q);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        // Wholly outside the map's box: nothing to cut.
        if (x1 < _rect.X || x0 > _rect.XMax || y1 < _rect.Y || y0 > _rect.YMax) return;
        // Wholly inside a rectangular map (or inside the circle's inner square): nothing to cut either.
        float inner = Radius * 0.7071f;
        bool inside = Round
            ? x0 >= _mid.X - inner && x1 <= _mid.X + inner && y0 >= _mid.Y - inner && y1 <= _mid.Y + inner
            : x0 >= _rect.X && x1 <= _rect.XMax && y0 >= _rect.Y && y1 <= _rect.YMax;
        if (inside)
        {
            for (int i = 2; i < _clipA.Count; i++)
                Output.Add(new MapDraw { Kind = MapDrawKind.Triangle, A = _clipA[0], B = _clipA[i - 1], C = _clipA[i], Color = area.Color });
            return;
        }
        // Sutherland–Hodgman against the rim (a many-sided polygon) or the rectangle.
        int edges = Round ? RimSides : 4;
        for (int e = 0; e < edges && _clipA.Count >= 3; e++)
        {
            Vector2 normal;
            float limit;
            if (Round)
            {
                normal = RimDirs[e];
                limit = Vector2.Dot(_mid, normal) + Radius;
            }
            else
            {
                (normal, limit) = e switch
                {
                    0 => (new Vector2(1f, 0f), _rect.XMax),
                    1 => (new Vector2(-1f, 0f), -_rect.X),
                    2 => (new Vector2(0f, 1f), _rect.YMax),
                    _ => (new Vector2(0f, -1f), -_rect.Y),
                };
            }
            _clipB.Clear();
            for (int i = 0; i < _clipA.Count; i++)
            {
                var cur = _clipA[i];
                var prev = _clipA[(i + _clipA.Count - 1) % _clipA.Count];
                float dc = Vector2.Dot(cur, normal) - limit, dp = Vector2.Dot(prev, normal) - limit;
                if (dc <= 0f)
                {
                    if (dp > 0f) _clipB.Add(prev + (cur - prev) * (dp / (dp - dc)));
                    _clipB.Add(cur);
                }
                else if (dp <= 0f)
                {
                    _clipB.Add(prev + (cur - prev) * (dp / (dp - dc)));
                }
            }
            _clipA.Clear();
            _clipA.AddRange(_clipB);
        }
        for (int i = 2; i < _clipA.Count; i++)
            Output.Add(new MapDraw { Kind = MapDrawKind.Triangle, A = _clipA[0], B = _clipA[i - 1], C = _clipA[i], Color = area.Color });
    }
}
