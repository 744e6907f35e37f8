using Marrowgate.Game.Missions.Story;
using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Common;

/// <summary>
/// An intro flight: the camera glides through <see cref="points"/> looking at the matching
/// <see cref="lookAt"/> points over <see cref="seconds"/> of game time, from the start each time
/// it is switched on, and at the end runs <see cref="OnFinished"/> once (the end of the clip).
/// </summary>
public sealed class CameraFlight : Behaviour
{
    public List<Vector3> points = new();
    public List<Vector3> lookAt = new();
    public float seconds = 4f;

    /// <summary>When set, the flight ends behind this object (<see cref="followBack"/> back, <see cref="followUp"/> up), wherever it is by then.</summary>
    public SceneObject? follow;
    public float followBack = 7f, followUp = 3.4f;
    public UiEvent OnFinished = new();

    /// <summary>The window shows one main camera: while flying, the other main cameras step aside (back on when the flight is switched off).</summary>
    public bool takeOver = true;

    [NotCopied] private readonly List<Camera> _stepped = new();
    [NotCopied] private float _t;
    [NotCopied] private bool _done;

    protected override void OnEnable()
    {
        _t = 0f;
        _done = false;
        Place(0f);
        if (!takeOver) return;
        foreach (var c in Engine.FindAll<Camera>())
            if (c.SceneObject != SceneObject && c.IsActiveAndEnabled && c.SceneObject.CompareTag(Camera.MainCameraTag))
            {
                c.Enabled = false;
                _stepped.Add(c);
            }
    }

    protected override void OnDisable()
    {
        foreach (var c in _stepped)
            if (!c.IsDestroyed) c.Enabled = true;
        _stepped.Clear();
    }

    protected override void OnLateUpdate()
    {
        if (_done) return;
        _t += Time.Delta;
        float s = seconds > 0f ? Math.Clamp(_t / seconds, 0f, 1f) : 1f;
        Place(s);
        if (s < 1f) return;
        _done = true;
        OnFinished.Invoke();
    }

    private Vector3 EndPoint(Vector3 fixedEnd)
    {
        if (follow is not { IsDestroyed: false } f) return fixedEnd;
        var back = f.Forward with { Y = 0f };
        back = back.LengthSquared() > 1e-6f ? -Vector3.Normalize(back) : -Vector3.UnitZ;
        return f.Position + back * followBack + new Vector3(0f, followUp, 0f);
    }

    /// <summary>Position and view at <paramref name="s"/> (0 start, 1 end), eased in and out, through each point in turn.</summary>
    public void Place(float s)
    {
        if (points.Count == 0) return;
        s = s * s * (3f - 2f * s);
        float f = s * (points.Count - 1);
        int i = Math.Min((int)f, points.Count - 2 < 0 ? 0 : points.Count - 2);
        float u = points.Count > 1 ? f - i : 0f;
        var p = points.Count > 1 ? Vector3.Lerp(points[i], i + 1 == points.Count - 1 ? EndPoint(points[i + 1]) : points[i + 1], u) : points[0];
        SceneObject.Position = p;
        if (lookAt.Count == 0) return;
        var next = i + 1 >= lookAt.Count - 1 && follow is { IsDestroyed: false } target ? target.Position + new Vector3(0f, 1.5f, 0f) : lookAt[Math.Min(i + 1, lookAt.Count - 1)];
        var l = lookAt.Count > 1 ? Vector3.Lerp(lookAt[Math.Min(i, lookAt.Count - 1)], next, u) : lookAt[0];
        if ((l - p).LengthSquared() > 1e-6f) SceneObject.LookAt(l);
    }
}
