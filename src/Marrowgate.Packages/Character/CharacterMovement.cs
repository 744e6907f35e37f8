using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Character;

/// <summary>
/// Walks, runs, jumps and swims a character (the hero and pedestrians).
/// <see cref="Move"/> takes the wanted velocity each frame; the physics steps apply it to the
/// rigid body on the same object (or to the placement when there is none). In a trigger volume
/// tagged "Water" the character swims: no gravity, no vertical motion, so it keeps the height
/// it was put at. Animation parameters written when the animator's set has them:
/// "Speed" (horizontal metres per second), "Forward" (0 to 1 of <see cref="SprintSpeed"/>),
/// "OnGround", "Swimming", "Crouch" (bools) and "Jump" (vertical speed).
/// </summary>
public class CharacterMovement : Behaviour
{
    public const string WaterTag = "Water";

    /// <summary>Speeds in metres per second the input driver (and pedestrians) choose from.</summary>
    public float WalkSpeed = 1.6f;
    public float RunSpeed = 4.2f;
    public float SprintSpeed = 7f;
    public float SwimSpeed = 2.4f;

    /// <summary>Crouched, the wanted speed is scaled by this.</summary>
    public float CrouchFactor = 0.5f;

    /// <summary>Degrees per second the character turns toward where it moves.</summary>
    public float TurnSpeed = 600f;

    /// <summary>How fast (per second) the last part of a turn settles onto the heading.</summary>
    public float TurnEase = 14f;

    // Closer than this the heading is taken as reached.
    private const float SettledDegrees = 0.5f;

    /// <summary>Upward speed a jump starts with (about 1.1 m high).</summary>
    public float JumpSpeed = 4.7f;

    /// <summary>How far below the feet the ground may be and still count (the ray starts 0.3 m up).</summary>
    public float GroundCheckDistance = 0.25f;

    /// <summary>Kerbs and stairs up to this high are stepped onto while walking.</summary>
    public float StepHeight = 0.35f;

    /// <summary>Change of horizontal speed per second on the ground, and in the air.</summary>
    public float GroundAcceleration = 40f;
    public float AirAcceleration = 8f;

    /// <summary>The animator written to; found on the object or its children at start when not set.</summary>
    public Animator? animator;

    [NotCopied] private RigidBody? _body;
    [NotCopied] private CapsuleCollider? _capsule;
    [NotCopied] private Vector3 _wanted;
    [NotCopied] private bool _jumpAsked;
    [NotCopied] private readonly HashSet<Collider> _water = new();
    [NotCopied] private bool _warnedBadVelocity;
    [NotCopied] private bool _gravityBeforeWater = true;
    [NotCopied] private bool _swimming;

    public bool IsGrounded { get; private set; }
    public bool IsCrouching { get; private set; }

    /// <summary>Inside a volume tagged "Water".</summary>
    public bool InWater => _water.Count > 0;

    /// <summary>The height of the surface of the water it swims in (the top of its volume), or negative infinity out of water.</summary>
    public float WaterSurface
    {
        get
        {
            float top = float.NegativeInfinity;
            foreach (var c in _water)
            {
                if (c.IsDestroyed) continue;
                float y = c is BoxCollider box ? box.SceneObject.TransformPoint(box.Center + new Vector3(0f, box.Size.Y / 2f, 0f)).Y : c.SceneObject.Position.Y;
                top = MathF.Max(top, y);
            }
            return top;
        }
    }

    /// <summary>The horizontal velocity last asked for by <see cref="Move"/>.</summary>
    public Vector3 WantedVelocity => _wanted;

    /// <summary>Horizontal speed the character actually has.</summary>
    public float HorizontalSpeed
    {
        get
        {
            var v = CurrentVelocity;
            return new Vector2(v.X, v.Z).Length();
        }
    }

    public Vector3 CurrentVelocity => _body is { } b ? b.Velocity : _kinematicVelocity;
    [NotCopied] private Vector3 _kinematicVelocity;

    /// <summary>
    /// The height the character swims at. Reading gives its height; setting moves it there
    /// (the water volume puts the hero at −7). Out of water setting it only moves it.
    /// </summary>
    public float SwimHeight
    {
        get => SceneObject.Position.Y;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"CharacterMovement on '{Name}': swim height {value} is not a number; it stays at {SceneObject.Position.Y}");
                return;
            }
            var p = SceneObject.Position;
            SceneObject.Position = new Vector3(p.X, value, p.Z);
            if (_body is { } b) b.Velocity = new Vector3(b.Velocity.X, 0f, b.Velocity.Z);
        }
    }

    protected override void OnCreate()
    {
        _body = Get<RigidBody>();
        _capsule = Get<CapsuleCollider>();
        if (_body is { } b)
        {
            // Upright capsule: turning is ours, not the solver's.
            b.FreezeRotation = true;
        }
        animator ??= Get<Animator>() ?? GetInChildren<Animator>();
    }

    /// <summary>Move with a world velocity (metres per second), optionally crouched or jumping.</summary>
    public virtual void Move(Vector3 velocity, bool crouch, bool jump)
    {
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
        {
            WarnBad($"Move velocity {velocity}");
            velocity = Vector3.Zero;
            jump = false;
        }
        velocity.Y = 0f;
        IsCrouching = crouch;
        if (crouch) velocity *= CrouchFactor;
        _wanted = velocity;
        if (jump) _jumpAsked = true;
        Turn(velocity);
    }

    /// <summary>Stops at once (no sliding on), as when the input driver is switched off.</summary>
    public void Stop()
    {
        _wanted = Vector3.Zero;
        _jumpAsked = false;
        if (_body is { } b) b.Velocity = new Vector3(0f, InWater ? 0f : b.Velocity.Y, 0f);
        _kinematicVelocity = Vector3.Zero;
    }

    /// <summary>Runs the death the game registered; with none, logs.</summary>
    public void Death()
    {
        if (PlayerSeams.DeathHandler is { } handler) handler(SceneObject);
        else Log.Info($"{SceneObject.Name}: died (no death handler)");
    }

    private void WarnBad(string what)
    {
        if (_warnedBadVelocity) return;
        _warnedBadVelocity = true;
        Log.Warning($"CharacterMovement on '{Name}': {what} is not a number; it stays put");
    }

    private void Turn(Vector3 velocity)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() < 0.01f) return;
        var want = Placement.LookRotation(Vector3.Normalize(flat));
        var now = SceneObject.Rotation;
        float angle = AngleBetween(now, want);
        float step = TurnSpeed * Time.Delta;
        if (!float.IsFinite(step) || step < 0f) { WarnBad($"TurnSpeed {TurnSpeed}"); return; }
        // Full speed through a wide turn, then easing into the new heading rather than stopping dead.
        step = MathF.Min(step, angle * (1f - MathF.Exp(-TurnEase * Time.Delta)));
        SceneObject.Rotation = angle <= step || angle < SettledDegrees ? want : Quaternion.Slerp(now, want, step / angle);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * Placement.Rad2Deg;
    }

    protected override void OnFixedUpdate()
    {
        float dt = Time.Delta;
        if (_water.Count > 0) _water.RemoveWhere(static c => c.IsDestroyed || !c.IsActiveAndEnabled);
        if (InWater != _swimming) SetSwimming(InWater);
        // A kinematic character (a pedestrian on its navigation agent) is carried along the ground
        // by whoever moves it: no ground ray for it every step.
        if (_body is { IsKinematic: true })
        {
            IsGrounded = !InWater;
            _jumpAsked = false;
            return;
        }
        IsGrounded = !InWater && ProbeGround();
        if (_body is { } body)
        {
            var v = body.Velocity;
            if (InWater)
            {
                var swim = Limit(_wanted, SwimSpeed);
                v = new Vector3(swim.X, 0f, swim.Z);
            }
            else
            {
                float accel = (IsGrounded ? GroundAcceleration : AirAcceleration) * dt;
                var h = Towards(new Vector3(v.X, 0f, v.Z), _wanted, accel);
                float vy = v.Y;
                if (IsGrounded && StepUp(_wanted)) vy = MathF.Max(vy, 0f);
                if (_jumpAsked && IsGrounded && !IsCrouching) { vy = JumpSpeed; IsGrounded = false; }
                v = new Vector3(h.X, vy, h.Z);
            }
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                WarnBad("a speed setting");
                v = Vector3.Zero;
            }
            body.Velocity = v;
            if (v.LengthSquared() > 1e-6f) body.WakeUp();
        }
        else
        {
            // No body: move the placement directly, on the level it stands on.
            _kinematicVelocity = InWater ? Limit(_wanted, SwimSpeed) : _wanted;
            if (!float.IsFinite(_kinematicVelocity.X + _kinematicVelocity.Z)) { WarnBad("a speed setting"); _kinematicVelocity = Vector3.Zero; }
            SceneObject.Position += _kinematicVelocity * dt;
        }
        _jumpAsked = false;
    }

    protected override void OnUpdate() => WriteAnimation();

    private void WriteAnimation()
    {
        if (animator is not { } a || a.IsDestroyed || a.Set is null) return;
        float speed = HorizontalSpeed;
        if (a.HasParameter("Speed")) a.SetFloat("Speed", speed);
        if (a.HasParameter("Forward")) a.SetFloat("Forward", SprintSpeed > 0f ? Math.Clamp(speed / SprintSpeed, 0f, 1f) : 0f);
        if (a.HasParameter("OnGround")) a.SetBool("OnGround", IsGrounded || InWater);
        if (a.HasParameter("Swimming")) a.SetBool("Swimming", InWater);
        if (a.HasParameter("Crouch")) a.SetBool("Crouch", IsCrouching);
        if (a.HasParameter("Jump")) a.SetFloat("Jump", CurrentVelocity.Y);
    }

    /// <summary>Lifts the character onto a low ledge just ahead, as a foot would; true when it did.</summary>
    private bool StepUp(Vector3 wanted)
    {
        var flat = new Vector3(wanted.X, 0f, wanted.Z);
        if (flat.LengthSquared() < 0.01f || !(StepHeight > 0f)) return false;
        var dir = Vector3.Normalize(flat);
        float radius = _capsule?.Radius ?? 0.3f;
        var feet = SceneObject.Position;
        var physics = Engine.Physics;
        // Something at the shins, nothing at step height: a kerb, not a wall.
        if (!physics.Raycast(feet + new Vector3(0f, 0.05f, 0f), dir, out var low, radius + 0.2f) || IsOwn(low)) return false;
        if (low.Normal.Y > 0.7f) return false;
        // Only the face met at the shins counts: on a flight of steps the next riser, a tread further
        // on, is the next step, not a wall.
        if (physics.Raycast(feet + new Vector3(0f, StepHeight + 0.05f, 0f), dir, out var high, low.Distance + 0.08f) && !IsOwn(high)) return false;
        var above = feet + dir * (low.Distance + 0.05f) + new Vector3(0f, StepHeight + 0.05f, 0f);
        if (!physics.Raycast(above, -Vector3.UnitY, out var top, StepHeight + 0.05f) || IsOwn(top)) return false;
        float rise = top.Point.Y - feet.Y;
        if (rise <= 0.01f || rise > StepHeight) return false;
        SceneObject.Position = feet + new Vector3(0f, rise + 0.01f, 0f);
        return true;
    }

    private bool IsOwn(in RayHit hit) => hit.Body is { } b && b == _body;

    private bool ProbeGround()
    {
        const float lift = 0.3f;
        var origin = SceneObject.Position + new Vector3(0f, lift, 0f);
        if (GroundBelow(origin, lift)) return true;
        // Standing on an edge (a kerb, a step's nose) the middle of the feet may be over the drop:
        // a ring of probes under the rest of the sole.
        float r = (_capsule?.Radius ?? 0.3f) * 0.7f;
        return GroundBelow(origin + new Vector3(r, 0f, 0f), lift) || GroundBelow(origin - new Vector3(r, 0f, 0f), lift)
            || GroundBelow(origin + new Vector3(0f, 0f, r), lift) || GroundBelow(origin - new Vector3(0f, 0f, r), lift);
    }

    private bool GroundBelow(Vector3 origin, float lift)
    {
        if (!Engine.Physics.Raycast(origin, -Vector3.UnitY, out var hit, lift + GroundCheckDistance)) return false;
        // The character's own shapes never count as ground.
        return hit.Body is null || hit.Body != _body;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsWater(other)) return;
        _water.Add(other);
        if (!_swimming) SetSwimming(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_water.Remove(other) && !InWater && _swimming) SetSwimming(false);
    }

    /// <summary>Into the water: gravity off and the fall stopped at once, so the height is whatever the water (or the game) puts. Out: gravity as it was.</summary>
    private void SetSwimming(bool swimming)
    {
        _swimming = swimming;
        if (_body is not { } b) return;
        if (swimming)
        {
            _gravityBeforeWater = b.UseGravity;
            b.UseGravity = false;
            if (!b.IsKinematic) b.Velocity = b.Velocity with { Y = 0f };
        }
        else b.UseGravity = _gravityBeforeWater;
    }

    private static bool IsWater(Collider c) => c.CompareWater();

    private static Vector3 Towards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }

    private static Vector3 Limit(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v / len * max : v;
    }
}

internal static class WaterTagExtensions
{
    /// <summary>A water volume is tagged on its shape or on the body that carries it.</summary>
    public static bool CompareWater(this Collider c) =>
        c.SceneObject.CompareTag(CharacterMovement.WaterTag) || c.HitObject.CompareTag(CharacterMovement.WaterTag);
}
