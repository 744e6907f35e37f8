using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Hud;

/// <summary>
/// Where the maps guide to: the route line's path (the same points the ground line draws) and
/// the destination: the running mission's (its guide arrow's target) or the route line's end.
/// </summary>
public static class RouteGuide
{
    public const string RouteLineName = "MapLine";

    /// <summary>The route line's drawer: the route line's own, else an object named "MapLine".</summary>
    public static PolylineRenderer? Line()
    {
        var engine = Engine.CurrentOrNull;
        if (Live(MapLine.instance, engine) is { } m && m.Get<PolylineRenderer>() is { } own) return own;
        return engine?.Find(RouteLineName)?.Get<PolylineRenderer>();
    }

    /// <summary>A published instance only when it belongs to this engine (not one left by an earlier run).</summary>
    public static T? Live<T>(T? instance, Engine? engine) where T : Behaviour =>
        instance is { IsDestroyed: false } b && engine is not null && ReferenceEquals(b.SceneObject.Engine, engine) ? b : null;

    /// <summary>Copies the route line's points (x, z) into <paramref name="points"/>; empty while it is hidden.</summary>
    public static void Fill(List<Vector2> points, SceneObject? hero)
    {
        points.Clear();
        if (Line() is not { } line || !line.IsActiveAndEnabled) return;
        for (int i = 0; i < line.PointCount; i++) points.Add(MapData.Flat(line.WorldPoint(i)));
    }

    /// <summary>The destination now: the running mission's target, else the end of the route line.</summary>
    public static bool Target(LookAtTargetController? missionArrow, out Vector2 end)
    {
        end = default;
        if (MapWaypoint.MissionRuns && missionArrow is { IsDestroyed: false, IsActiveAndEnabled: true, Target: { } t })
        {
            end = MapData.Flat(t.Position);
            return true;
        }
        if (Line() is not { } line || !line.IsActiveAndEnabled || line.PointCount == 0) return false;
        end = MapData.Flat(line.WorldPoint(line.PointCount - 1));
        return true;
    }
}
