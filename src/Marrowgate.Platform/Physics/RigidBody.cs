using System.Numerics;
using Jitter2.Dynamics;
using Marrowgate.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Marrowgate.Platform.Physics;

/// <summary>How a body moves.</summary>
public enum BodyMotion
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by code (placement or velocity); pushes dynamic bodies, is pushed by nothing.</summary>
    Kinematic,
    /// <summary>Never moves by itself; a placement change teleports it.</summary>
    Static,
}

/// <summary>Axes along or about which a body may not move (world axes).</summary>
[Flags]
public enum FreezeAxes
{
    None = 0,
    PositionX = 1, PositionY = 2, PositionZ = 4,
    RotationX = 8, RotationY = 16, RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>How a force given to <see cref="RigidBody.AddForce"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over this physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration acting over this physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant push in newton-seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A rigid body on a scene object. The object's colliders, and those of descendants without a
/// body of their own, are its shapes. Moving the object by code teleports the body at the next
/// physics step; after each step the body's pose is written back to the object.
/// Angular velocity is in radians per second about world axes; drag is per second.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private BodyMotion _motion = BodyMotion.Dynamic;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private FreezeAxes _freeze;
    private bool _continuous;
    private float _friction = 0.2f;
    private float _restitution;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NotCopied] internal BodyHost? Host;
    [NotCopied] internal PhysicsWorld? World;
    // Forces of this step, turned into a velocity change just before the solver steps.
    [NotCopied] internal Vector3 PendingForce, PendingAcceleration, PendingTorque;

    internal JBody? Body => Host?.Body;

    public BodyMotion Motion
    {
        get => _motion;
        set
        {
            if (_motion == value) return;
            _motion = value;
            World?.ApplyMotion(this);
        }
    }

    /// <summary>Kinematic when true, dynamic when false.</summary>
    public bool IsKinematic
    {
        get => _motion == BodyMotion.Kinematic;
        set => Motion = value ? BodyMotion.Kinematic : BodyMotion.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            _mass = value;
            if (Host is { } h) World!.ApplyMass(h);
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); World?.ApplyDamping(this); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); World?.ApplyDamping(this); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    public FreezeAxes Freeze
    {
        get => _freeze;
        set { _freeze = value; if (Body is { } b) b.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Shorthand for freezing or freeing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_freeze & FreezeAxes.Rotation) == FreezeAxes.Rotation;
        set => Freeze = value ? _freeze | FreezeAxes.Rotation : _freeze & ~FreezeAxes.Rotation;
    }

    /// <summary>Continuous collision detection for fast bodies.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body is { } b) b.EnableCcd = value; }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (Body is { } b) b.Friction = _friction; }
    }

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); if (Body is { } b) b.Restitution = _restitution; }
    }

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToNumerics() : _velocity;
        set
        {
            if (!Accepts(value, "velocity", speed: true)) return;
            _velocity = value;
            if (Body is { } b && _motion != BodyMotion.Static) b.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (!Accepts(value, "angular velocity", speed: true)) return;
            _angularVelocity = value;
            if (Body is { } b && _motion != BodyMotion.Static) b.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Length of the velocity, units per second.</summary>
    public float Speed => Velocity.Length();

    /// <summary>Resting bodies fall asleep and cost nothing until something wakes them.</summary>
    public bool IsSleeping => Body is { } b && _motion != BodyMotion.Static && !b.IsActive;

    public void WakeUp()
    {
        if (Body is { } b && _motion != BodyMotion.Static) b.SetActivationState(true);
    }

    /// <summary>
    /// Pushes a dynamic body. Forces and accelerations act over the current physics step and must be
    /// added every step they should last; impulses and velocity changes act at once. Kinematic and
    /// static bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_motion != BodyMotion.Dynamic || !Accepts(force, "force", speed: false)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>A torque acting over the current physics step (newton-metres, world axes).</summary>
    public void AddTorque(Vector3 torque)
    {
        if (_motion == BodyMotion.Dynamic && Accepts(torque, "torque", speed: false)) PendingTorque += torque;
    }

    private bool _refusalLogged;

    // The physics library aborts the process on a NaN; a velocity past any speed would make one.
    private bool Accepts(Vector3 v, string what, bool speed)
    {
        if (WorldLimits.IsFinite(v) && (!speed || WorldLimits.IsSpeed(v))) return true;
        if (!_refusalLogged)
        {
            _refusalLogged = true;
            SceneObject.Engine?.Log.Warning($"'{SceneObject.Name}': a {what} of {v} was refused; the body keeps moving as it did");
        }
        return false;
    }

    protected internal override void OnEnable() => SceneObject.Engine?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    internal static MotionAxes ToMotionAxes(FreezeAxes freeze)
    {
        var allowed = MotionAxes.None;
        if ((freeze & FreezeAxes.PositionX) == 0) allowed |= MotionAxes.LinearX;
        if ((freeze & FreezeAxes.PositionY) == 0) allowed |= MotionAxes.LinearY;
        if ((freeze & FreezeAxes.PositionZ) == 0) allowed |= MotionAxes.LinearZ;
        if ((freeze & FreezeAxes.RotationX) == 0) allowed |= MotionAxes.AngularX;
        if ((freeze & FreezeAxes.RotationY) == 0) allowed |= MotionAxes.AngularY;
        if ((freeze & FreezeAxes.RotationZ) == 0) allowed |= MotionAxes.AngularZ;
        return allowed;
    }

    internal static MotionType ToMotionType(BodyMotion motion) => motion switch
    {
        BodyMotion.Kinematic => MotionType.Kinematic,
        BodyMotion.Static => MotionType.Static,
        _ => MotionType.Dynamic,
    };

    /// <summary>Settings a new solver body starts with.</summary>
    internal void Configure(JBody b)
    {
        b.MotionType = ToMotionType(_motion);
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToMotionAxes(_freeze);
        b.EnableCcd = _continuous;
        b.Friction = _friction;
        b.Restitution = _restitution;
        if (_motion != BodyMotion.Static)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }
}
