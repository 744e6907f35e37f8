using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Drives a traffic vehicle along its lanes through the vehicle controller: follows the lane,
/// picks a way at junctions, slows for bends, stops for anything in its path and for the hero.
/// Far from the hero it leaves physics and slides along the lane (kinematic), which costs little.
/// Only acts while the vehicle's status is traffic; disable it to switch the driver off.
/// </summary>
public class TrafficDriver : Behaviour
{
    public TrafficLanes? lanes;
    public int lane;
    /// <summary>Index of the lane point driven toward.</summary>
    public int segment = 1;
    /// <summary>Cruising speed, km/h; 0 takes the lane's.</summary>
    public float cruiseSpeed;
    public float lookAhead = 7f;
    /// <summary>Looks this far ahead for obstacles, metres.</summary>
    public float obstacleDistance = 11f;
    /// <summary>From the front of the vehicle's origin to its bumper.</summary>
    public float frontOffset = 2.3f;
    /// <summary>Beyond this distance from the hero the vehicle moves kinematically.</summary>
    public float kinematicDistance = 90f;

    /// <summary>Why it last stood still: "", "obstacle", "player", "no lane".</summary>
    [NotCopied] public string stoppedFor = "";

    [NotCopied] private VehicleController? _controller;
    [NotCopied] private VehicleComponent? _vehicle;
    [NotCopied] private RigidBody? _body;
    [NotCopied] private bool _warned;
    [NotCopied] private bool _far;

    public bool IsKinematicMode => _far;

    protected override void OnStart()
    {
        _controller = Get<VehicleController>();
        _vehicle = Get<VehicleComponent>();
        _body = Get<RigidBody>();
    }

    protected override void OnDisable()
    {
        if (_far && _body is { IsDestroyed: false } b) { b.IsKinematic = false; _far = false; }
        // Switched off (a wreck, a hijack): the pedals it held are let go.
        if (_vehicle is not { IsPlayerDriven: true } && _controller is { IsDestroyed: false } c)
            c.input = new DriverInput { handBrake = true };
    }

    protected override void OnFixedUpdate()
    {
        if (_vehicle is not { status: VehicleStatus.Traffic } || _body is null) { LeaveFarMode(); return; }
        var paths = lanes?.lanes;
        if (paths is null || !TrafficLanes.IsUsable(paths, lane))
        {
            if (!_warned) { _warned = true; Log.Warning($"TrafficDriver on '{SceneObject.Name}' has no usable lane; it stays put"); }
            stoppedFor = "no lane";
            if (_controller is { } c) { c.throttle = 0f; c.handBrake = true; }
            return;
        }
        var current = paths[lane];
        segment = Math.Clamp(segment, 1, current.points.Count - 1);
        float speedKmh = cruiseSpeed > 0f ? cruiseSpeed : current.speedLimit;
        var player = TrafficSpawner.instance?.player;
        var o = SceneObject;
        float dt = Time.FixedDelta;

        bool far = player is not null && Vector3.Distance(player.Position, o.Position) > kinematicDistance;
        if (far) { SlideAlong(paths, speedKmh / 3.6f * dt); return; }
        LeaveFarMode();
        if (_controller is not { } controller) return;

        // Next point on the lane; past or near it, the one after.
        var target = current.points[segment];
        var local = o.InverseTransformPoint(target);
        if (local.Z < lookAhead * 0.6f && new Vector2(local.X, local.Z).Length() < lookAhead) Advance(paths);
        current = paths[lane];
        target = current.points[segment];
        local = o.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, MathF.Max(local.Z, 0.5f)) * Placement.Rad2Deg;
        controller.steering = Math.Clamp(angle / MathF.Max(1f, controller.maxSteerAngle), -1f, 1f);

        float desired = speedKmh;
        if (MathF.Abs(angle) > 15f) desired = MathF.Min(desired, 18f);
        stoppedFor = "";
        float clear = Blocked(player);
        if (clear < obstacleDistance)
        {
            desired = clear < obstacleDistance * 0.6f ? 0f : MathF.Min(desired, 8f);
        }
        float kmh = controller.ForwardSpeed * 3.6f;
        if (desired <= 0f)
        {
            controller.throttle = kmh > 2f ? -1f : 0f;
            controller.handBrake = kmh <= 2f;
        }
        else
        {
            controller.handBrake = false;
            controller.throttle = Math.Clamp((desired - kmh) / 8f, -1f, 1f);
        }
        controller.shift = false;
    }

    /// <summary>Metres of free road ahead (up to the look distance), stopping for the hero too.</summary>
    private float Blocked(SceneObject? player)
    {
        var o = SceneObject;
        var fwd = o.Forward;
        var front = o.Position + fwd * frontOffset + o.Up * 0.4f;
        float clear = float.PositiveInfinity;
        if (Engine.Physics.Raycast(front, fwd, out var hit, obstacleDistance) && hit.Body != _body && hit.Normal.Y < 0.7f)
        {
            clear = hit.Distance;
            stoppedFor = player is not null && hit.SceneObject?.Root == player.Root ? "player" : "obstacle";
            // A vehicle crossing or coming the other way at a bend: creep on rather than both waiting for ever.
            if (stoppedFor == "obstacle" && hit.SceneObject?.Get<VehicleComponent>() is { } other && other.SceneObject != o
                && Vector3.Dot(other.SceneObject.Forward, fwd) < 0.3f && hit.Distance > 2.5f)
                clear = MathF.Max(clear, obstacleDistance * 0.6f);
        }
        if (player is not null && player.ActiveInHierarchy)
        {
            var p = o.InverseTransformPoint(player.Position);
            if (p.Z > 0f && p.Z - frontOffset < obstacleDistance && MathF.Abs(p.X) < 2.2f && MathF.Abs(p.Y) < 3f)
            {
                float d = MathF.Max(0f, p.Z - frontOffset);
                if (d <= clear) { clear = d; stoppedFor = "player"; }
            }
        }
        return clear;
    }

    private void Advance(List<Lane> paths)
    {
        segment++;
        if (segment < paths[lane].points.Count) return;
        int next = TrafficLanes.PickNext(paths, lane, Random);
        if (next < 0) { segment = paths[lane].points.Count - 1; return; }
        lane = next;
        segment = 1;
    }

    private void SlideAlong(List<Lane> paths, float step)
    {
        var body = _body!;
        if (!_far) { body.IsKinematic = true; _far = true; }
        var o = SceneObject;
        var p = o.Position;
        for (int guard = 0; guard < 4 && step > 0f; guard++)
        {
            var target = paths[lane].points[segment];
            target.Y = p.Y;
            float d = Vector3.Distance(p, target);
            if (d > step) { p += (target - p) / d * step; break; }
            p = target;
            step -= d;
            int before = lane;
            Advance(paths);
            if (lane == before && segment == paths[lane].points.Count - 1 && Vector3.Distance(p, paths[lane].points[segment]) < 0.01f) break;
        }
        var heading = paths[lane].points[segment] - p;
        heading.Y = 0f;
        var rotation = heading.LengthSquared() > 1e-4f ? Placement.LookRotation(heading) : o.Rotation;
        o.SetPositionAndRotation(p, rotation);
    }

    private void LeaveFarMode()
    {
        if (!_far || _body is null) return;
        _far = false;
        _body.IsKinematic = false;
        _body.Velocity = SceneObject.Forward * ((cruiseSpeed > 0f ? cruiseSpeed : 30f) / 3.6f) * 0.5f;
    }
}
