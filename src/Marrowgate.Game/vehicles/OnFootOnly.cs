using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>Shows its target only while the hero is on foot: not driving, riding the ship or flying.</summary>
public class OnFootOnly : Behaviour
{
    public SceneObject? target;
    public Heli? heli;

    protected override void OnUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        bool onFoot = !Player.GameControl.driving && heli is not { IsDestroyed: false, bul: true };
        if (target.ActiveSelf != onFoot) target.SetActive(onFoot);
    }
}
