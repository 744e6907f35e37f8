using System.Numerics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Polylines as flat bars from point to point, as wide as the line and a quarter as thick, in
/// their own colour: route guides and trails read the same in sun and shade.
/// </summary>
internal static class PolylinePainter
{
    public static void Paint(DrawList list, IReadOnlyList<PolylineRenderer> lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsActiveAndEnabled || line.PointCount < 2 || line.Width <= 0f) continue;
            var from = line.WorldPoint(0);
            for (int p = 1; p < line.PointCount; p++)
            {
                var to = line.WorldPoint(p);
                Segment(list, from, to, line.Width, line.Color);
                from = to;
            }
        }
    }

    public static void Segment(DrawList list, Vector3 from, Vector3 to, float width, Color color)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-5f) return;
        var forward = along / length;
        // Lie flat where possible: the bar's width runs level, square to the line.
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        // Slightly longer than the segment so the joints close.
        var centre = (from + to) * 0.5f;
        var m = new Matrix4x4(
            right.X * width, right.Y * width, right.Z * width, 0,
            trueUp.X * width * 0.25f, trueUp.Y * width * 0.25f, trueUp.Z * width * 0.25f, 0,
            forward.X * (length + width * 0.5f), forward.Y * (length + width * 0.5f), forward.Z * (length + width * 0.5f), 0,
            centre.X, centre.Y, centre.Z, 1);
        list.AddGlowing(MeshKind.Box, m, color);
    }
}
