using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Navigation;

/// <summary>
/// Follows paths on the engine's navigation mesh. The agent keeps its own simulated position,
/// steps it along the path corners at its speed after the update pass and, unless
/// <see cref="UpdatePosition"/> is off, puts its object there on the mesh's floor. Game code that
/// moves the body itself reads <see cref="DesiredVelocity"/>. A disabled agent has no path and
/// reports zero velocities.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float CornerReached = 1e-3f;

    [NotCopied] private readonly NavPath _path = new();
    [NotCopied] private int _next;
    [NotCopied] private bool _hasPath;
    [NotCopied] private Vector3 _destination;
    [NotCopied] private Vector3 _position;
    [NotCopied] private bool _onMesh;
    [NotCopied] private Vector3 _velocity;
    [NotCopied] private Vector3 _desired;
    [NotCopied] private float _speedNow;
    [NotCopied] private int _writtenVersion = -1;
    private bool _updatePosition = true;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Metres per second squared; 0 or less reaches speed at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the object turns toward its motion, when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once the remaining distance is at most this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end of the path instead of stopping dead.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Height of the object's origin above the floor.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Areas the agent walks on.</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation { get; set; }

    /// <summary>Whether the agent moves its object. When off, <see cref="NextPosition"/> still advances.</summary>
    public bool UpdatePosition
    {
        get => _updatePosition;
        set
        {
            // Switched back on, the object catches up with the agent at once.
            if (value && !_updatePosition && IsActiveAndEnabled) WriteObject();
            _updatePosition = value;
        }
    }

    [NotCopied] private bool _isStopped;

    /// <summary>Holds the agent in place, keeping its path; clear it to go on.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public void Stop() => _isStopped = true;
    public void Resume() => _isStopped = false;

    // ---- Reports ---------------------------------------------------------------------------

    private bool Live => IsActiveAndEnabled;

    public bool HasPath => Live && _hasPath;

    /// <summary>Paths are computed at once, so no path is ever waiting.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus => HasPath ? _path.Status : NavPathStatus.Invalid;

    public bool IsOnNavMesh => Live && _onMesh;

    public IReadOnlyList<Vector3> Corners => HasPath ? _path.Corners : Array.Empty<Vector3>();

    /// <summary>Where the path ends (the reachable point nearest the requested one).</summary>
    public Vector3 Destination
    {
        get => HasPath ? _destination : Live ? _position : Vector3.Zero;
        set => SetDestination(value);
    }

    public Vector3 Velocity => Live ? _velocity : Vector3.Zero;

    /// <summary>The velocity the agent wants: toward its next corner at its speed; zero when it has arrived or is stopped.</summary>
    public Vector3 DesiredVelocity => Live ? _desired : Vector3.Zero;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance => HasPath ? Remaining() : 0f;

    /// <summary>The agent's simulated position.</summary>
    public Vector3 NextPosition
    {
        get => Live ? _position : SceneObject.Position;
        set
        {
            var hit = Engine.Navigation.Mesh.SamplePosition(value, Engine.Navigation.Mesh.QuerySnapDistance, AreaMask);
            _position = hit.Hit ? hit.Position : value;
            _onMesh = hit.Hit;
            if (Live && _updatePosition) WriteObject();
        }
    }

    // ---- Commands ----------------------------------------------------------------------------

    /// <summary>
    /// Plans a path to <paramref name="target"/>. A target that cannot be reached gives a partial
    /// path to the nearest reachable point. False when the agent is disabled or off the mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Live) return false;
        SyncFromObject();
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (!Engine.Navigation.Mesh.CalculatePath(_position, target, AreaMask, _path))
        {
            ClearPath();
            return false;
        }
        _hasPath = true;
        _next = 1;
        _destination = _path.Corners[^1];
        _position = _path.Corners[0];
        _onMesh = true;
        return true;
    }

    /// <summary>Follows a path computed elsewhere (its first corner should be the agent's position).</summary>
    public bool SetPath(NavPath path)
    {
        if (!Live || path.Corners.Count == 0 || path.Status == NavPathStatus.Invalid) return false;
        _path.CornerList.Clear();
        _path.CornerList.AddRange(path.Corners);
        _path.Status = path.Status;
        _hasPath = true;
        _next = 1;
        _destination = _path.Corners[^1];
        return true;
    }

    public void ResetPath() => ClearPath();

    /// <summary>Moves the agent (and its object) to a point on the mesh at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Engine.Navigation.Mesh;
        var hit = mesh.SamplePosition(position, mesh.QuerySnapDistance, AreaMask);
        if (!hit.Hit) return false;
        ClearPath();
        _velocity = Vector3.Zero;
        _speedNow = 0f;
        _position = hit.Position;
        _onMesh = true;
        if (Live) WriteObject();
        return true;
    }

    // ---- Lifecycle -----------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        PlaceAt(FloorOfObject());
        Engine.Navigation.Register(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Navigation.Unregister(this);
        ClearPath();
        _velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    internal void MeshChanged()
    {
        PlaceAt(_position);
        if (_hasPath && !SetDestination(_destination)) ClearPath();
    }

    // ---- Movement --------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        SyncFromObject();
        var start = _position;

        float remaining = _hasPath ? Remaining() : 0f;
        bool moving = _hasPath && !_isStopped && remaining > StoppingDistance;
        float target = 0f;
        Vector3 direction = Vector3.Zero;
        if (moving)
        {
            direction = Flat(_path.Corners[_next] - _position);
            if (direction.LengthSquared() > 0f) direction = Vector3.Normalize(direction);
            target = Speed;
            if (AutoBraking && Acceleration > 0f)
                target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)));
        }
        _desired = direction * target;

        _speedNow = Acceleration > 0f ? MoveTowards(_speedNow, target, Acceleration * dt) : target;
        if (moving)
        {
            float travel = MathF.Min(_speedNow * dt, remaining - StoppingDistance);
            Advance(travel);
        }
        else
        {
            _speedNow = 0f;
        }

        _velocity = (_position - start) / dt;
        // Only write when the agent moved, so a body that is moved by other code is left alone.
        if (_updatePosition && _position != start) WriteObject();
        if (UpdateRotation) Turn(dt);
    }

    private void Advance(float travel)
    {
        var corners = _path.Corners;
        while (travel > 0f && _next < corners.Count)
        {
            var to = corners[_next];
            float d = Vector3.Distance(Flat(to), Flat(_position));
            if (d <= travel)
            {
                _position = to;
                travel -= d;
                _next++;
                continue;
            }
            _position = Vector3.Lerp(_position, to, travel / d);
            travel = 0f;
        }
        // Keep the feet on the floor between corners of different heights.
        if (Engine.Navigation.Mesh.TryGetHeight(_position, out float h)) _position.Y = h;
        if (_next >= corners.Count) _next = corners.Count - 1;
    }

    private float Remaining()
    {
        var corners = _path.Corners;
        if (_next >= corners.Count) return 0f;
        float sum = Vector3.Distance(Flat(_position), Flat(corners[_next]));
        for (int i = _next + 1; i < corners.Count; i++) sum += Vector3.Distance(Flat(corners[i - 1]), Flat(corners[i]));
        return sum < CornerReached ? 0f : sum;
    }

    private void Turn(float dt)
    {
        var flat = Flat(_velocity);
        if (flat.LengthSquared() < 1e-6f) return;
        var want = Placement.LookRotation(flat);
        var have = SceneObject.Rotation;
        float angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(have, want)), 0f, 1f)) * 2f * Placement.Rad2Deg;
        float step = AngularSpeed * dt;
        SceneObject.Rotation = angle <= step || angle < 1e-3f ? want : Quaternion.Slerp(have, want, step / angle);
    }

    /// <summary>Someone else moved the object: carry on from where it is now.</summary>
    private void SyncFromObject()
    {
        if (!_updatePosition || _writtenVersion == SceneObject.PlacementVersion) return;
        PlaceAt(FloorOfObject());
    }

    private Vector3 FloorOfObject() => SceneObject.Position - new Vector3(0f, BaseOffset, 0f);

    private void PlaceAt(Vector3 point)
    {
        var mesh = Engine.Navigation.Mesh;
        var hit = mesh.SamplePosition(point, mesh.QuerySnapDistance, AreaMask);
        _onMesh = hit.Hit;
        _position = hit.Hit ? hit.Position : point;
        _writtenVersion = SceneObject.PlacementVersion;
    }

    private void WriteObject()
    {
        SceneObject.Position = _position + new Vector3(0f, BaseOffset, 0f);
        _writtenVersion = SceneObject.PlacementVersion;
    }

    private void ClearPath()
    {
        _path.Clear();
        _hasPath = false;
        _next = 0;
        _desired = Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
