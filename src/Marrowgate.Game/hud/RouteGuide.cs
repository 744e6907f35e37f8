using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Hud;

/// <summary>
/// Where the maps guide to: the route line's path (the same points the ground line draws) and
/// its end. The route line is the scene's polyline named <see cref="RouteLineName"/>.
/// </summary>
public static class RouteGuide
{
    public const string RouteLineName = "MapLine";

    public static PolylineRenderer? Line()
    {
        var engine = Engine.CurrentOrNull;
        return engine?.Find(RouteLineName)?.Get<PolylineRenderer>();
    }

    /// <summary>Copies the route line's points (x, z) into <paramref name="points"/>; empty while it is hidden.</summary>
    public static void Fill(List<Vector2> points, SceneObject? hero)
    {
        points.Clear();
        if (Line() is not { } line || !line.IsActiveAndEnabled) return;
        for (int i = 0; i < line.PointCount; i++) points.Add(MapData.Flat(line.WorldPoint(i)));
    }

    /// <summary>The end of the route line now.</summary>
    public static bool Target(out Vector2 end)
    {
        end = default;
        if (Line() is not { } line || !line.IsActiveAndEnabled || line.PointCount == 0) return false;
        end = MapData.Flat(line.WorldPoint(line.PointCount - 1));
        return true;
    }
}
