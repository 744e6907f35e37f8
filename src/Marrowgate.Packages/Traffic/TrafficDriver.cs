using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Drives a traffic vehicle along its lanes through the vehicle controller. It keeps a gap to the
/// car ahead on its lane (and on the lane it turns into), brakes smoothly for it, for anything in
/// its path and for the hero; crosses a junction only while it holds it (one car at a time); after
/// a few seconds behind something that stands in the lane it steers round within the road, or
/// waits when there is no room. A car left standing for a long while out of sight, or lying on
/// its side or nose, is removed (or, seen, put back on its wheels). Far from the hero it leaves
/// physics and slides along the same path (kinematic), still keeping its gap.
/// Only acts while the vehicle's status is traffic; disable it to switch the driver off.
/// </summary>
public class TrafficDriver : Behaviour
{
    public TrafficLanes? lanes;
    public int lane;
    /// <summary>Index of the lane point it was put before, as the spawner tells it; the driver finds its place on the lane itself.</summary>
    public int segment = 1;
    /// <summary>Cruising speed, km/h; 0 takes the lane's.</summary>
    public float cruiseSpeed;
    /// <summary>Steers for the point this far ahead on its path, metres.</summary>
    public float lookAhead = 6f;
    /// <summary>Looks this far ahead for obstacles, metres.</summary>
    public float obstacleDistance = 16f;
    /// <summary>From the vehicle's origin to its front bumper (and back bumper), metres.</summary>
    public float frontOffset = 2.2f;
    public float halfWidth = 0.95f;
    /// <summary>Beyond this distance from the hero the vehicle moves kinematically.</summary>
    public float kinematicDistance = 90f;
    /// <summary>Bumper to bumper at a standstill, metres; to the hero, <see cref="heroGap"/>.</summary>
    public float standGap = 2.5f;
    public float heroGap = 6f;
    /// <summary>Gentle braking, m/s²: the deceleration it plans with.</summary>
    public float comfortBrake = 3f;
    /// <summary>Through a turn, km/h.</summary>
    public float turnSpeed = 20f;
    /// <summary>Starts asking for the junction this far before its line, metres.</summary>
    public float junctionApproach = 14f;
    /// <summary>Held up this long by something in its lane (not queued traffic), it steers round.</summary>
    public float passAfter = 3f;
    /// <summary>Standing this long out of the hero's sight, it is removed.</summary>
    public float removeAfter = 20f;
    /// <summary>On its side, roof or nose this long, it is righted (seen) or removed (unseen).</summary>
    public float tippedAfter = 1f;

    /// <summary>Why it last slowed or stood: "", "car", "junction", "obstacle", "player", "no lane".</summary>
    [NotCopied] public string stoppedFor = "";
    /// <summary>The name of what stands in its way, when <see cref="stoppedFor"/> is "obstacle".</summary>
    [NotCopied] public string obstacle = "";
    /// <summary>The lane it takes after this one (-1 until chosen).</summary>
    [NotCopied] public int nextLane = -1;
    /// <summary>On the path through a junction toward <see cref="nextLane"/>.</summary>
    [NotCopied] public bool inJunction;
    /// <summary>Metres along its lane (or along the junction's path while in one).</summary>
    [NotCopied] public float along;
    /// <summary>Sideways off the lane's line while passing, metres (positive: right).</summary>
    [NotCopied] public float offset;
    /// <summary>Seconds standing still, held up by something in its lane, lying tipped.</summary>
    [NotCopied] public float stillTime, blockedTime, tippedTime;
    /// <summary>How often this engine's drivers were removed standing, righted or removed tipped (for tests and benches).</summary>
    public sealed class Counts { public int removedStuck, righted, removedTipped; }

    public static Counts counts => EngineLocal<Counts>.Value;

    [NotCopied] private VehicleController? _controller;
    [NotCopied] private VehicleComponent? _vehicle;
    [NotCopied] private RigidBody? _body;
    [NotCopied] private bool _warned;
    [NotCopied] private bool _far;
    [NotCopied] private bool _placed;
    [NotCopied] private float _speed;
    [NotCopied] private int _heldJunction = -1;
    [NotCopied] private float _passTarget, _passLeft;
    /// <summary>Sideways from the lane's line, the nearest obstacle's edges as its rays and the hero's place give them.</summary>
    [NotCopied] private float _obstacleMin, _obstacleMax;
    [NotCopied] private TrafficLanes? _registered;

    public bool IsKinematicMode => _far;

    /// <summary>Its speed along its path, m/s (kinematic or not).</summary>
    public float Speed => _far ? _speed : _controller?.ForwardSpeed ?? 0f;

    public bool Holds(int junction) => _heldJunction == junction;

    protected override void OnStart()
    {
        _controller = Get<VehicleController>();
        _vehicle = Get<VehicleComponent>();
        _body = Get<RigidBody>();
    }

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        Unregister();
        if (_far && _body is { IsDestroyed: false } b) { b.IsKinematic = false; _far = false; }
        // Switched off (a wreck, a hijack): the pedals it held are let go.
        if (_vehicle is not { IsPlayerDriven: true } && _controller is { IsDestroyed: false } c)
            c.input = new DriverInput { handBrake = true };
    }

    protected override void OnDestroyed() => Unregister();

    private void Register()
    {
        if (_registered == lanes) return;
        Unregister();
        if (lanes is null) return;
        _registered = lanes;
        lanes.drivers.Add(this);
    }

    private void Unregister()
    {
        if (_registered is null) return;
        if (_heldJunction >= 0) _registered.ReleaseJunction(_heldJunction, this);
        _heldJunction = -1;
        _registered.drivers.Remove(this);
        _registered = null;
    }

    protected override void OnFixedUpdate()
    {
        if (_vehicle is not { status: VehicleStatus.Traffic } || _body is null) { LeaveFarMode(); Unregister(); return; }
        var paths = lanes?.lanes;
        if (paths is null || !TrafficLanes.IsUsable(paths, lane))
        {
            if (!_warned) { _warned = true; Log.Warning($"TrafficDriver on '{SceneObject.Name}' has no usable lane; it stays put"); }
            stoppedFor = "no lane";
            if (_controller is { } c) { c.throttle = 0f; c.handBrake = true; }
            return;
        }
        Register();
        var lanesObject = lanes!;
        float dt = Time.FixedDelta;
        var o = SceneObject;
        if (!_placed)
        {
            _placed = true;
            // Where it stands on its lane.
            along = Project(paths[lane], o.Position);
            _speed = MathF.Max(0f, Vector3.Dot(_body.Velocity, o.Forward));
        }
        if (Tipped(dt)) return;

        var player = TrafficSpawner.instance?.player;
        // A few metres of slack either way, so a car at the edge does not flip between the two.
        bool far = player is not null && Vector3.Distance(player.Position, o.Position) > kinematicDistance + (_far ? -8f : 0f);
        if (!far) LeaveFarMode();
        if (!far && _controller is null) return;

        // Where it is on its path.
        if (!_far)
        {
            var path = CurrentPath(lanesObject);
            along = Project(path, o.Position, along);
        }
        Advance(lanesObject);

        // How fast it may go: cruise, turns, the junction, the car ahead, obstacles, the hero.
        var current = paths[lane];
        float cruise = (cruiseSpeed > 0f ? cruiseSpeed : current.speedLimit) / 3.6f;
        float v = MathF.Max(0f, Speed);
        stoppedFor = "";
        float allowed = cruise;
        float turn = turnSpeed / 3.6f;
        float toLine = inJunction ? 0f : CurrentPath(lanesObject).Length - along;
        if (nextLane >= 0)
        {
            var connector = lanesObject.Connector(lane, nextLane);
            bool bend = connector.speedLimit <= 0f;
            if (connector.speedLimit < 0f) turn = MathF.Min(turn, 10f / 3.6f);
            if (bend) allowed = MathF.Min(allowed, inJunction ? turn : MathF.Sqrt(turn * turn + 2f * comfortBrake * MathF.Max(0f, toLine)));
        }
        if (!inJunction && toLine < junctionApproach + v * v / (2f * comfortBrake))
        {
            if (!HoldJunction(lanesObject, paths))
            {
                allowed = MathF.Min(allowed, Stopping(toLine - frontOffset - 0.4f, 0f));
                stoppedFor = "junction";
            }
        }
        var (carGap, carSpeed) = CarAhead(lanesObject, paths);
        if (carGap < float.PositiveInfinity)
        {
            float a = Stopping(carGap - standGap, MathF.Max(0f, carSpeed));
            if (a < allowed) { allowed = a; stoppedFor = "car"; }
        }
        bool hero = false;
        float clear = Obstacles(lanesObject, player, far, out hero);
        if (clear < float.PositiveInfinity)
        {
            bool passing = _passLeft > 0f;
            float keep = hero ? heroGap : standGap;
            if (passing) keep = MathF.Min(keep, 1.2f);
            float a = Stopping(clear - keep, 0f);
            if (passing) a = MathF.Min(a, 8f / 3.6f);
            if (a < allowed) { allowed = a; stoppedFor = hero ? "player" : "obstacle"; }
        }
        if (_passLeft > 0f) allowed = MathF.Min(allowed, 14f / 3.6f);

        // Held up in its lane by something that is not moving traffic: after a while, round it.
        bool heldUp = stoppedFor is "player" or "obstacle" && v < 1f;
        blockedTime = heldUp ? blockedTime + dt : 0f;
        if (blockedTime > passAfter && _passLeft <= 0f) StartPass(paths[lane]);
        if (_passLeft > 0f)
        {
            _passLeft -= MathF.Max(v, 0.3f) * dt;
            if (_passLeft <= 0f) _passTarget = 0f;
        }
        offset = DriverInput.MoveTowards(offset, _passLeft > 0f ? _passTarget : 0f, 1.2f * dt);

        // Standing: out of sight for long, it goes; in sight, it waits.
        stillTime = v < 0.5f ? stillTime + dt : 0f;
        if (stillTime > removeAfter && !TrafficMember.IsSeen(o)) { counts.removedStuck++; Remove(); return; }

        if (far) { Slide(lanesObject, allowed, dt); return; }
        Steer(lanesObject, allowed, v);
    }

    /// <summary>The fastest speed from which it stops (or matches <paramref name="lead"/>) within <paramref name="room"/> at gentle braking.</summary>
    private float Stopping(float room, float lead) => MathF.Sqrt(MathF.Max(0f, lead * lead + 2f * comfortBrake * MathF.Max(0f, room)));

    private Lane CurrentPath(TrafficLanes l) => inJunction && nextLane >= 0 ? l.Connector(lane, nextLane) : l.lanes[lane];

    /// <summary>Moves on to the junction's path and then the next lane as it passes their ends.</summary>
    private void Advance(TrafficLanes l)
    {
        var paths = l.lanes;
        for (int guard = 0; guard < 3; guard++)
        {
            var path = CurrentPath(l);
            float length = path.Length;
            if (along < length) break;
            if (!inJunction)
            {
                if (nextLane < 0) nextLane = TrafficLanes.PickNext(paths, lane, Random);
                if (nextLane < 0) { along = length; break; }
                // Past the line without the junction (pushed, or stopping short failed): it stays put.
                if (!HoldJunction(l, paths)) break;
                inJunction = true;
                along -= length;
            }
            else
            {
                inJunction = false;
                lane = nextLane;
                nextLane = -1;
                along -= length;
                _leaving = true;
            }
        }
        // Clear of the junction: it lets go.
        if (_leaving && !inJunction && along > frontOffset + 0.5f)
        {
            _leaving = false;
            if (_heldJunction >= 0) l.ReleaseJunction(_heldJunction, this);
            _heldJunction = -1;
        }
    }

    [NotCopied] private int _heldLaneBefore = -1;
    [NotCopied] private bool _leaving;

    private bool HoldJunction(TrafficLanes l, List<Lane> paths)
    {
        if (nextLane < 0) nextLane = TrafficLanes.PickNext(paths, lane, Random);
        if (nextLane < 0) return false;
        int junction = l.JunctionAtEnd(lane);
        if (_heldJunction == junction && _heldLaneBefore == lane && !_leaving) return true;
        // The first at the line asks, and only once the lane beyond has room for it, so it never
        // stops inside the junction.
        foreach (var d in l.drivers)
            if (d != this && d.lane == lane && !d.inJunction && d.along > along && !d.Holds(junction)) return false;
        if (!RoomOn(l, nextLane)) return false;
        if (!l.RequestJunction(junction, this, lane, nextLane, Time.Now)) return false;
        if (_leaving && _heldJunction >= 0 && _heldJunction != junction) l.ReleaseJunction(_heldJunction, this);
        _leaving = false;
        _heldJunction = junction;
        _heldLaneBefore = lane;
        return true;
    }

    private bool RoomOn(TrafficLanes l, int target)
    {
        float need = frontOffset * 2f + standGap + 1f;
        foreach (var d in l.drivers)
        {
            if (d == this || d.IsDestroyed) continue;
            if (d.lane == target && !d.inJunction && d.along < need) return false;
            if (d.inJunction && d.nextLane == target) return false;
        }
        return true;
    }

    /// <summary>Bumper-to-bumper distance to the nearest traffic car ahead on its way, and that car's speed.</summary>
    private (float Gap, float Speed) CarAhead(TrafficLanes l, List<Lane> paths)
    {
        float best = float.PositiveInfinity, speed = 0f;
        float length = CurrentPath(l).Length;
        float connector = !inJunction && nextLane >= 0 ? l.Connector(lane, nextLane).Length : 0f;
        var o = SceneObject;
        var me = o.Position;
        var fwd = o.Forward;
        float near = (obstacleDistance + 2f * frontOffset) * (obstacleDistance + 2f * frontOffset);
        // The registered are the enabled: a driver leaves the list when switched off.
        foreach (var d in l.drivers)
        {
            if (d == this || d.IsDestroyed) continue;
            float ahead = float.PositiveInfinity;
            if (!inJunction)
            {
                if (d.lane == lane && !d.inJunction && d.along > along) ahead = d.along - along;
                else if (d.lane == lane && d.inJunction) ahead = length - along + d.along;
                else if (nextLane >= 0 && d.lane == nextLane && !d.inJunction) ahead = length - along + connector + d.along;
            }
            else
            {
                if (d.lane == lane && d.inJunction && d.nextLane == nextLane && d.along > along) ahead = d.along - along;
                else if (d.lane == nextLane && !d.inJunction) ahead = length - along + d.along;
            }
            // Cars waiting at their lines stand outside the junction: not in the way of the one crossing it.
            bool aside = d.stoppedFor == "junction" || (inJunction && !d.inJunction && d.lane != nextLane);
            if (ahead == float.PositiveInfinity && !_far && !aside && Vector3.DistanceSquared(d.SceneObject.Position, me) < near)
            {
                // Anyone else right in front (off its lane, knocked about): by place.
                var p = o.InverseTransformPoint(d.SceneObject.Position);
                bool oncoming = Vector3.Dot(d.SceneObject.Forward, fwd) < -0.3f;
                if (p.Z > 0f && p.Z < obstacleDistance && MathF.Abs(p.X - offset) < halfWidth * 2f + 0.4f && (!oncoming || p.Z < 7f)) ahead = p.Z;
            }
            if (ahead == float.PositiveInfinity) continue;
            float gap = ahead - frontOffset - d.frontOffset;
            if (gap < best) { best = gap; speed = MathF.Max(0f, d.Speed); }
        }
        return (best, speed);
    }

    /// <summary>Metres of free road ahead of the bumper (the hero and any body in its path), or infinity.</summary>
    private float Obstacles(TrafficLanes l, SceneObject? player, bool far, out bool hero)
    {
        hero = false;
        var o = SceneObject;
        float clear = float.PositiveInfinity;
        var aim = PointAhead(l, MathF.Max(lookAhead, 4f), offset) - o.Position;
        aim.Y = 0f;
        var dir = aim.LengthSquared() > 0.01f ? Vector3.Normalize(aim) : o.Forward;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        var front = o.Position + o.Forward * frontOffset + Vector3.UnitY * 0.1f;
        var physics = Engine.Physics;
        _obstacleMin = float.PositiveInfinity;
        _obstacleMax = float.NegativeInfinity;
        float nearest = float.PositiveInfinity;
        // Far off, one ray down the middle is enough: a wreck or a parked car, nobody to pass.
        foreach (float s in far ? (ReadOnlySpan<float>)[0f] : (ReadOnlySpan<float>)[0f, -halfWidth, halfWidth])
        {
            if (!physics.Raycast(front + side * s, dir, out var hit, obstacleDistance, LayerMask.DefaultRaycastLayers, o)) continue;
            if (hit.Body == _body || hit.Normal.Y > 0.7f || hit.Collider is { IsTrigger: true }) continue;
            // Only what stands on the way it will drive counts: not a wall beside a bend it will turn.
            var onWay = PointAhead(l, frontOffset + hit.Distance, offset) - hit.Point;
            onWay.Y = 0f;
            if (onWay.Length() > halfWidth + 0.6f) continue;
            var other = hit.SceneObject?.Root;
            // Traffic keeps its gaps by lane; its bodies are not obstacles here.
            if (other?.Get<TrafficDriver>() is { Enabled: true } td && td._vehicle is { status: VehicleStatus.Traffic }) continue;
            if (hit.Distance < clear) { clear = hit.Distance; obstacle = other?.Name ?? ""; }
            // What the rays meet within a stride of the nearest is one obstacle: its width is where they hit, and a little.
            if (hit.Distance < nearest - 1.5f) { nearest = hit.Distance; _obstacleMin = float.PositiveInfinity; _obstacleMax = float.NegativeInfinity; }
            if (hit.Distance <= nearest + 1.5f)
            {
                nearest = MathF.Min(nearest, hit.Distance);
                _obstacleMin = MathF.Min(_obstacleMin, offset + s - 0.3f);
                _obstacleMax = MathF.Max(_obstacleMax, offset + s + 0.3f);
            }
            if (player is not null && other == player.Root) hero = true;
        }
        // The hero on foot in its path: by his place, wherever the rays went.
        if (!far && player is not null && player.ActiveInHierarchy && !SeatedIn(player))
        {
            var p = player.Position;
            if (MathF.Abs(p.Y - o.Position.Y) < 3f && InPath(l, p, 0.35f + 0.6f, out float distance) && distance - frontOffset < clear)
            {
                clear = MathF.Max(0f, distance - frontOffset);
                hero = true;
                float at = Vector3.Dot(p - o.Position, side) + offset;
                _obstacleMin = at - 0.35f;
                _obstacleMax = at + 0.35f;
            }
        }
        return clear;
    }

    private static bool SeatedIn(SceneObject player) => player.Get<BoardingLogic>() is { IsSeated: true };

    /// <summary>Is a point within reach of the path it is about to drive (its width plus <paramref name="radius"/>), and how far along.</summary>
    private bool InPath(TrafficLanes l, Vector3 point, float radius, out float distance)
    {
        distance = float.PositiveInfinity;
        var o = SceneObject;
        var local = o.InverseTransformPoint(point);
        if (local.Z < 0f || local.Z > obstacleDistance + frontOffset) return false;
        var onPath = PointAhead(l, MathF.Max(0f, local.Z - 0.5f), offset);
        var at = onPath - point;
        at.Y = 0f;
        if (at.Length() > halfWidth + radius) return false;
        distance = local.Z;
        return true;
    }

    private void StartPass(Lane current)
    {
        // Round whichever side of what holds it up needs the smaller swerve, as far as the road allows.
        if (!float.IsFinite(_obstacleMin) || !float.IsFinite(_obstacleMax)) return;
        const float margin = 0.6f;
        float left = MathF.Min(0f, _obstacleMin - halfWidth - margin);
        float right = MathF.Max(0f, _obstacleMax + halfWidth + margin);
        bool leftFits = -left <= current.roomLeft, rightFits = right <= current.roomRight;
        float target;
        if (leftFits && (!rightFits || -left <= right)) target = left;
        else if (rightFits) target = right;
        else return;
        // Not into a car coming the other way.
        var o = SceneObject;
        foreach (var d in lanes!.drivers)
        {
            if (d == this || d.IsDestroyed) continue;
            var p = o.InverseTransformPoint(d.SceneObject.Position);
            if (p.Z > -3f && p.Z < 30f && MathF.Abs(p.X - target) < halfWidth * 2f + 0.3f && Vector3.Dot(d.SceneObject.Forward, o.Forward) < 0f) return;
        }
        _passTarget = target;
        _passLeft = 16f;
        blockedTime = 0f;
    }

    private void Steer(TrafficLanes l, float allowed, float v)
    {
        var controller = _controller!;
        var o = SceneObject;
        // Follows the path's own line (heading and sideways error at the front wheels), so a turn
        // is driven as drawn, not cut across its corner.
        float axle = frontOffset * 0.6f;
        var point = PathAt(l, axle + 0.8f, offset, out var tangent);
        var front = o.Position + o.Forward * axle;
        var fwd = o.Forward with { Y = 0f };
        float headingError = MathF.Atan2(Vector3.Cross(fwd, tangent).Y, Vector3.Dot(fwd, tangent));
        var right = Vector3.Cross(Vector3.UnitY, tangent);
        float cross = Vector3.Dot(point - front, right);
        float angle = (headingError + MathF.Atan2(1.2f * cross, v + 1.5f)) * Placement.Rad2Deg;
        float lockAngle = controller.steerLock > 0f ? controller.steerLock : controller.maxSteerAngle;
        controller.steering = Math.Clamp(angle / MathF.Max(1f, lockAngle), -1f, 1f);
        controller.shift = false;
        float forward = controller.ForwardSpeed;
        if (allowed < 0.3f)
        {
            controller.throttle = forward > 0.5f ? -Math.Clamp(forward / 3f, 0.3f, 1f) : 0f;
            controller.handBrake = forward <= 0.5f;
            return;
        }
        controller.handBrake = false;
        // Smooth: ease toward the speed allowed, braking gently unless it must.
        float error = allowed - forward;
        controller.throttle = error >= 0f ? Math.Clamp(error / 3f, 0f, 1f) : Math.Clamp(error / 4f, -1f, 0f);
    }

    private void Slide(TrafficLanes l, float allowed, float dt)
    {
        var body = _body!;
        if (!_far) { _speed = MathF.Max(0f, Vector3.Dot(body.Velocity, SceneObject.Forward)); body.IsKinematic = true; _far = true; }
        // As the car itself would: its engine up, firm braking down.
        float up = _controller?.engineAcceleration ?? 3f;
        _speed = allowed > _speed ? MathF.Min(allowed, _speed + up * dt) : MathF.Max(allowed, _speed - 6f * dt);
        along += _speed * dt;
        Advance(l);
        var o = SceneObject;
        var p = PointAhead(l, 0f, offset);
        var heading = PointAhead(l, 3f, offset) - p;
        heading.Y = 0f;
        p.Y = o.Position.Y;
        var rotation = heading.LengthSquared() > 1e-4f ? Placement.LookRotation(heading) : o.Rotation;
        o.SetPositionAndRotation(p, rotation);
    }

    /// <summary>The point <paramref name="ahead"/> metres on along its way (lane, junction, next lane), moved sideways by <paramref name="side"/>.</summary>
    private Vector3 PointAhead(TrafficLanes l, float ahead, float side) => PathAt(l, ahead, side, out _);

    /// <summary>As <see cref="PointAhead"/>, with the way's flat heading there.</summary>
    private Vector3 PathAt(TrafficLanes l, float ahead, float side, out Vector3 heading)
    {
        var paths = l.lanes;
        float at = along + ahead;
        var path = CurrentPath(l);
        float length = path.Length;
        Vector3 point, dir;
        if (at <= length || (inJunction ? false : nextLane < 0)) point = path.PointAt(MathF.Min(at, length), out _, out dir);
        else
        {
            at -= length;
            if (!inJunction)
            {
                var connector = l.Connector(lane, nextLane);
                float cl = connector.Length;
                if (at <= cl) point = connector.PointAt(at, out _, out dir);
                else point = paths[nextLane].PointAt(at - cl, out _, out dir);
            }
            else point = paths[nextLane].PointAt(at, out _, out dir);
        }
        dir.Y = 0f;
        heading = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : SceneObject.Forward;
        if (side != 0f) point += Vector3.Cross(Vector3.UnitY, heading) * side;
        return point;
    }

    /// <summary>Metres along a path of the point nearest to <paramref name="p"/> (before its start, negative; past its end, more than its length), near <paramref name="hint"/>.</summary>
    private static float Project(Lane path, Vector3 p, float hint = float.NaN)
    {
        var pts = path.points;
        float best = float.PositiveInfinity, result = 0f, start = 0f;
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1] with { Y = 0f };
            var b = pts[i] with { Y = 0f };
            var q = p with { Y = 0f };
            float len = Vector3.Distance(a, b);
            if (len < 1e-5f) continue;
            var dir = (b - a) / len;
            float t = Vector3.Dot(q - a, dir);
            // The first segment reaches back before the start, the last on past the end.
            float tc = Math.Clamp(t, i == 1 ? float.NegativeInfinity : 0f, i == pts.Count - 1 ? float.PositiveInfinity : len);
            float d = Vector3.DistanceSquared(a + dir * tc, q);
            float s = start + tc;
            // Near the last place wins a tie (a ring's start and end meet).
            if (!float.IsNaN(hint)) d += MathF.Abs(s - hint) > 20f ? 25f : 0f;
            if (d < best) { best = d; result = s; }
            start += len;
        }
        return result;
    }

    /// <summary>On its side, roof or nose for a moment: righted where seen, removed where not.</summary>
    private bool Tipped(float dt)
    {
        var o = SceneObject;
        if (Vector3.Dot(o.Up, Vector3.UnitY) > 0.6f) { tippedTime = 0f; return false; }
        tippedTime += dt;
        if (tippedTime < tippedAfter) return false;
        tippedTime = 0f;
        if (!TrafficMember.IsSeen(o)) { counts.removedTipped++; Remove(); return true; }
        var heading = o.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 0.01f) heading = Vector3.Cross(o.Right, Vector3.UnitY);
        o.SetPositionAndRotation(o.Position + Vector3.UnitY * 0.8f, Placement.LookRotation(heading));
        var body = _body!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        counts.righted++;
        return true;
    }

    /// <summary>Off the road for good: the spawner's count follows whichever remover the car has.</summary>
    private void Remove()
    {
        Unregister();
        if (Get<TrafficMember>() is { Enabled: true } member) member.Remove();
        else Destroy(SceneObject);
    }

    private void LeaveFarMode()
    {
        if (!_far || _body is null) return;
        _far = false;
        _body.IsKinematic = false;
        _body.Velocity = SceneObject.Forward * _speed;
    }
}
