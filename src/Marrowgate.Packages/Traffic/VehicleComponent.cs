using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Traffic;

/// <summary>Who is in charge of a vehicle.</summary>
public enum VehicleStatus
{
    /// <summary>The hero drives it.</summary>
    Player,
    /// <summary>A traffic driver drives it.</summary>
    Traffic,
    /// <summary>Nobody: it stands with the hand brake on.</summary>
    Parked,
}

/// <summary>
/// What the rest of the game reads of a vehicle: who drives it and how fast it goes. Sits on the
/// vehicle's root, the parent of its collision shapes (tagged "Vehicle").
/// </summary>
public class VehicleComponent : Behaviour
{
    public VehicleStatus status = VehicleStatus.Parked;

    /// <summary>A ship: boarded through "HandleTrigger2", hides the hero's body while aboard.</summary>
    public bool ship;

    /// <summary>Where the seated hero's feet are held, in the vehicle's own space (low enough that the body hides him).</summary>
    public System.Numerics.Vector3 seat = new(0f, -0.9f, 0f);

    /// <summary>How far beside the vehicle the first exit probe looks, in metres.</summary>
    public float exitDistance = 2.2f;

    /// <summary>The boarding logic of the hero seated here, or null.</summary>
    [NotCopied] public BoardingLogic? driver;

    [NotCopied] private RigidBody? _body;

    public bool IsPlayerDriven => status == VehicleStatus.Player;

    /// <summary>
    /// Current speed in kilometres per hour (the unit speed cameras compare with `speedToPass`).
    /// Never NaN: a body that is missing or blown up reads 0.
    /// </summary>
    public float speed
    {
        get
        {
            _body ??= Get<RigidBody>();
            if (_body is null) return 0f;
            float kmh = _body.Velocity.Length() * 3.6f;
            return float.IsFinite(kmh) ? kmh : 0f;
        }
    }

    protected override void OnDisable()
    {
        // Wrecked, drowned, removed or switched off with the hero aboard: he gets out first.
        if (driver is { } d && d.seated == this) d.PutOut(forced: true);
    }
}
