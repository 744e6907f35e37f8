using System.Globalization;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>The progression events every checkpoint mission sends: type, the mission number as text, no sub-level, score -1.</summary>
public static class MissionEvents
{
    public const string Start = "Start", Complete = "Complete", Fail = "Fail";

    /// <summary>Raised after each event went to the analytics facade (type, level); the HUD and tests listen.</summary>
    public static event Action<string, string>? Sent
    {
        add
        {
            // A listener belongs to one engine's run: one added before any engine would hear nothing.
            if (Engine.CurrentOrNull is not { } engine) throw new InvalidOperationException("MissionEvents.Sent: no engine is running");
            GameContext.Of(engine).MissionEventSent += value;
        }
        remove => GameContext.Current.MissionEventSent -= value;
    }

    public static string Level(int mission) => mission.ToString(CultureInfo.InvariantCulture);

    public static void Send(string type, int mission)
    {
        string level = Level(mission);
        QuorlinAnalytics.NewProgressionEvent(type, level, "", -1);
        GameContext.Current.MissionEventSent?.Invoke(type, level);
    }
}
