using Marrowgate.Game.Progress;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>
/// The continue control of a speed camera's passed panel: pays that camera's reward and resumes
/// play. It acts on the camera whose panel holds it, else on the one that fired last.
/// </summary>
public class Continue : Behaviour
{
    public SpeedCamCheckpoint? spcc;

    public void continueToGame()
    {
        MissionRun.RequestInterstitial(this, static (_, _, _) => { });
        spcc = Owner() ?? SpeedCamCheckpoint.lastFired;
        Time.TimeScale = 1f;
        if (spcc is null || spcc.IsDestroyed)
        {
            Log.Warning($"{nameof(Continue)} on '{Name}': no speed camera to continue from; play resumed");
            return;
        }
        if (!spcc.awaitingContinue)
        {
            Log.Warning($"{nameof(Continue)} on '{Name}': '{spcc.Name}' has no pass waiting; nothing paid");
            return;
        }
        spcc.awaitingContinue = false;
        if (Save.save is { } save) save.money += spcc.Reward;
        else Log.Warning($"{nameof(Continue)} on '{Name}': no progress record; the reward is lost");
        spcc.ChkCam?.SetActive(false);
        spcc.chk_RewardCanvas?.SetActive(false);
        spcc.MainCam?.SetActive(true);
        spcc.MainCanvas?.SetActive(true);
    }

    // Every gate of the list is on while driving: the right one is the gate whose panel this control sits in.
    private SpeedCamCheckpoint? Owner()
    {
        foreach (var gate in Engine.FindAll<SpeedCamCheckpoint>())
            for (var o = SceneObject; o is not null; o = o.Parent)
                if (o == gate.chk_RewardCanvas) return gate;
        return null;
    }
}
