/*
 * Opens RewardPanel on entry and closes it on exit through one shared Toggle, which ignores
 * colliders without the mission body's tag.
 */
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions;

/// <summary>The finish zone: the mission body inside it holds the reward panel open.</summary>
public class GetReward : Behaviour
{
    public SceneObject? RewardPanel;

    protected override void OnTriggerEnter(Collider other) => Toggle(other, true);

    protected override void OnTriggerExit(Collider other) => Toggle(other, false);

    private void Toggle(Collider other, bool open)
    {
        if (!other.SceneObject.CompareTag(CheckpointMission.TargetTag)) return;
        Log.Info(other.SceneObject.Name);
        // Without a panel, each tagged entry or exit logs a warning and changes nothing.
        if (RewardPanel is null)
        {
            Log.Warning($"{nameof(GetReward)} on '{Name}': no RewardPanel");
            return;
        }
        RewardPanel.SetActive(open);
    }
}
