using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Settings shared by a vehicle's wheels. A radius of 0 takes the wheels away: the body sits on
/// its own shape and cannot drive (how a wreck is made).
/// </summary>
[Serializable]
public sealed class WheelSettings
{
    public float radius = 0.35f;
    /// <summary>Travel of the suspension below the wheel's mount, metres.</summary>
    public float suspensionDistance = 0.3f;
    /// <summary>Spring and damper per wheel, for a body of about a tonne.</summary>
    public float spring = 35000f;
    public float damper = 3200f;
    /// <summary>Tyre friction coefficient.</summary>
    public float grip = 1.2f;
}

/// <summary>One wheel: its mount in the vehicle's own space and what it does.</summary>
[Serializable]
public sealed class Wheel
{
    public Vector3 position;
    public bool steer;
    public bool drive;
    /// <summary>Locked by the hand brake.</summary>
    public bool handBrake;
    /// <summary>The drawn wheel, moved with the suspension and spun; optional.</summary>
    public SceneObject? visual;
}

/// <summary>
/// Drives a car or the motorbike with ray-cast wheels: springs, tyres, engine, brakes, hand brake,
/// steering and a boost while shift is held. Its input is <see cref="input"/>: the hero's controls
/// each physics step when he drives it (see <see cref="DriverInput.Read"/>), else whatever a traffic
/// driver writes. Disabled, it does nothing at all.
/// </summary>
public class VehicleController : Behaviour
{
    public WheelSettings wheelSettings = new();
    public List<Wheel> wheels = new();

    /// <summary>Forward acceleration at full throttle from standstill, m/s².</summary>
    public float engineAcceleration = 6.5f;
    public float reverseAcceleration = 3f;
    public float maxSpeedKmh = 130f;
    public float maxReverseKmh = 30f;
    /// <summary>Shift held: engine force and top speed multiplied by this.</summary>
    public float shiftBoost = 1.5f;
    /// <summary>Service brake deceleration at full pedal, m/s².</summary>
    public float brakeDeceleration = 9f;
    public float maxSteerAngle = 32f;
    /// <summary>Steering lock kept at high speed (fraction of full lock at 100 km/h).</summary>
    public float highSpeedSteer = 0.45f;
    /// <summary>
    /// At speed the lock is also cut to the turn the tyres can hold, asking this many times their
    /// grip: full steering then turns about as hard as the vehicle can without sliding sideways
    /// (no rubber laid in a plain bend, the nose still answers); the hand brake still slides it.
    /// Above 1 the inner wheels, unloaded in the bend, give way first. 0: off.
    /// </summary>
    public float gripSteerMargin = 1.0f;

    /// <summary>
    /// Below this speed (km/h) a wheel meeting a step up between <see cref="kerbStep"/> and
    /// <see cref="kerbHeight"/> stops against it as against a kerb instead of rolling up it;
    /// faster, it rides up. 0: wheels ride up any step.
    /// </summary>
    public float kerbClimbKmh = 16f;
    public float kerbStep = 0.07f, kerbHeight = 0.35f;

    /// <summary>Lateral grip left on hand-braked wheels.</summary>
    public float handBrakeGrip = 0.45f;
    /// <summary>0: tyre forces act at the ground; 1: at the centre of mass (no roll at all).</summary>
    public float rollResistance = 0.75f;

    /// <summary>The input of this step.</summary>
    public DriverInput input;

    // Per-wheel results of the last step, read by skid marks and the drawn wheels.
    [NotCopied] public bool[] grounded = [];
    [NotCopied] public float[] slip = [];
    [NotCopied] public Vector3[] contactPoints = [];

    [NotCopied] private RigidBody? _body;
    [NotCopied] private VehicleComponent? _vehicle;
    [NotCopied] private float[] _spin = [];
    [NotCopied] private bool _warned;
    [NotCopied] private float _wheelbase = -1f;
    [NotCopied] private float[] _groundY = [];
    [NotCopied] private bool[] _wasGrounded = [];

    /// <summary>The steering lock of the last step, degrees (what full steering turned the wheels).</summary>
    [NotCopied] public float steerLock;

    public float throttle { get => input.throttle; set => input.throttle = value; }
    public float steering { get => input.steering; set => input.steering = value; }
    public bool handBrake { get => input.handBrake; set => input.handBrake = value; }
    public bool shift { get => input.shift; set => input.shift = value; }

    /// <summary>Speed along the vehicle's forward axis, m/s (negative backing up).</summary>
    public float ForwardSpeed => _body is { } b ? Vector3.Dot(b.Velocity, SceneObject.Forward) : 0f;

    public bool CanDrive => wheels.Count > 0 && wheelSettings is { radius: > 0f } s && float.IsFinite(s.radius);

    protected override void OnStart()
    {
        _body = Get<RigidBody>();
        _vehicle = Get<VehicleComponent>();
        if (_body is null) Warn("has no rigid body; it stays put");
        else if (wheels.Count == 0) Warn("has no wheels; it stays put");
    }

    protected override void OnFixedUpdate()
    {
        _vehicle ??= Get<VehicleComponent>();
        if (_vehicle is { IsPlayerDriven: true })
            input = DriverInput.Read(input, PlayerSeams.Controls, Input, ForwardSpeed * 3.6f);
        Step(Time.FixedDelta);
    }

    private void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"VehicleController on '{SceneObject.Name}' {what}");
    }

    /// <summary>One physics step of wheel forces.</summary>
    public void Step(float dt)
    {
        _body ??= Get<RigidBody>();
        var body = _body;
        if (body is null || wheels.Count == 0 || body.Motion != BodyMotion.Dynamic || !(dt > 0f)) return;
        var s = wheelSettings;
        if (s is null || !(s.radius > 0f) || !float.IsFinite(s.radius)) return;
        if (!float.IsFinite(input.throttle) || !float.IsFinite(input.steering))
        {
            Warn("was given a NaN input; it reads 0");
            input.throttle = input.steering = 0f;
        }
        EnsureState();

        var o = SceneObject;
        var com = o.Position;
        var rot = o.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var v = body.Velocity;
        var w = body.AngularVelocity;
        float forwardSpeed = Vector3.Dot(v, fwd);
        float speed = v.Length();
        int n = wheels.Count;
        float massPerWheel = body.Mass / n;
        float rayLength = s.suspensionDistance + s.radius;

        // Engine and brake, as an acceleration the driven wheels share.
        float boost = input.shift ? shiftBoost : 1f;
        float throttle = input.throttle;
        float driveAccel = 0f, brakeAccel = 0f;
        float kmh = forwardSpeed * 3.6f;
        if (throttle > 0f)
        {
            if (forwardSpeed < -0.5f) brakeAccel = brakeDeceleration * throttle;
            else driveAccel = engineAcceleration * boost * throttle * MathF.Max(0f, 1f - kmh / (maxSpeedKmh * boost));
        }
        else if (throttle < 0f)
        {
            if (forwardSpeed > 0.5f) brakeAccel = brakeDeceleration * -throttle;
            else driveAccel = -reverseAcceleration * -throttle * MathF.Max(0f, 1f + kmh / maxReverseKmh);
        }
        int driven = 0;
        foreach (var wh in wheels) if (wh.drive) driven++;

        steerLock = SteerLock(speed, s.grip);
        var steerRot = Quaternion.CreateFromAxisAngle(up, input.steering * steerLock * Placement.Deg2Rad);
        var physics = Engine.Physics;

        for (int i = 0; i < n; i++)
        {
            var wh = wheels[i];
            var anchor = o.TransformPoint(wh.position);
            if (!physics.Raycast(anchor, -up, out var hit, rayLength) || hit.Body == body)
            {
                grounded[i] = false;
                _wasGrounded[i] = false;
                slip[i] = 0f;
                PlaceVisual(wh, i, anchor, up, rayLength, forwardSpeed, dt);
                continue;
            }
            grounded[i] = true;
            contactPoints[i] = hit.Point;
            var pointVel = v + Vector3.Cross(w, hit.Point - com);

            // A kerb met slowly: the wheel stops against its face, on the level it came from.
            float distance = hit.Distance;
            float rise = _wasGrounded[i] ? hit.Point.Y - _groundY[i] : 0f;
            if (rise > kerbStep && rise < kerbHeight && speed * 3.6f < kerbClimbKmh)
            {
                distance += rise;
                var travel = pointVel with { Y = 0f };
                if (travel.LengthSquared() > 1e-6f)
                {
                    travel = Vector3.Normalize(travel);
                    float into = Vector3.Dot(v, travel);
                    if (into > 0f) body.Velocity = v = v - travel * into;
                }
            }
            else _groundY[i] = hit.Point.Y;
            _wasGrounded[i] = true;

            // Suspension along the body's up.
            float compression = rayLength - distance;
            float compressionRate = -Vector3.Dot(pointVel, up);
            float load = MathF.Max(0f, s.spring * compression + s.damper * compressionRate);
            AddForceAt(body, up * load, anchor, com);

            // Tyre frame on the ground.
            var normal = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : up;
            var wheelFwd = wh.steer ? Vector3.Transform(fwd, steerRot) : fwd;
            wheelFwd -= normal * Vector3.Dot(wheelFwd, normal);
            if (wheelFwd.LengthSquared() < 1e-6f) continue;
            wheelFwd = Vector3.Normalize(wheelFwd);
            var wheelRight = Vector3.Normalize(Vector3.Cross(normal, wheelFwd));
            float vLong = Vector3.Dot(pointVel, wheelFwd);
            float vLat = Vector3.Dot(pointVel, wheelRight);
            bool locked = input.handBrake && wh.handBrake;

            float fLat = -vLat * massPerWheel / dt;
            if (locked) fLat *= handBrakeGrip;
            float fLong = 0f;
            if (wh.drive && driven > 0 && !locked) fLong += driveAccel * body.Mass / driven;
            // Brakes and rolling resistance never push the wheel past standstill.
            float stopForce = MathF.Abs(vLong) * massPerWheel / dt;
            float resist = brakeAccel * massPerWheel + (throttle == 0f ? 0.4f * massPerWheel : 0f);
            if (locked) resist = float.MaxValue;
            if (throttle == 0f && MathF.Abs(vLong) < 0.3f) resist = float.MaxValue;
            fLong -= MathF.Sign(vLong) * MathF.Min(resist, stopForce);

            // Friction circle.
            float limit = s.grip * load;
            float total = MathF.Sqrt(fLat * fLat + fLong * fLong);
            slip[i] = locked && MathF.Abs(vLong) > 1f ? 1f : 0f;
            if (total > limit && total > 0f)
            {
                float k = limit / total;
                if (MathF.Abs(vLat) > 1.5f || (MathF.Abs(fLong) > limit && (locked || brakeAccel > 0f))) slip[i] = MathF.Max(slip[i], 1f - k);
                fLat *= k;
                fLong *= k;
            }
            var tyre = wheelFwd * fLong + wheelRight * fLat;
            // Acting nearer the centre of mass keeps a hard turn from rolling the body over.
            var at = hit.Point + up * (Vector3.Dot(com - hit.Point, up) * rollResistance);
            AddForceAt(body, tyre, at, com);

            PlaceVisual(wh, i, anchor, up, hit.Distance, vLong, dt);
        }

        // Air drag (about a small car's): 0.5 * rho * Cd * A.
        if (speed > 0.1f) body.AddForce(-v * speed * 0.42f);
    }

    /// <summary>Full steering's wheel angle at a speed, degrees.</summary>
    public float SteerLock(float speed, float grip)
    {
        float lockAngle = maxSteerAngle * (1f - (1f - highSpeedSteer) * Math.Clamp(speed * 3.6f / 100f, 0f, 1f));
        if (!(gripSteerMargin > 0f) || !(speed > 1f) || !(grip > 0f)) return lockAngle;
        // A turn of radius R = L / tan(angle) at speed v asks v² / R sideways; the tyres give grip · g.
        float sideways = grip * MathF.Abs(Engine.Physics.Gravity.Y) * gripSteerMargin;
        float held = MathF.Atan(Wheelbase() * sideways / (speed * speed)) * Placement.Rad2Deg;
        return MathF.Min(lockAngle, MathF.Max(2f, held));
    }

    /// <summary>From the steering wheels to the others along the vehicle, metres (2.5 when it cannot tell).</summary>
    private float Wheelbase()
    {
        if (_wheelbase > 0f) return _wheelbase;
        float front = 0f, rear = 0f;
        int nf = 0, nr = 0;
        foreach (var wh in wheels)
            if (wh.steer) { front += wh.position.Z; nf++; }
            else { rear += wh.position.Z; nr++; }
        float l = nf > 0 && nr > 0 ? MathF.Abs(front / nf - rear / nr) : 0f;
        return _wheelbase = l > 0.3f && float.IsFinite(l) ? l : 2.5f;
    }

    private static void AddForceAt(RigidBody body, Vector3 force, Vector3 point, Vector3 com)
    {
        body.AddForce(force);
        body.AddTorque(Vector3.Cross(point - com, force));
    }

    private void EnsureState()
    {
        int n = wheels.Count;
        if (grounded.Length == n) return;
        _wheelbase = -1f;
        grounded = new bool[n];
        slip = new float[n];
        contactPoints = new Vector3[n];
        _spin = new float[n];
        _groundY = new float[n];
        _wasGrounded = new bool[n];
    }

    private void PlaceVisual(Wheel wh, int i, Vector3 anchor, Vector3 up, float distance, float rollSpeed, float dt)
    {
        if (wh.visual is not { } visual || visual.IsDestroyed) return;
        float r = wheelSettings.radius;
        _spin[i] = (_spin[i] + rollSpeed / r * dt * Placement.Rad2Deg) % 360f;
        visual.Position = anchor - up * (distance - r);
        float yaw = wh.steer ? input.steering * steerLock : 0f;
        // Drawn wheels are cylinders: upright by default, laid on their side here.
        visual.Rotation = SceneObject.Rotation * Placement.FromEuler(_spin[i], yaw, 90f);
    }
}
