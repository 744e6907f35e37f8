using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Economy;

/// <summary>A reward kiosk: the hero walking in opens its panel (the video ladder), walking out closes it.</summary>
public class ActiveReward : Behaviour
{
    public SceneObject? RewardPanl;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        Log.Info("enter");
        RewardPanl?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "Player") return;
        Log.Info("exit");
        RewardPanl?.SetActive(false);
    }
}
