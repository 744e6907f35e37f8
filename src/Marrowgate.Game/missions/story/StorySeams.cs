using System.Globalization;
using System.Reflection;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>
/// The few pieces of the checkpoint missions the story missions reach: the progression event,
/// the gate counter on the mission body and the route line. Found by name so the story missions
/// build and play whether or not those pieces are in the game yet.
/// </summary>
internal static class StorySeams
{
    public const string Start = "Start", Complete = "Complete";

    public static void Progression(string type, int mission) =>
        QuorlinAnalytics.NewProgressionEvent(type, mission.ToString(CultureInfo.InvariantCulture), "", -1);

    /// <summary>Sets the gate counter ("point" of the body's Point) back to 0.</summary>
    public static void ResetGateCounter(SceneObject? body)
    {
        if (body is null) return;
        var counter = Operations.FindBehaviour(body, "Point");
        if (counter?.GetType().GetField("point") is { FieldType: var t } f && t == typeof(int)) f.SetValue(counter, 0);
    }

    private static Type? RouteType => _routeType ??= typeof(StorySeams).Assembly.GetType("Marrowgate.Game.Missions.MapLine");
    private static Type? _routeType;

    /// <summary>The route line's live instance, if the scene has one.</summary>
    public static Behaviour? RouteLine =>
        RouteType?.GetField("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is Behaviour { IsDestroyed: false } b ? b : null;

    /// <summary>Points the route line from one object to another; false when there is no route line.</summary>
    public static bool PointRoute(SceneObject? from, SceneObject? to)
    {
        if (RouteLine is not { } line) return false;
        line.GetType().GetField("ThisGameaObject")?.SetValue(line, from);
        line.GetType().GetField("target")?.SetValue(line, to);
        return true;
    }
}
