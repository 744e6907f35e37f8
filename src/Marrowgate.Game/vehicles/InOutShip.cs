using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Vehicles;

/// <summary>On the hero: the ship's get-in control shows while he stands in the ship's handle zone.</summary>
public class InOutShip : Behaviour
{
    public const string HandleTag = "HandleTrigger2";

    public Button? GetIn;

    protected override void OnStart() => GetIn?.SceneObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger && other.Tag == HandleTag) GetIn?.SceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger && other.Tag == HandleTag) GetIn?.SceneObject.SetActive(false);
    }
}
