using System.Numerics;
using URect = Marrowgate.Platform.UI.Rect;

namespace Marrowgate.Desktop.Window;

/// <summary>
/// Keeps a map's place names clear of its icons: a name whose box would cover an icon moves to the
/// nearest of a few spots above, below or beside its place where it covers none. Icons matter more
/// than names, so a name that finds no free spot stays where it was.
/// </summary>
internal static class MapNamePlacer
{
    // Shifts tried, in heights (y) and half-widths (x) of the name's box, nearest first.
    private static readonly Vector2[] Tries = BuildTries();

    /// <summary>The centre to draw a name of <paramref name="size"/> pixels at, near <paramref name="centre"/>.</summary>
    public static Vector2 Place(Vector2 centre, Vector2 size, IReadOnlyList<URect> icons)
    {
        foreach (var t in Tries)
        {
            var at = centre + new Vector2(t.X * size.X * 0.5f, t.Y * size.Y);
            if (!Covers(at, size, icons)) return at;
        }
        return centre;
    }

    private static bool Covers(Vector2 at, Vector2 size, IReadOnlyList<URect> icons)
    {
        float x0 = at.X - size.X / 2f, y0 = at.Y - size.Y / 2f, x1 = x0 + size.X, y1 = y0 + size.Y;
        foreach (var r in icons)
            if (x0 < r.XMax && r.X < x1 && y0 < r.YMax && r.Y < y1) return true;
        return false;
    }

    private static Vector2[] BuildTries()
    {
        var list = new List<Vector2>();
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -2; dx <= 2; dx++)
                list.Add(new Vector2(dx, dy * 0.5f));
        // Up and down read as the same place more than aside does: a sideways step counts double.
        return list.OrderBy(v => MathF.Abs(v.Y) + MathF.Abs(v.X) * 0.6f).ThenBy(v => v.Y).ToArray();
    }
}
