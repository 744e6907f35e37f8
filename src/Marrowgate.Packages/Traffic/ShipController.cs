using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Sails a ship on its water: throttle and steering as for cars (the hero's controls while he is
/// aboard), a gentle bob, kept inside the water area. The body is kinematic: the water carries it.
/// </summary>
public class ShipController : Behaviour
{
    public float maxSpeed = 9f;
    public float acceleration = 2.5f;
    /// <summary>Turn rate at full steering and speed, degrees per second.</summary>
    public float turnRate = 45f;
    /// <summary>Height of the hull's origin on the water.</summary>
    public float waterLevel;
    /// <summary>The water area (x, z centre and size) the ship stays in; zero size: anywhere.</summary>
    public Vector2 areaCenter;
    public Vector2 areaSize;

    /// <summary>Lean into a turn at full steering and speed, degrees (the hull banks as it carves round).</summary>
    public float heel = 5f;

    /// <summary>Seconds the lean takes to follow the helm.</summary>
    public float heelTime = 0.6f;

    public DriverInput input;

    /// <summary>The lean now, degrees; positive dips the right side.</summary>
    [NotCopied] public float currentHeel;
    [NotCopied] public float speed;
    [NotCopied] private VehicleComponent? _vehicle;
    [NotCopied] private float _yaw;
    [NotCopied] private bool _started;

    protected override void OnStart()
    {
        _vehicle = Get<VehicleComponent>();
        _yaw = SceneObject.EulerAngles.Y;
        _started = true;
        if (Get<RigidBody>() is { } rb) rb.IsKinematic = true;
    }

    protected override void OnFixedUpdate()
    {
        if (!_started) return;
        float dt = Time.FixedDelta;
        if (_vehicle is { IsPlayerDriven: true }) input = DriverInput.Read(input, PlayerSeams.Controls, Input);
        else input = default;
        float target = input.throttle * maxSpeed * (input.shift ? 1.4f : 1f);
        if (input.handBrake) target = 0f;
        speed = DriverInput.MoveTowards(speed, target, acceleration * dt);
        _yaw += input.steering * turnRate * Math.Clamp(MathF.Abs(speed) / 3f, 0f, 1f) * MathF.Sign(speed == 0 ? 1 : speed) * dt;
        var o = SceneObject;
        var fwd = new Vector3(MathF.Sin(_yaw * Placement.Deg2Rad), 0f, MathF.Cos(_yaw * Placement.Deg2Rad));
        var p = o.Position + fwd * speed * dt;
        if (areaSize.X > 0f && areaSize.Y > 0f)
        {
            var half = areaSize / 2f - new Vector2(2.5f);
            float cx = Math.Clamp(p.X, areaCenter.X - half.X, areaCenter.X + half.X);
            float cz = Math.Clamp(p.Z, areaCenter.Y - half.Y, areaCenter.Y + half.Y);
            if (cx != p.X || cz != p.Z) speed *= 0.5f;
            p.X = cx;
            p.Z = cz;
        }
        float t = (float)Time.Now;
        p.Y = waterLevel + MathF.Sin(t * 1.7f) * 0.06f;
        float wantedHeel = float.IsFinite(heel) ? input.steering * heel * Math.Clamp(MathF.Abs(speed) / maxSpeed, 0f, 1f) : 0f;
        currentHeel += (wantedHeel - currentHeel) * (1f - MathF.Exp(-dt / MathF.Max(0.05f, heelTime)));
        // Dipping the right side is a negative turn about the forward axis.
        o.SetPositionAndRotation(p, Placement.FromEuler(MathF.Sin(t * 1.3f) * 1.5f, _yaw, MathF.Sin(t * 0.9f) * 2f - currentHeel));
    }
}
