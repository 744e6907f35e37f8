using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// The camera used while the hero is seated: view 0 is the chase view, view k the k-th extra view.
/// Extra views are objects whose own placement is read as an offset in the vehicle's space
/// (bonnet, wheel, far...). Moves its own object; the camera component sits beside it.
/// </summary>
public class VehicleCamera : Behaviour
{
    public SceneObject? target;

    /// <summary>Extra fixed views (bonnet, wheel, far...), placed relative to the vehicle.</summary>
    public List<SceneObject> extraViews = [];

    /// <summary>0: chase; k: extraViews[k - 1].</summary>
    public int viewIndex;

    public float distance = 7f;
    public float height = 2.6f;
    /// <summary>Height above the vehicle's origin the chase view looks at.</summary>
    public float lookHeight = 1.1f;
    /// <summary>How quickly the chase view catches up, per second.</summary>
    public float followRate = 5f;

    [NotCopied] private bool _snap = true;

    /// <summary>The next view: 0, 1, …, N, 0 (N extra views).</summary>
    public void NextView()
    {
        viewIndex++;
        if (viewIndex > extraViews.Count) viewIndex = 0;
        _snap = true;
    }

    /// <summary>Jumps to the view at once (on boarding) instead of easing there.</summary>
    public void Snap() => _snap = true;

    /// <summary>Layers a wall may stand on between the vehicle and the view.</summary>
    public LayerMask wallMask = LayerMask.DefaultRaycastLayers;

    /// <summary>How far in front of a wall the view stays, metres.</summary>
    public float wallMargin = 0.3f;

    /// <summary>
    /// The view point <paramref name="wanted"/>, or nearer <paramref name="focus"/> when a wall is in
    /// between. The vehicle's own shapes and anything moving (people, other cars) never count: a
    /// pedestrian crossing behind must not yank the view in.
    /// </summary>
    public Vector3 InFrontOfWalls(Vector3 focus, Vector3 wanted, SceneObject? vehicle)
    {
        var toCam = wanted - focus;
        float len = toCam.Length();
        if (len < 0.1f || !float.IsFinite(len)) return wanted;
        var dir = toCam / len;
        var physics = Engine.Physics;
        float from = 0f;
        for (int tries = 0; tries < 4 && from < len; tries++)
        {
            if (!physics.Raycast(focus + dir * from, dir, out var hit, len - from + wallMargin, wallMask, vehicle)) return wanted;
            float at = from + hit.Distance;
            if (hit.Body is { Motion: BodyMotion.Dynamic }) { from = at + 0.05f; continue; }
            return focus + dir * MathF.Max(1f, MathF.Min(len, at - wallMargin));
        }
        return wanted;
    }

    protected override void OnLateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        var o = SceneObject;
        int index = viewIndex;
        if (index >= 1 && index <= extraViews.Count && extraViews[index - 1] is { IsDestroyed: false } view)
        {
            o.SetPositionAndRotation(target.TransformPoint(view.LocalPosition), target.Rotation * view.LocalRotation);
            _snap = true;
            return;
        }
        var fwd = target.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var focus = target.Position + Vector3.UnitY * lookHeight;
        var desired = target.Position - flat * distance + Vector3.UnitY * height;
        var pos = _snap ? desired : Vector3.Lerp(o.Position, desired, 1f - MathF.Exp(-followRate * Time.Delta));
        _snap = false;
        // Kept in front of walls between the car and where the view is now: it lags behind at speed
        // and round corners, so the lagging spot is the one tested, and a wall pulls it in at once.
        pos = InFrontOfWalls(focus, pos, target);
        var look = focus - pos;
        o.SetPositionAndRotation(pos, look.LengthSquared() > 1e-6f ? Placement.LookRotation(look) : o.Rotation);
    }
}
