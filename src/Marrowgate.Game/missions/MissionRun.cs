using System.Diagnostics.CodeAnalysis;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions;

/// <summary>
/// The rules every mission with an information panel and a reward follows, checkpoint and story
/// alike, kept in one place so they cannot drift apart: offered to the mission body while no
/// mission runs, started only while nothing else runs, claimed once for a run started in this
/// scene, and paid whatever the interstitial does.
/// </summary>
public sealed class MissionRun(Behaviour owner, int number)
{
    public const string TargetTag = "Target";

    /// <summary>A run started here and not ended yet: only such a run can be rewarded or time out.</summary>
    public bool Running { get; private set; }

    public bool Completed { get; private set; }

    /// <summary>Left idle for a missing scene reference: never offered nor started.</summary>
    public bool Idle { get; set; }

    private string Name => owner.GetType().Name;

    /// <summary>The flag said so before the first frame.</summary>
    public void CompletedBefore() => Completed = true;

    /// <summary>Whether a body entering the start point opens the information panel.</summary>
    public bool Offers(Collider other) =>
        !Completed && !Idle && other.SceneObject.CompareTag(TargetTag) && Save.save is { ind_panel: false };

    /// <summary>Whether a body leaving the start point closes the information panel (always, for the mission body).</summary>
    public static bool Withdraws(Collider other) => other.SceneObject.CompareTag(TargetTag);

    /// <summary>The start guard: one line and false when the mission cannot start now.</summary>
    public bool CanStart([NotNullWhen(true)] out Save? save)
    {
        save = Save.save;
        string? why = Completed ? "already completed"
            : save is null ? "no progress record"
            : Idle ? "idle for a missing reference"
            : save.ind_panel ? "a mission is already running"
            : null;
        if (why is null && save is not null) return true;
        owner.Log.Warning($"{Name}: {why}; not started");
        return false;
    }

    /// <summary>The run begins: "Start" goes out.</summary>
    public void Begin()
    {
        MissionEvents.Send(MissionEvents.Start, number);
        Running = true;
    }

    /// <summary>The run ended without a reward (its clock ran out).</summary>
    public void Ended() => Running = false;

    /// <summary>
    /// The claim's first steps: refused, with one line, without a run of this scene; else the
    /// interstitial is asked for, "Complete" goes out (unless the mission sends it last) and the
    /// mission counts as completed, so a second claim pays nothing.
    /// </summary>
    public bool Claim([NotNullWhen(true)] out Save? save, Action<string, string, int> adCallback, bool completeNow = true)
    {
        save = Save.save;
        if (!Running || save is null)
        {
            owner.Log.Warning($"{Name}: no run of this mission to reward; nothing paid");
            save = null;
            return false;
        }
        RequestInterstitial(owner, adCallback);
        if (completeNow) MissionEvents.Send(MissionEvents.Complete, number);
        Running = false;
        Completed = true;
        return true;
    }

    /// <summary>The reward into the progress record: money, gems, the flag, the count and its bar, the gate counter back to 0.</summary>
    public void Pay(Save save, int money, int gem, SceneObject? body)
    {
        save.money += money;
        save.gem += gem;
        save.Mission(number) = 1;
        save.mission_int += 1;
        save.slid();
        if (body?.Get<Point>() is { } counter) counter.point = 0;
        save.plus_money_gem();
    }

    /// <summary>
    /// Asks for an interstitial. The facade passes on an error its ad network raised while showing;
    /// the reward does not depend on the ad, so that error is logged and the step goes on.
    /// </summary>
    public static void RequestInterstitial(Behaviour owner, Action<string, string, int> callback)
    {
        try
        {
            QuorlinMax.ShowInterstitial(callback, "", 0);
        }
        catch (Exception e)
        {
            owner.Log.Warning($"{owner.GetType().Name}: the interstitial failed to show ({e.Message}); the reward is paid all the same");
        }
    }
}
