using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Population;

/// <summary>
/// Draws a health image's fill in the world: a bar over a head that faces the camera. It stays
/// hidden while the health is full and shows from the first hit on; the drawn fill runs down to
/// the health smoothly (about a second for a whole bar) rather than jumping, so each hit reads.
/// </summary>
public class FloatingBar : Behaviour
{
    public Image? source;
    public SceneObject? fill;
    /// <summary>The bar's back, shown and hidden with the fill.</summary>
    public SceneObject? back;
    public float width = 1f;
    /// <summary>Whole bars per second the drawn fill moves.</summary>
    public float dropRate = 1.2f;

    [NotCopied] private float _drawn = -1f;

    /// <summary>The fill as drawn now, 0..1.</summary>
    public float Drawn => _drawn < 0f ? 1f : _drawn;

    /// <summary>Whether the bar shows (after the first hit).</summary>
    public bool Showing => fill is { ActiveSelf: true };

    protected override void OnLateUpdate()
    {
        if (Engine.Rendering.MainCamera is { } camera)
        {
            var toCamera = camera.SceneObject.Position - SceneObject.Position;
            toCamera.Y = 0f;
            if (toCamera.LengthSquared() > 1e-6f) SceneObject.Rotation = Placement.LookRotation(-toCamera);
        }
        if (source is null || fill is null) return;
        float f = Math.Clamp(source.FillAmount, 0f, 1f);
        if (_drawn < 0f) _drawn = f;
        bool show = f < 1f || _drawn < 1f;
        if (fill.ActiveSelf != show) fill.SetActive(show);
        if (back is not null && back.ActiveSelf != show) back.SetActive(show);
        float step = dropRate * Time.Delta;
        _drawn = MathF.Abs(f - _drawn) <= step ? f : _drawn + MathF.Sign(f - _drawn) * step;
        var s = fill.LocalScale;
        fill.LocalScale = new Vector3(MathF.Max(0.0001f, width * _drawn), s.Y, s.Z);
        fill.LocalPosition = fill.LocalPosition with { X = -width * (1f - _drawn) / 2f };
    }
}
