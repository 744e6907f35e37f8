using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Game.Missions;

/// <summary>
/// Keeps the mission body (tag "Target", with its gate counter) meeting gates while the hero
/// drives: it rides on a kinematic body of its own under the hero, and while he sits in a vehicle
/// (his own shapes are parked then) its box is kept in play and stretched ahead of him.
/// </summary>
public class MissionBody : Behaviour
{
    [NotCopied] private bool _driving;

    protected override void OnUpdate()
    {
        bool driving = GameControl.manager?.InCar ?? false;
        if (driving)
        {
            // Boarding parks every shape and body of the hero, this one too: it must stay.
            if (Get<RigidBody>() is { Enabled: false } body) body.Enabled = true;
            if (Get<BoxCollider>() is { Enabled: false } box) box.Enabled = true;
        }
        if (driving == _driving) return;
        _driving = driving;
        if (Get<Point>() is not { } counter) return;
        if (driving) counter.Trig();
        else counter.TrigOff();
    }
}
