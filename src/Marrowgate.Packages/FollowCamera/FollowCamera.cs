using System.Numerics;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.FollowCamera;

/// <summary>
/// Third-person orbit camera that follows the hero on foot. It orbits a pivot
/// <c>targetOffset.y</c> above the target, shifted <c>targetOffset.x</c> sideways, at
/// <see cref="distance"/> behind it; walls between the pivot and the camera pull it in.
/// Orbit input: "Mouse X"/"Mouse Y" with the cursor captured, plus a gamepad's right stick
/// ("Camera X"/"Camera Y") in simple mode; the touch area's "Camera X"/"Camera Y" in touch
/// mode. The pitch never goes below <see cref="yMinLimit"/> nor above <see cref="yMaxLimit"/>.
/// <see cref="deltaFOV"/> is added to the camera's field of view, eased in and out; each rise of
/// it also punches the view out by <see cref="fovKickScale"/> times the rise for a moment, so a
/// hit's small 0.8 reads as a kick and then settles at the 0.8 the game asked for.
/// </summary>
public class FollowCamera : Behaviour
{
    /// <summary>The live camera; set on creation, cleared when it goes away.</summary>
    public static FollowCamera? instance { get => Instance.Value; set => Instance.Value = value; }
    private static readonly EngineSlot<FollowCamera> Instance = new();

    public SceneObject? target;

    /// <summary>x: sideways shift, y: pivot height above the target (1.7 on foot, 2.2 swimming).</summary>
    public Vector3 targetOffset = new(0f, 1.7f, 0f);

    /// <summary>Added to the field of view, eased in and out.</summary>
    public float deltaFOV;

    /// <summary>Lowest and highest pitch in degrees.</summary>
    public float yMinLimit = -40f;
    public float yMaxLimit = 80f;

    /// <summary>Wanted distance behind the pivot, and the range the mouse wheel may set it in.</summary>
    public float distance = 4.5f;
    public float minDistance = 1.8f;
    public float maxDistance = 9f;

    /// <summary>Degrees per unit of the mouse and touch axes (one unit is ten pixels).</summary>
    public float xSpeed = 2.2f;
    public float ySpeed = 1.6f;

    /// <summary>Degrees per second at full deflection of a gamepad stick.</summary>
    public float stickSpeed = 160f;

    /// <summary>
    /// Degrees of passing extra widening per degree <see cref="deltaFOV"/> rises (0: none). With 6,
    /// a hit's 0.8 punches out about 4.8° at its peak and is back to 0.8 after <see cref="fovKickTime"/>.
    /// </summary>
    public float fovKickScale = 6f;

    /// <summary>Seconds a kick lasts, out and back.</summary>
    public float fovKickTime = 0.3f;

    /// <summary>Seconds the field of view takes to ease most of the way to its wanted value.</summary>
    public float fovEaseTime = 0.08f;

    /// <summary>Seconds the pivot takes to follow the target (hides physics steps between frames).</summary>
    public float followTime = 0.04f;

    /// <summary>Layers that pull the camera in; the camera keeps this far off a wall.</summary>
    public LayerMask lineOfSightMask = LayerMask.DefaultRaycastLayers;
    public float wallMargin = 0.25f;
    /// <summary>While the target swims the camera stays at least this far above the water's surface, whatever the pitch.</summary>
    public float aboveWater = 0.4f;

    /// <summary>Capture and hide the mouse cursor while orbiting by mouse (simple mode).</summary>
    public bool captureCursor = true;

    /// <summary>Current yaw and pitch in degrees.</summary>
    public float x;
    public float y = 12f;

    /// <summary>The field of view without <see cref="deltaFOV"/>; taken from the camera at start.</summary>
    public float baseFieldOfView = 60f;

    [NotCopied] private Camera? _camera;
    [NotCopied] private float _fovOffset;
    [NotCopied] private float _fovVelocity;
    [NotCopied] private float _lastDeltaFOV;
    [NotCopied] private float _kickSize, _kickAge = float.PositiveInfinity, _kick;
    [NotCopied] private Vector3 _pivot;
    [NotCopied] private Vector3 _pivotVelocity;
    [NotCopied] private bool _placed;
    [NotCopied] private float _shownDistance;
    [NotCopied] private bool _lockedCursor;
    [NotCopied] private bool _warnedNoTarget;

    /// <summary>Distance the camera actually is from the pivot (less than <see cref="distance"/> behind a wall).</summary>
    public float CurrentDistance => _shownDistance;

    /// <summary>The field of view offset shown now (eases toward <see cref="deltaFOV"/>, plus any kick).</summary>
    public float CurrentFovOffset => _fovOffset + _kick;

    /// <summary>The passing kick shown now, degrees.</summary>
    public float CurrentFovKick => _kick;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        Instance.Release(this);
        ReleaseCursor();
    }

    protected override void OnStart()
    {
        _camera = Get<Camera>();
        if (_camera is not null) baseFieldOfView = _camera.FieldOfView;
        if (target is not null)
        {
            // Start behind the target, looking the way it faces.
            x = Placement.Yaw(target.Forward);
        }
        _shownDistance = distance;
        // Without a gamepad or touch area nobody sets these; a resting 0 never outweighs a live stick or drag.
        if (PlayerSeams.Controls is not { Mode: InputMode.Touch })
        {
            Input.SetVirtualAxis("Camera X", 0f);
            Input.SetVirtualAxis("Camera Y", 0f);
        }
    }

    protected override void OnDisable()
    {
        ReleaseCursor();
        _placed = false;
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.Delta;
        EaseFieldOfView(dt);
        if (target is not { IsDestroyed: false } t)
        {
            if (!_warnedNoTarget)
            {
                _warnedNoTarget = true;
                Log.Warning($"FollowCamera on '{Name}': no target to follow; the camera stays put");
            }
            return;
        }

        ReadInput(dt);
        y = Math.Clamp(y, yMinLimit, MathF.Max(yMinLimit, yMaxLimit));
        if (!float.IsFinite(x)) x = 0f;

        var rotation = Placement.FromEuler(y, x, 0f);
        var wantedPivot = t.Position + new Vector3(0f, targetOffset.Y, 0f) + Vector3.Transform(Vector3.UnitX, rotation) * targetOffset.X;
        if (!IsFinite(wantedPivot)) return;
        if (!_placed || followTime <= 0f) { _pivot = wantedPivot; _pivotVelocity = Vector3.Zero; _placed = true; }
        else _pivot = SmoothDamp(_pivot, wantedPivot, ref _pivotVelocity, followTime, dt);

        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        float want = Math.Clamp(distance, 0.2f, MathF.Max(0.2f, maxDistance));
        float free = AdjustLineOfSight(_pivot, back, want);
        // Pulled in at once by a wall, eased back out when it clears.
        _shownDistance = free < _shownDistance ? free : MoveTowards(_shownDistance, free, 6f * dt);

        var position = _pivot + back * _shownDistance;
        // Swimming, the view stays above the surface: the camera rises out and looks down at him.
        if (t.Get<CharacterMovement>() is { InWater: true } swimmer && swimmer.WaterSurface + aboveWater is var floor && float.IsFinite(floor) && position.Y < floor)
        {
            position.Y = floor;
            var look = _pivot - position;
            if (look.LengthSquared() > 1e-4f) rotation = Placement.LookRotation(look);
        }
        SceneObject.SetPositionAndRotation(position, rotation);
    }

    /// <summary>How far the camera may go from <paramref name="pivot"/> along <paramref name="direction"/> before a wall.</summary>
    public float AdjustLineOfSight(Vector3 pivot, Vector3 direction, float wanted)
    {
        if (lineOfSightMask.Value == 0) return wanted;
        // The target's own shapes never block the view of it, nor hide a wall behind them.
        if (!Engine.Physics.Raycast(pivot, direction, out var hit, wanted + wallMargin, lineOfSightMask, target)) return wanted;
        if (target is { } t && hit.SceneObject is { } o && (o == t || IsUnder(o, t))) return wanted;
        return MathF.Max(0.3f, MathF.Min(wanted, hit.Distance - wallMargin));
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private void ReadInput(float dt)
    {
        var controls = PlayerSeams.Controls;
        if (controls is { Mode: InputMode.Touch })
        {
            ReleaseCursor();
            x += Finite(Input.GetAxis("Camera X")) * xSpeed;
            y -= Finite(Input.GetAxis("Camera Y")) * ySpeed;
            return;
        }
        if (captureCursor && !_lockedCursor)
        {
            Input.CursorLocked = true;
            _lockedCursor = true;
        }
        x += Finite(Input.GetAxis("Mouse X")) * xSpeed;
        y -= Finite(Input.GetAxis("Mouse Y")) * ySpeed;
        // A gamepad's right stick, where the host has one.
        x += Finite(Input.GetAxis("Camera X")) * stickSpeed * dt;
        y -= Finite(Input.GetAxis("Camera Y")) * stickSpeed * dt;
        float wheel = Finite(Input.GetAxis("Mouse ScrollWheel"));
        if (wheel != 0f) distance = Math.Clamp(distance - wheel * 10f, minDistance, maxDistance);
        x = Placement.Wrap(x);
    }

    private void EaseFieldOfView(float dt)
    {
        float wanted = float.IsFinite(deltaFOV) ? deltaFOV : 0f;
        _fovOffset = fovEaseTime > 0f && dt > 0f ? SmoothDamp(_fovOffset, wanted, ref _fovVelocity, fovEaseTime, dt) : wanted;
        if (MathF.Abs(_fovOffset - wanted) < 1e-3f) { _fovOffset = wanted; _fovVelocity = 0f; }

        // A rise starts a kick: out and back along a sine hump, so it starts and ends without a jump.
        if (wanted > _lastDeltaFOV + 1e-4f && float.IsFinite(fovKickScale) && fovKickScale > 0f)
        {
            _kickSize = Math.Clamp((wanted - _lastDeltaFOV) * fovKickScale, 0f, 30f);
            _kickAge = 0f;
        }
        _lastDeltaFOV = wanted;
        _kick = 0f;
        if (_kickAge < fovKickTime && fovKickTime > 0f && dt > 0f)
        {
            _kickAge += dt;
            float u = Math.Clamp(_kickAge / fovKickTime, 0f, 1f);
            float hump = MathF.Sin(MathF.PI * u);
            _kick = _kickSize * hump * hump;
        }
        if (_camera is { IsDestroyed: false } c) c.FieldOfView = baseFieldOfView + _fovOffset + _kick;
    }

    private void ReleaseCursor()
    {
        if (!_lockedCursor) return;
        _lockedCursor = false;
        if (Engine.CurrentOrNull is not null) Input.CursorLocked = false;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>Critically damped spring toward <paramref name="to"/>; settles in about <paramref name="time"/>.</summary>
    public static float SmoothDamp(float from, float to, ref float velocity, float time, float dt)
    {
        time = MathF.Max(1e-4f, time);
        float omega = 2f / time;
        float k = omega * dt;
        float exp = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        float change = from - to;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = to + (change + temp) * exp;
        // No overshoot past the goal.
        if ((to - from > 0f) == (result > to)) { result = to; velocity = dt > 0f ? (result - to) / dt : 0f; }
        return result;
    }

    private static Vector3 SmoothDamp(Vector3 from, Vector3 to, ref Vector3 velocity, float time, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(SmoothDamp(from.X, to.X, ref vx, time, dt), SmoothDamp(from.Y, to.Y, ref vy, time, dt), SmoothDamp(from.Z, to.Z, ref vz, time, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
