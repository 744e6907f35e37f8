using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Fitness;

/// <summary>Shows a panel of controls while the hero's body is inside this volume (the floor-exercise corner's start buttons).</summary>
public class ZonePanel : Behaviour
{
    public SceneObject? panel;

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") panel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") panel?.SetActive(false);
    }
}
