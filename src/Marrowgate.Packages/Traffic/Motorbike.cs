using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Keeps a two-wheeled vehicle upright, leaning it into turns; and throws the rider off when the
/// bike runs into water (a body tagged "Water"): the get-out, then the splash, once per entry.
/// </summary>
public class Motorbike : Behaviour
{
    public const string WaterTag = "Water";

    /// <summary>Lean at full steering and speed, degrees.</summary>
    public float maxLean = 30f;
    /// <summary>How fast the lean error is closed, per second.</summary>
    public float uprightRate = 6f;

    [NotCopied] private RigidBody? _body;
    [NotCopied] private VehicleController? _controller;
    [NotCopied] private VehicleComponent? _vehicle;
    [NotCopied] private int _waterInside;

    /// <summary>Current lean, degrees; positive to the right.</summary>
    [NotCopied] public float lean;

    protected override void OnStart()
    {
        _body = Get<RigidBody>();
        _controller = Get<VehicleController>();
        _vehicle = Get<VehicleComponent>();
    }

    protected override void OnFixedUpdate()
    {
        if (_body is not { Motion: BodyMotion.Dynamic } body) return;
        var o = SceneObject;
        var fwd = o.Forward;
        var flatFwd = new Vector3(fwd.X, 0f, fwd.Z);
        if (flatFwd.LengthSquared() < 1e-4f) return;
        flatFwd = Vector3.Normalize(flatFwd);
        var flatRight = Vector3.Cross(Vector3.UnitY, flatFwd);
        var up = o.Up;
        // Positive when the top leans right.
        float current = MathF.Asin(Math.Clamp(Vector3.Dot(up, flatRight), -1f, 1f)) * Placement.Rad2Deg;
        lean = current;
        float steer = _controller?.input.steering ?? 0f;
        float speedFactor = Math.Clamp(MathF.Abs(Vector3.Dot(body.Velocity, flatFwd)) / 10f, 0f, 1f);
        float target = steer * maxLean * speedFactor;
        // Leaning right is turning the top toward +right: a negative turn about forward.
        float rate = -(target - current) * uprightRate * Placement.Deg2Rad;
        var w = body.AngularVelocity;
        body.AngularVelocity = w - fwd * Vector3.Dot(w, fwd) + fwd * rate;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(WaterTag)) return;
        if (_waterInside++ == 0) HitWater();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(WaterTag) && _waterInside > 0) _waterInside--;
    }

    protected override void OnContact(Contact contact)
    {
        // A solid water body: each new touch is an entry.
        if (contact.Other.SceneObject.CompareTag(WaterTag) || contact.Other.HitObject.CompareTag(WaterTag)) HitWater();
    }

    private void HitWater()
    {
        _vehicle ??= Get<VehicleComponent>();
        if (_vehicle is not { IsPlayerDriven: true } vehicle) return;
        if (PlayerSeams.Controls is { } controls)
        {
            controls.GetOutVehicle();
            controls.PlaySound();
        }
        else
        {
            vehicle.driver?.RequestExit();
        }
    }
}
