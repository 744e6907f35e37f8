using System.Numerics;
using Marrowgate.Packages.Character;
using Marrowgate.Packages.Seams;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Horse;

public enum HorseGait { Idle = 0, Walk = 1, Trot = 2, Gallop = 3 }

/// <summary>
/// A rideable horse. The hero mounts and dismounts through <see cref="sit"/> (the operation the
/// mount control calls; in simple mode also <see cref="mountKey"/>) while he is in the horse's
/// trigger volume (or within <see cref="mountDistance"/>). Ridden, forward input trots, the
/// sprint control gallops and C (or a half-pushed stick) walks; sideways input turns. Fences and
/// walls ahead stop it; it follows the ground below. <see cref="MountedChanged"/> and
/// <see cref="IsMounted"/> tell the scene (the riding camera switch listens). The horse's own
/// animator gets "Gait" (0 idle … 3 gallop) and "Speed"; its standing state on layer 0 is
/// tagged "Idle". The rider's animator (with the hand bones the reins follow) is kept in
/// <see cref="riderAnimator"/> and gets "Riding".
/// </summary>
public class HorseController : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>Where the rider's feet go while he rides (a child of the horse).</summary>
    public SceneObject? seat;

    /// <summary>The horse's own animation controller (found on the object or its children when not set).</summary>
    public Animator? animator;

    /// <summary>The rider's animation controller, with the humanoid rig whose hand bones hold the reins.</summary>
    public Animator? riderAnimator;

    /// <summary>The one riding now, or null.</summary>
    public SceneObject? rider;

    public float walkSpeed = 1.7f;
    public float trotSpeed = 4.3f;
    public float gallopSpeed = 10f;
    public float backSpeed = 1.2f;

    /// <summary>Degrees per second of turning at a walk; slower at a gallop.</summary>
    public float turnSpeed = 100f;

    /// <summary>Metres per second per second the horse speeds up or slows down.</summary>
    public float acceleration = 6f;

    /// <summary>The mount key in simple mode (the sign at the paddock names it).</summary>
    public Key mountKey = Key.E;

    /// <summary>Without a trigger volume the hero may mount from this close.</summary>
    public float mountDistance = 2.5f;

    /// <summary>Half the horse's length: how far ahead of its centre an obstacle stops it.</summary>
    public float halfLength = 1.2f;

    [NotCopied] private SceneObject? _inReach;
    [NotCopied] private readonly HashSet<Collider> _reachShapes = new();
    [NotCopied] private bool _riderWasKinematic;
    [NotCopied] private bool _warnedBadSpeed;
    [NotCopied] private bool _warnedNoRig;
    [NotCopied] private float _speed;

    public bool IsMounted => rider is not null;
    public HorseGait Gait { get; private set; }

    /// <summary>Forward speed in metres per second (negative backing up).</summary>
    public float Speed => _speed;

    /// <summary>The hero is near enough to mount.</summary>
    public bool RiderInReach => _inReach is { IsDestroyed: false } r && r.ActiveInHierarchy;

    /// <summary>Raised with true on mounting and false on dismounting.</summary>
    public event Action<bool>? MountedChanged;

    protected override void OnCreate()
    {
        animator ??= Get<Animator>() ?? GetInChildren<Animator>();
        seat ??= SceneObject.FindChild("Seat");
    }

    /// <summary>The mount control: mounts the hero in reach, or dismounts the rider.</summary>
    public void sit()
    {
        if (IsMounted) Dismount();
        else Mount(_inReach is { IsDestroyed: false } r && r.ActiveInHierarchy ? r : NearbyHero());
    }

    /// <summary>Puts <paramref name="who"/> on the horse. Refused (logged) without a humanoid rig.</summary>
    public bool Mount(SceneObject? who)
    {
        if (IsMounted) return false;
        if (who is null || who.IsDestroyed)
        {
            Log.Info($"HorseController on '{Name}': nobody in reach to mount");
            return false;
        }
        var anim = who.Get<Animator>() ?? who.GetInChildren<Animator>();
        if (anim is null || !anim.IsHuman || anim.GetBone(HumanBone.LeftHand) is null || anim.GetBone(HumanBone.RightHand) is null)
        {
            if (!_warnedNoRig)
            {
                _warnedNoRig = true;
                Log.Warning($"HorseController on '{Name}': rider '{who.Name}' has no humanoid rig with hands (riderAnimator); the horse stays put");
            }
            return false;
        }

        rider = who;
        riderAnimator = anim;
        if (who.Get<CharacterUserInput>() is { } input) input.Enabled = false;
        if (who.Get<CharacterMovement>() is { } move) { move.Stop(); move.Enabled = false; }
        if (who.Get<RigidBody>() is { } body)
        {
            _riderWasKinematic = body.IsKinematic;
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        if (anim.HasParameter("Riding")) anim.SetBool("Riding", true);
        _speed = 0f;
        PlaceRider();
        Log.Info($"{who.Name} mounted {Name}");
        MountedChanged?.Invoke(true);
        return true;
    }

    public void Dismount()
    {
        if (rider is not { } who) return;
        rider = null;
        _speed = 0f;
        Gait = HorseGait.Idle;
        if (!who.IsDestroyed)
        {
            who.SetPositionAndRotation(DismountSpot(), SceneObject.Rotation);
            if (who.Get<RigidBody>() is { } body)
            {
                body.IsKinematic = _riderWasKinematic;
                body.Velocity = Vector3.Zero;
            }
            if (who.Get<CharacterMovement>() is { } move) move.Enabled = true;
            if (who.Get<CharacterUserInput>() is { } input) input.Enabled = true;
            if (riderAnimator is { IsDestroyed: false } a && a.HasParameter("Riding")) a.SetBool("Riding", false);
        }
        WriteAnimation();
        Log.Info($"{who.Name} got off {Name}");
        MountedChanged?.Invoke(false);
    }

    protected override void OnUpdate()
    {
        var controls = PlayerSeams.Controls;
        bool simple = controls is not { Mode: InputMode.Touch };
        if (simple && Input.GetKeyDown(mountKey) && (IsMounted || RiderInReach || NearbyHero() is not null)) sit();

        if (rider is { } r && (r.IsDestroyed || !r.ActiveInHierarchy)) { Dismount(); return; }
        if (IsMounted) Ride(controls, simple);
        WriteAnimation();
    }

    protected override void OnLateUpdate()
    {
        if (IsMounted) PlaceRider();
    }

    private void Ride(IPlayerControls? controls, bool simple)
    {
        float dt = Time.Delta;
        float h, v;
        bool sprint, slow;
        if (simple)
        {
            h = Input.GetAxis("Horizontal");
            v = Input.GetAxis("Vertical");
            sprint = (controls?.SprintHeld ?? false) || Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            slow = Input.GetKey(Key.C);
        }
        else
        {
            h = Input.GetAxis("HorizontalJoystick");
            v = Input.GetAxis("VerticalJoystick");
            sprint = controls!.SprintHeld;
            slow = MathF.Abs(v) < 0.6f;
        }
        if (!float.IsFinite(h)) h = 0f;
        if (!float.IsFinite(v)) v = 0f;

        // Settings that are not numbers stand the horse still (told once) instead of throwing it into space.
        float walk = Setting(walkSpeed, nameof(walkSpeed)), trot = Setting(trotSpeed, nameof(trotSpeed));
        float gallop = Setting(gallopSpeed, nameof(gallopSpeed)), back = Setting(backSpeed, nameof(backSpeed));
        float turnRate = Setting(turnSpeed, nameof(turnSpeed)), accel = Setting(acceleration, nameof(acceleration));

        HorseGait gait = v > 0.1f ? (sprint ? HorseGait.Gallop : slow ? HorseGait.Walk : HorseGait.Trot)
            : v < -0.1f ? HorseGait.Walk : HorseGait.Idle;
        float wanted = gait switch
        {
            HorseGait.Walk => v < 0f ? -back : walk,
            HorseGait.Trot => trot,
            HorseGait.Gallop => gallop,
            _ => 0f,
        };
        if (wanted == 0f) gait = HorseGait.Idle;
        _speed = MathF.Abs(wanted - _speed) <= accel * dt ? wanted : _speed + MathF.Sign(wanted - _speed) * accel * dt;
        Gait = MathF.Abs(_speed) < 0.05f && gait == HorseGait.Idle ? HorseGait.Idle : gait;

        // Turn slower the faster it goes, and a little even standing.
        float turn = h * turnRate * (1f - 0.5f * Math.Clamp(MathF.Abs(_speed) / MathF.Max(1f, gallop), 0f, 1f)) * dt;
        if (turn != 0f) SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Placement.Deg2Rad) * SceneObject.Rotation;

        float step = _speed * dt;
        if (step == 0f) return;
        var forward = SceneObject.Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward) * MathF.Sign(step);
        var chest = SceneObject.Position + new Vector3(0f, 0.9f, 0f);
        if (Blocked(chest, forward, halfLength + MathF.Abs(step)))
        {
            _speed = 0f;
            Gait = HorseGait.Idle;
            return;
        }
        var next = SceneObject.Position + forward * MathF.Abs(step);
        if (GroundBelow(next) is { } ground) next.Y = ground;
        SceneObject.Position = next;
    }

    private float Setting(float value, string name)
    {
        if (float.IsFinite(value)) return value;
        if (!_warnedBadSpeed)
        {
            _warnedBadSpeed = true;
            Log.Warning($"HorseController on '{Name}': {name} {value} is not a number; the horse stays put at that pace");
        }
        return 0f;
    }

    private void WriteAnimation()
    {
        if (animator is not { IsDestroyed: false, Set: not null } a) return;
        if (a.HasParameter("Gait")) a.SetInteger("Gait", (int)Gait);
        if (a.HasParameter("Speed")) a.SetFloat("Speed", MathF.Abs(_speed));
    }

    private void PlaceRider()
    {
        if (rider is not { IsDestroyed: false } r) return;
        var spot = seat is { IsDestroyed: false } s ? s.Position : SceneObject.Position + new Vector3(0f, 0.55f, 0f);
        r.SetPositionAndRotation(spot, SceneObject.Rotation);
    }

    /// <summary>Beside the horse on free ground: the left side, else the right, else behind.</summary>
    private Vector3 DismountSpot()
    {
        var p = SceneObject.Position;
        var left = -SceneObject.Right with { Y = 0f };
        if (left.LengthSquared() < 1e-6f) left = -Vector3.UnitX;
        left = Vector3.Normalize(left);
        var back = -SceneObject.Forward with { Y = 0f };
        if (back.LengthSquared() < 1e-6f) back = -Vector3.UnitZ;
        back = Vector3.Normalize(back);
        foreach (var (dir, dist) in new[] { (left, 1.3f), (-left, 1.3f), (back, halfLength + 1f) })
        {
            var from = p + new Vector3(0f, 1f, 0f);
            if (Blocked(from, dir, dist + 0.4f)) continue;
            var spot = p + dir * dist;
            if (GroundBelow(spot) is { } g) spot.Y = g;
            return spot;
        }
        return p + left * 1.3f;
    }

    private bool Blocked(Vector3 from, Vector3 direction, float length)
    {
        if (!Engine.Physics.Raycast(from, direction, out var hit, length)) return false;
        return !IsOurs(hit.SceneObject);
    }

    private float? GroundBelow(Vector3 at)
    {
        var from = at + new Vector3(0f, 1.5f, 0f);
        // Step past our own shapes and the rider.
        for (int i = 0; i < 4; i++)
        {
            if (!Engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, 4f)) return null;
            if (!IsOurs(hit.SceneObject)) return hit.Point.Y;
            from = hit.Point - new Vector3(0f, 0.01f, 0f);
        }
        return null;
    }

    private bool IsOurs(SceneObject? o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == SceneObject || (rider is not null && p == rider)) return true;
        return false;
    }

    private SceneObject? NearbyHero()
    {
        var hero = Engine.FindWithTag(PlayerTag);
        if (hero is null || !hero.ActiveInHierarchy) return null;
        return Vector3.Distance(hero.Position, SceneObject.Position) <= mountDistance ? hero : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.HitObject;
        if (!o.CompareTag(PlayerTag)) return;
        _inReach = o;
        _reachShapes.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The hero carries more than one shape: out of reach once the last one leaves.
        if (!_reachShapes.Remove(other) || _reachShapes.Count > 0) return;
        _inReach = null;
    }

    protected override void OnDestroyed()
    {
        if (IsMounted) Dismount();
    }
}
