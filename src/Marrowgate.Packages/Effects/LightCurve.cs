using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Packages.Effects;

/// <summary>A point of a curve: a time as a share of the period (0..1) and a value.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// Sets a light's intensity from a curve looping every <see cref="Period"/> seconds of game
/// time: flickering lamps, pulsing beacons. The curve is linear between its keys and wraps
/// from the last key back to the first. An empty curve or a period that is not above 0 leaves
/// the light as it is (logged once).
/// </summary>
public class LightCurve : Behaviour
{
    /// <summary>The light driven; the one on this object when left empty.</summary>
    public Light? Light;

    public List<CurveKey> Keys = new();

    public float Period = 1f;

    /// <summary>Curve values are multiplied by this.</summary>
    public float Intensity = 1f;

    /// <summary>Start of the loop as a share of the period (to set lamps out of step).</summary>
    public float Phase;

    [NotCopied] private bool _warned;

    /// <summary>The curve at a share <paramref name="t"/> of the period (wrapped into 0..1); null when it has no keys.</summary>
    public float? Evaluate(float t)
    {
        int n = Keys.Count;
        if (n == 0) return null;
        if (n == 1) return Keys[0].Value;
        t -= MathF.Floor(t);
        var keys = Keys.OrderBy(k => k.Time).ToList();
        for (int i = 0; i < n; i++)
        {
            var a = keys[i];
            var b = i + 1 < n ? keys[i + 1] : keys[0] with { Time = keys[0].Time + 1f };
            // Before the first key: between the last key (a period back) and the first.
            if (i == 0 && t < a.Time)
            {
                var last = keys[n - 1] with { Time = keys[n - 1].Time - 1f };
                return Lerp(last, a, t);
            }
            if (t >= a.Time && t <= b.Time) return Lerp(a, b, t);
        }
        return keys[n - 1].Value;
    }

    private static float Lerp(CurveKey a, CurveKey b, float t)
    {
        float span = b.Time - a.Time;
        if (span <= 1e-6f) return b.Value;
        return a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
    }

    protected override void OnEnable() => Light ??= Get<Light>();

    protected override void OnUpdate()
    {
        if (Light is null || Light.IsDestroyed)
        {
            Warn("has no light to drive");
            return;
        }
        if (Keys.Count == 0) { Warn("the curve is empty; the light keeps its intensity"); return; }
        if (!(Period > 0f) || !float.IsFinite(Period)) { Warn($"period {Period} is not above 0; the light keeps its intensity"); return; }
        float t = (float)(Time.Now / Period % 1.0) + Phase;
        if (Evaluate(t) is { } v && float.IsFinite(v * Intensity)) Light.Intensity = MathF.Max(0f, v * Intensity);
    }

    private void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"LightCurve on '{Name}': {what}");
    }
}
