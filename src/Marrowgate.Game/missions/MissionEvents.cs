using System.Globalization;
using Marrowgate.Game.Services;

namespace Marrowgate.Game.Missions;

/// <summary>The progression events every checkpoint mission sends: type, the mission number as text, no sub-level, score -1.</summary>
public static class MissionEvents
{
    public const string Start = "Start", Complete = "Complete", Fail = "Fail";

    /// <summary>Raised after each event went to the analytics facade (type, level); the HUD and tests listen.</summary>
    public static event Action<string, string>? Sent;

    public static string Level(int mission) => mission.ToString(CultureInfo.InvariantCulture);

    public static void Send(string type, int mission)
    {
        string level = Level(mission);
        QuorlinAnalytics.NewProgressionEvent(type, level, "", -1);
        Sent?.Invoke(type, level);
    }
}
