using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Helicopter;

/// <summary>
/// Flies the helicopter body it sits on (with a <see cref="RigidBody"/>). Keys: Space climbs,
/// left Ctrl descends, W/S pitch the nose down/up (fly forward/back), A/D roll left/right
/// (slide sideways), Q/E turn left/right. The on-screen flight panel writes the same four
/// controls through <see cref="SetPanelInput"/>; while <see cref="mobile_turned_on"/> is false
/// the panel is ignored and only the keys fly.
///
/// The model is an arcade one, built to feel steady rather than to be hard: with nothing held
/// it holds its height and heading and slows to a hover; near the ground a descent eases into a
/// soft touchdown. Pushes are accelerations, so the body's mass (10 in flight) does not change
/// how it handles.
/// </summary>
public class HelicopterMovement : Behaviour
{
    public const Key LiftUpKey = Key.Space;
    public const Key LiftDownKey = Key.LeftControl;
    public const Key PitchForwardKey = Key.W;
    public const Key PitchBackKey = Key.S;
    public const Key RollLeftKey = Key.A;
    public const Key RollRightKey = Key.D;
    public const Key YawLeftKey = Key.Q;
    public const Key YawRightKey = Key.E;

    /// <summary>The on-screen flight controls count (the map screen turns them off).</summary>
    public bool mobile_turned_on = true;

    /// <summary>Current heading in degrees, 0 to 360 (0 faces +Z, 90 faces +X).</summary>
    public float currentYRotation;

    /// <summary>Climb and descent speed at full lift, m/s.</summary>
    public float ClimbSpeed = 6f;

    /// <summary>How hard the vertical speed is pulled to the wanted one (per second).</summary>
    public float VerticalResponse = 3f;

    /// <summary>How firmly a hover keeps its height (per second).</summary>
    public float HeightHold = 1.5f;

    /// <summary>Push along the ground at full pitch or roll, m/s².</summary>
    public float Acceleration = 12f;

    /// <summary>Air drag on the ground-plane speed per second while flying on (sets the top speed with <see cref="Acceleration"/>).</summary>
    public float Drag = 0.45f;

    /// <summary>Extra drag while no pitch or roll is held, so it settles into a hover.</summary>
    public float HoverBrake = 1.2f;

    /// <summary>Turning speed at full yaw, degrees per second.</summary>
    public float YawSpeed = 80f;

    /// <summary>Body tilt at full pitch or roll, degrees (for the look; the push comes from the controls).</summary>
    public float MaxTilt = 18f;

    /// <summary>How fast the body leans into its wanted attitude (seconds to close most of the gap).</summary>
    public float AttitudeTime = 0.25f;

    /// <summary>From the body's origin down to its skids, metres (the ground probe starts just below).</summary>
    public float GroundClearance = 0.6f;

    /// <summary>Below this height over the ground a descent slows to <see cref="TouchdownSpeed"/>.</summary>
    public float SettleHeight = 6f;
    public float TouchdownSpeed = 1.2f;

    // Panel values, -1 to 1.
    [NotCopied] private float _panelLift, _panelPitch, _panelRoll, _panelYaw;
    [NotCopied] private float _pitch, _roll;
    [NotCopied] private float? _holdHeight;
    [NotCopied] private bool _warnedBadInput;
    [NotCopied] private RigidBody? _body;
    [NotCopied] private bool _warnedNoBody;
    [NotCopied] private Vector3? _lastPosition;

    /// <summary>A jump between two steps this much beyond what the speed explains is a teleport, metres.</summary>
    public float TeleportDistance = 2f;

    public float PanelLift => _panelLift;
    public float PanelPitch => _panelPitch;
    public float PanelRoll => _panelRoll;
    public float PanelYaw => _panelYaw;

    /// <summary>The controls used in the last physics step (keys and panel together), -1 to 1.</summary>
    public float Lift { get; private set; }
    public float Pitch { get; private set; }
    public float Roll { get; private set; }
    public float Yaw { get; private set; }

    /// <summary>Height of the skids over the ground below, or +infinity when none is in reach.</summary>
    public float HeightAboveGround { get; private set; } = float.PositiveInfinity;

    /// <summary>The flight panel's four controls, each -1 to 1 (lift up, pitch forward, roll right, yaw right are positive).</summary>
    public void SetPanelInput(float lift, float pitch, float roll, float yaw)
    {
        _panelLift = Sanitise(lift, "lift");
        _panelPitch = Sanitise(pitch, "pitch");
        _panelRoll = Sanitise(roll, "roll");
        _panelYaw = Sanitise(yaw, "yaw");
    }

    // Operations for panel buttons held down / let go.
    public void LiftUp() => _panelLift = 1f;
    public void LiftDown() => _panelLift = -1f;
    public void LiftStop() => _panelLift = 0f;
    public void PitchForward() => _panelPitch = 1f;
    public void PitchBack() => _panelPitch = -1f;
    public void PitchStop() => _panelPitch = 0f;
    public void RollLeft() => _panelRoll = -1f;
    public void RollRight() => _panelRoll = 1f;
    public void RollStop() => _panelRoll = 0f;
    public void YawLeft() => _panelYaw = -1f;
    public void YawRight() => _panelYaw = 1f;
    public void YawStop() => _panelYaw = 0f;

    /// <summary>Lets go of every panel control.</summary>
    public void ReleasePanel() => _panelLift = _panelPitch = _panelRoll = _panelYaw = 0f;

    private float Sanitise(float v, string what)
    {
        if (float.IsFinite(v)) return Math.Clamp(v, -1f, 1f);
        if (!_warnedBadInput)
        {
            _warnedBadInput = true;
            Log.Warning($"HelicopterMovement on '{Name}': panel {what} {v} is not a number; read as 0");
        }
        return 0f;
    }

    protected override void OnEnable()
    {
        _body = Get<RigidBody>();
        currentYRotation = Placement.Wrap(Placement.ToEuler(SceneObject.Rotation).Y);
        _pitch = _roll = 0f;
        _holdHeight = null;
        _lastPosition = null;
    }

    protected override void OnDisable() => ReleasePanel();

    protected override void OnFixedUpdate()
    {
        var body = _body ??= Get<RigidBody>();
        if (body is null || body.IsDestroyed)
        {
            if (!_warnedNoBody)
            {
                _warnedNoBody = true;
                Log.Warning($"HelicopterMovement on '{Name}': no RigidBody on the helicopter body; it cannot fly");
            }
            return;
        }
        float dt = Time.Delta;
        if (!(dt > 0f)) return;
        ReadControls();
        NoticeTeleport(body, dt);
        if (!float.IsFinite(currentYRotation)) currentYRotation = 0f;
        currentYRotation = Placement.Wrap(currentYRotation + Yaw * YawSpeed * dt);

        ProbeGround(body);
        Steer(body, dt);
        Lean(body, dt);
    }

    /// <summary>
    /// Moved from outside (a console `tp`, a respawn): the height held is the new one, else the
    /// hover would sink or climb back to where it was.
    /// </summary>
    private void NoticeTeleport(RigidBody body, float dt)
    {
        var now = SceneObject.Position;
        if (_lastPosition is { } last)
        {
            float explained = body.Velocity.Length() * dt * 2f + TeleportDistance;
            if (!float.IsFinite(explained) || Vector3.Distance(now, last) > explained)
            {
                _holdHeight = null;
                currentYRotation = Placement.Wrap(Placement.ToEuler(SceneObject.Rotation).Y);
            }
        }
        _lastPosition = now;
    }

    private void ReadControls()
    {
        var input = Input;
        // The keys as the player bound them (the constants above are their defaults).
        float Keys(string plus, string minus) => (input.GetActionKey(plus) ? 1f : 0f) - (input.GetActionKey(minus) ? 1f : 0f);
        float lift = Keys(ActionMap.HeliUp, ActionMap.HeliDown);
        float pitch = Keys(ActionMap.HeliForward, ActionMap.HeliBack);
        float roll = Keys(ActionMap.HeliRight, ActionMap.HeliLeft);
        float yaw = Keys(ActionMap.HeliTurnRight, ActionMap.HeliTurnLeft);
        if (mobile_turned_on)
        {
            lift += _panelLift;
            pitch += _panelPitch;
            roll += _panelRoll;
            yaw += _panelYaw;
        }
        Lift = Math.Clamp(lift, -1f, 1f);
        Pitch = Math.Clamp(pitch, -1f, 1f);
        Roll = Math.Clamp(roll, -1f, 1f);
        Yaw = Math.Clamp(yaw, -1f, 1f);
    }

    private void ProbeGround(RigidBody body)
    {
        HeightAboveGround = float.PositiveInfinity;
        var physics = Engine.Physics;
        var from = SceneObject.Position - Vector3.UnitY * (GroundClearance + 0.02f);
        if (physics.Raycast(from, -Vector3.UnitY, out var hit, 30f) && hit.Body != body)
        {
            HeightAboveGround = hit.Distance + 0.02f;
            return;
        }
        // Resting, the skids sink a hair into the ground and the ray starts inside it: touch test.
        _touching.Clear();
        physics.OverlapSphere(from, 0.06f, _touching);
        foreach (var c in _touching)
            if (c.AttachedBody != body) { HeightAboveGround = 0f; break; }
        _touching.Clear();
    }

    [NotCopied] private readonly List<Collider> _touching = new();

    private void Steer(RigidBody body, float dt)
    {
        var v = body.Velocity;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) { body.Velocity = Vector3.Zero; return; }

        // Vertical: pull toward the wanted climb rate, gravity cancelled; with no lift held it
        // holds the height it had when the lift was let go.
        float y = SceneObject.Position.Y;
        float wanted;
        if (MathF.Abs(Lift) > 0.01f || _holdHeight is null)
        {
            wanted = Lift * ClimbSpeed;
            _holdHeight = MathF.Abs(Lift) > 0.01f ? null : y;
        }
        else
        {
            wanted = Math.Clamp((_holdHeight.Value - y) * HeightHold, -ClimbSpeed, ClimbSpeed);
        }
        if (wanted < 0f && HeightAboveGround < SettleHeight)
        {
            // Landing settle: ease the descent to a touchdown speed as the skids near the ground.
            float t = Math.Clamp(HeightAboveGround / SettleHeight, 0f, 1f);
            wanted = -MathF.Max(TouchdownSpeed, -wanted * t);
            _holdHeight = null;
        }
        float ay = (wanted - v.Y) * VerticalResponse;
        if (body.UseGravity) ay -= Engine.Physics.Gravity.Y;

        // Along the ground: push along the flat heading, with drag; brake into a hover when let go.
        float yaw = currentYRotation * Placement.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var flat = new Vector3(v.X, 0f, v.Z);
        bool steering = MathF.Abs(Pitch) > 0.01f || MathF.Abs(Roll) > 0.01f;
        float drag = Drag + (steering ? 0f : HoverBrake);
        var a = (forward * Pitch + right * Roll) * Acceleration - flat * drag;
        // A body sitting on the ground does not skate.
        if (HeightAboveGround < 0.08f && Lift <= 0f) a -= flat * 4f;
        body.AddForce(new Vector3(a.X, ay, a.Z), ForceMode.Acceleration);
    }

    private void Lean(RigidBody body, float dt)
    {
        // Lean into the controls, eased, and turn to the heading; the body's spin is set so it
        // reaches that attitude, which also cancels any spin a knock gave it.
        float k = 1f - MathF.Exp(-dt / MathF.Max(1e-3f, AttitudeTime));
        bool grounded = HeightAboveGround < 0.15f && Lift <= 0f;
        _pitch += ((grounded ? 0f : Pitch) * MaxTilt - _pitch) * k;
        _roll += ((grounded ? 0f : Roll) * MaxTilt - _roll) * k;
        // Roll right dips the right side: a negative turn about the forward axis.
        var target = Placement.FromEuler(_pitch, currentYRotation, -_roll);
        var q = Quaternion.Normalize(SceneObject.Rotation);
        var delta = target * Quaternion.Inverse(q);
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float s = axis.Length();
        var spin = s > 1e-6f ? axis / s * (angle / MathF.Max(dt, 0.1f)) : Vector3.Zero;
        body.AngularVelocity = spin;
    }
}
