/*
 * Each update moves the pedestrian one step straight toward the current point of its sidewalk and
 * turns it to face that way. On arrival NextPoint chooses the target for the next update from
 * path, segment and reverse, which together hold the whole route state.
 */
using System.Numerics;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// Walks a pedestrian along the sidewalks: point to point, on to a connected sidewalk or back the
/// way it came at a dead end. Waits while the hero stands right in front of it.
/// </summary>
public class SidewalkWalker : Behaviour
{
    public TrafficLanes? lanes;
    public int path;
    public int segment = 1;
    /// <summary>True: walking the path backwards.</summary>
    public bool reverse;
    public float speed = 1.3f;

    [NotCopied] private Animator? _animator;
    [NotCopied] private bool _warned;

    protected override void OnStart() => _animator = Get<Animator>();

    protected override void OnUpdate()
    {
        var paths = lanes?.sidewalks;
        if (paths is null || !TrafficLanes.IsUsable(paths, path))
        {
            if (!_warned) { _warned = true; Log.Warning($"SidewalkWalker on '{SceneObject.Name}' has no usable sidewalk; it stands still"); }
            return;
        }
        var points = paths[path].points;
        segment = Math.Clamp(segment, 0, points.Count - 1);
        var o = SceneObject;
        var p = o.Position;
        var target = points[segment];
        // The walker keeps its own height, so a point above or below it still counts as reached.
        target.Y = p.Y;
        var to = target - p;
        float step = speed * Time.Delta;

        if (TrafficSpawner.instance?.player is { } player && to.LengthSquared() > 1e-6f)
        {
            var toPlayer = player.Position - p;
            toPlayer.Y = 0f;
            // A positive dot product means the hero is on the side being walked toward; one close
            // behind doesn't stop the walker.
            if (toPlayer.LengthSquared() < 1.2f * 1.2f && Vector3.Dot(toPlayer, to) > 0f) step = 0f;
        }
        _animator?.SetFloat("Speed", step > 0f ? speed : 0f);
        if (step <= 0f) return;

        if (to.Length() <= step)
        {
            o.Position = target;
            NextPoint(paths);
            return;
        }
        // The distance exceeds a positive step here, so the vector is never zero when normalized.
        var dir = Vector3.Normalize(to);
        o.SetPositionAndRotation(p + dir * step, Placement.LookRotation(dir));
    }

    private void NextPoint(List<Lane> paths)
    {
        var points = paths[path].points;
        if (!reverse && segment < points.Count - 1) { segment++; return; }
        if (reverse && segment > 0) { segment--; return; }
        if (!reverse)
        {
            // Only a forward walk looks for a connection; a backward one turns round at point 0.
            int next = TrafficLanes.PickNext(paths, path, Random);
            if (next >= 0) { path = next; segment = 1; return; }
        }
        reverse = !reverse;
        // The walker stands on an end point, so it aims at the neighbour: with 4 points, turning
        // at 3 gives 2, and turning at 0 gives 1.
        segment = reverse ? Math.Max(0, points.Count - 2) : Math.Min(1, points.Count - 1);
    }
}
