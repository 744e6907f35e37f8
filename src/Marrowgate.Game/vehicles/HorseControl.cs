using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Vehicles;

/// <summary>On the horse: the mount control shows while the hero is inside the horse's volume.</summary>
public class HorseControl : Behaviour
{
    public Button? sit;

    protected override void OnStart() => sit?.SceneObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") sit?.SceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") sit?.SceneObject.SetActive(false);
    }
}
