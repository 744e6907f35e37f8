using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;

namespace Marrowgate.Game.Missions;

/// <summary>
/// Carries the mission body (tag "Target", with its gate counter) along with the hero. It is an
/// object of its own on a kinematic body, so it keeps meeting gates while the hero sits in a car
/// (his own shapes are parked then), and its box grows ahead of him while he drives.
/// </summary>
public class MissionBody : Behaviour
{
    public SceneObject? rider;
    public Vector3 offset = new(0f, 0.9f, 0f);

    [NotCopied] private bool _driving;

    protected override void OnStart() => Follow();

    // Before each physics step, so the step judges the body where the hero is now.
    protected override void OnFixedUpdate() => Follow();

    protected override void OnUpdate()
    {
        bool driving = GameControl.manager?.InCar ?? false;
        if (driving == _driving) return;
        _driving = driving;
        if (Get<Point>() is not { } counter) return;
        if (driving) counter.Trig();
        else counter.TrigOff();
    }

    private void Follow()
    {
        if (rider is null || rider.IsDestroyed) return;
        var rotation = rider.Rotation;
        var position = rider.Position + Vector3.Transform(offset, rotation);
        // Left alone while the hero stands still: a move is a teleport the physics has to take in.
        if (position == SceneObject.Position && rotation == SceneObject.Rotation) return;
        SceneObject.SetPositionAndRotation(position, rotation);
    }
}
