using System.Numerics;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// The car's extras in one switch: engine sound, lights and skid marks. A wreck turns this off and
/// the three go quiet and dark together. The lights burn only when it is dark (dusk, night, or
/// <see cref="forceLights"/> in a tunnel): by day they would light nothing a player sees and still
/// cost every frame.
/// </summary>
public class CarComponents : Behaviour
{
    public AudioSource? engineSound;
    public List<Light> headLights = new();
    public List<Light> brakeLights = new();
    public SkidMarks? skidMarks;
    public float idlePitch = 0.8f;
    public float pitchPerKmh = 0.012f;

    /// <summary>The lights come on when the sun's light on the ground falls below this (see <see cref="Daylight"/>).</summary>
    public float lightsBelowDaylight = 0.45f;

    /// <summary>Lights on whatever the sun (under a roof, in a tunnel).</summary>
    public bool forceLights;

    [NotCopied] private VehicleController? _controller;
    [NotCopied] private VehicleComponent? _vehicle;

    protected override void OnEnable() => Switch(true);

    protected override void OnDisable() => Switch(false);

    private void Switch(bool on)
    {
        SetLights(on && LightsWanted());
        if (skidMarks is { IsDestroyed: false } marks) marks.Enabled = on;
        if (engineSound is { IsDestroyed: false } sound)
        {
            sound.Enabled = on;
            if (on && sound.Clip is not null && !sound.IsPlaying) { sound.Loop = true; sound.Play(); }
        }
    }

    private void SetLights(bool on)
    {
        foreach (var l in headLights) if (l is not null && !l.IsDestroyed && l.Enabled != on) l.Enabled = on;
        foreach (var l in brakeLights) if (l is not null && !l.IsDestroyed && l.Enabled != on) l.Enabled = on;
    }

    /// <summary>True when the car's lights should burn now.</summary>
    public bool LightsWanted() => forceLights || Daylight(Engine) < lightsBelowDaylight;

    /// <summary>
    /// The sun's light on level ground: the first lit directional light's intensity times how
    /// high it stands (0 with none: night).
    /// </summary>
    public static float Daylight(Engine engine)
    {
        foreach (var l in engine.Rendering.Lights)
            if (l.Kind == LightKind.Directional && l.IsActiveAndEnabled)
                return MathF.Max(0f, l.Intensity) * MathF.Max(0f, -l.SceneObject.Forward.Y);
        return 0f;
    }

    protected override void OnUpdate()
    {
        SetLights(LightsWanted());
        _controller ??= Get<VehicleController>();
        _vehicle ??= Get<VehicleComponent>();
        float kmh = _vehicle?.speed ?? 0f;
        if (engineSound is { IsDestroyed: false } sound) sound.Pitch = idlePitch + kmh * pitchPerKmh;
        bool braking = _controller is { } c && (c.input.handBrake || c.input.throttle * c.ForwardSpeed < -0.1f);
        foreach (var l in brakeLights) if (l is not null && !l.IsDestroyed) l.Intensity = braking ? 2f : 0.4f;
    }
}

/// <summary>
/// Dark lines left on the ground where the wheels slide. A few trails are reused in turn, so the
/// marks never grow without end.
/// </summary>
public class SkidMarks : Behaviour
{
    public int trailCount = 8;
    public int pointsPerTrail = 48;
    public float minSlip = 0.15f;
    public float pointSpacing = 0.4f;
    public Color color = new(0.08f, 0.08f, 0.08f, 0.85f);

    [NotCopied] private VehicleController? _controller;
    [NotCopied] private readonly List<PolylineRenderer> _trails = new();
    [NotCopied] private int[] _active = [];
    [NotCopied] private int _next;

    /// <summary>Trails drawn so far (tests and the HUD read it).</summary>
    [NotCopied] public int marksStarted;

    protected override void OnUpdate()
    {
        _controller ??= Get<VehicleController>();
        if (_controller is not { } c || c.slip.Length == 0) return;
        if (_active.Length != c.slip.Length) _active = Enumerable.Repeat(-1, c.slip.Length).ToArray();
        for (int i = 0; i < c.slip.Length; i++)
        {
            if (!c.grounded[i] || c.slip[i] < minSlip) { _active[i] = -1; continue; }
            var point = c.contactPoints[i] + new Vector3(0f, 0.03f, 0f);
            if (_active[i] < 0) _active[i] = StartTrail(point);
            var trail = _trails[_active[i]];
            if (trail.PointCount >= pointsPerTrail) { _active[i] = StartTrail(point); continue; }
            if (Vector3.Distance(trail.GetPoint(trail.PointCount - 1), point) >= pointSpacing)
                trail.SetPoints(trail.Points.Append(point).ToArray());
        }
    }

    private int StartTrail(Vector3 point)
    {
        marksStarted++;
        if (_trails.Count < trailCount)
        {
            // Marks stay on the ground: they live at the scene root, not on the moving car.
            var o = Engine.CreateObject($"{SceneObject.Name} skid mark");
            var line = o.Add<PolylineRenderer>(p => { p.Width = 0.22f; p.Color = color; });
            _trails.Add(line);
        }
        int index = _next;
        _next = (_next + 1) % trailCount;
        if (index >= _trails.Count) index = _trails.Count - 1;
        _trails[index].SetPoints([point, point]);
        return index;
    }

    protected override void OnDestroyed()
    {
        foreach (var t in _trails) if (!t.IsDestroyed) Destroy(t.SceneObject);
        _trails.Clear();
    }
}
