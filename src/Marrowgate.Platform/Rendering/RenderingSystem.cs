using Marrowgate.Platform.Core;

namespace Marrowgate.Platform.Rendering;

/// <summary>
/// The engine's cameras, renderers, lights, effects and the screen. Components register here
/// while enabled on active objects; the host reads these lists to draw. Effects advance on game
/// time after the update pass; visibility hooks run at the start of the presentation pass.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly Registry<MeshRenderer> _renderers = new();
    private readonly Registry<Light> _lights = new();
    private readonly Registry<ParticleEffect> _effects = new();
    private readonly Registry<PolylineRenderer> _polylines = new();
    private ParticleEffect[] _effectBuffer = new ParticleEffect[64];
    private readonly List<MeshRenderer> _visibilityChanges = new();
    private readonly List<(Camera Camera, ViewVolume Volume)> _volumes = new();

    public Screen Screen { get; } = new();

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;
    public IReadOnlyList<Light> Lights => _lights.Items;
    public IReadOnlyList<ParticleEffect> Effects => _effects.Items;
    public IReadOnlyList<PolylineRenderer> Polylines => _polylines.Items;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>
    /// The point and spot lights that reach nearest to <paramref name="point"/> (distance to the
    /// light less its range), at most <paramref name="max"/>, nearest first, into <paramref name="into"/>.
    /// Lights with no range or no intensity light nothing and are left out.
    /// </summary>
    public int NearestLocalLights(System.Numerics.Vector3 point, int max, List<Light> into)
    {
        into.Clear();
        if (max <= 0) return 0;
        var lights = _lights.Items;
        _lightScores.Clear();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional || !l.IsActiveAndEnabled) continue;
            if (!(l.Range > 0f) || !(l.Intensity > 0f) || !float.IsFinite(l.Intensity)) continue;
            float score = System.Numerics.Vector3.Distance(point, l.SceneObject.Position) - l.Range;
            _lightScores.Add((score, l));
        }
        _lightScores.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        int n = Math.Min(max, _lightScores.Count);
        for (int i = 0; i < n; i++) into.Add(_lightScores[i].Light);
        _lightScores.Clear();
        return n;
    }

    private readonly List<(float Score, Light Light)> _lightScores = new();

    /// <summary>Enabled cameras in drawing order (rising depth; ties keep enabling order).</summary>
    public List<Camera> CamerasInDrawOrder() => _cameras.OrderBy(c => c.Depth).ToList();

    /// <summary>True when the renderer's bounds lie, even partly, in the view of an enabled camera that sees its layer.</summary>
    public bool IsSeenByAnyCamera(MeshRenderer r)
    {
        if (_cameras.Count == 0) return false;
        var bounds = r.Bounds;
        int layer = r.SceneObject.Layer;
        foreach (var c in _cameras)
            if (c.IsActiveAndEnabled && c.Sees(layer) && c.CanSee(bounds)) return true;
        return false;
    }

    internal void Register(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(MeshRenderer r) => _renderers.Add(r);
    internal void Unregister(MeshRenderer r) => _renderers.Remove(r);
    internal void Register(Light l) => _lights.Add(l);
    internal void Unregister(Light l) => _lights.Remove(l);
    internal void Register(ParticleEffect e) => _effects.Add(e);
    internal void Unregister(ParticleEffect e) => _effects.Remove(e);
    internal void Register(PolylineRenderer p) => _polylines.Add(p);
    internal void Unregister(PolylineRenderer p) => _polylines.Remove(p);

    protected internal override void AfterUpdate()
    {
        float dt = Engine.Clock.Delta;
        int n = _effects.Snapshot(ref _effectBuffer);
        for (int i = 0; i < n; i++)
        {
            var e = _effectBuffer[i];
            _effectBuffer[i] = null!;
            if (!e.IsActiveAndEnabled) continue;
            try { e.Advance(dt); }
            catch (Exception ex) { Engine.ReportException(e, "Advance", ex); }
        }
    }

    protected internal override void Present() => UpdateVisibility();

    private void UpdateVisibility()
    {
        _volumes.Clear();
        foreach (var c in _cameras)
            if (c.IsActiveAndEnabled) _volumes.Add((c, c.ViewVolume));

        _visibilityChanges.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool visible = false;
            if (_volumes.Count > 0)
            {
                var bounds = r.Bounds;
                int layer = r.SceneObject.Layer;
                foreach (var (cam, volume) in _volumes)
                    if (cam.Sees(layer) && volume.Intersects(bounds)) { visible = true; break; }
            }
            if (visible != r.WasVisible) _visibilityChanges.Add(r);
        }
        foreach (var r in _visibilityChanges)
            if (r.IsActiveAndEnabled) r.NotifyVisibility(!r.WasVisible);
    }
}
