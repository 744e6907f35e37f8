using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Vehicles;

/// <summary>
/// Shows its target only while the hero is on foot: not driving, riding the ship or flying; with
/// <see cref="whileRunning"/>, also not while time is stopped (a pause or game-over screen is up).
/// </summary>
public class OnFootOnly : Behaviour
{
    public SceneObject? target;
    public Heli? heli;
    public bool whileRunning;

    protected override void OnUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        bool onFoot = !Player.GameControl.driving && heli is not { IsDestroyed: false, bul: true }
            && !(whileRunning && Time.TimeScale == 0f);
        if (target.ActiveSelf != onFoot) target.SetActive(onFoot);
    }
}
