using System.Numerics;
using Marrowgate.Platform.Core;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// A directed path: traffic runs from the first point to the last, then takes one of the lanes
/// listed in <see cref="next"/> (a junction). Sidewalks are paths too; walkers turn back at a dead end.
/// </summary>
[Serializable]
public sealed class Lane
{
    public List<Vector3> points = new();
    /// <summary>Indices (in the same list) of the paths that may follow this one.</summary>
    public List<int> next = new();
    /// <summary>Cruising speed on this lane, km/h.</summary>
    public float speedLimit = 40f;

    public float Length
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < points.Count; i++) d += Vector3.Distance(points[i - 1], points[i]);
            return d;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres along, the segment it lies on and the heading there.</summary>
    public Vector3 PointAt(float distance, out int segment, out Vector3 direction)
    {
        segment = 1;
        direction = Vector3.UnitZ;
        if (points.Count == 0) return Vector3.Zero;
        if (points.Count == 1) return points[0];
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            float len = Vector3.Distance(a, b);
            if (len < 1e-5f) continue;
            direction = (b - a) / len;
            segment = i;
            if (distance <= len || i == points.Count - 1) return a + direction * Math.Clamp(distance, 0f, len);
            distance -= len;
        }
        return points[^1];
    }
}

/// <summary>The scene's road network: lanes for traffic and sidewalks for pedestrians.</summary>
public class TrafficLanes : Behaviour
{
    public List<Lane> lanes = new();
    public List<Lane> sidewalks = new();

    public static bool IsUsable(List<Lane> paths, int index) => index >= 0 && index < paths.Count && paths[index].points.Count >= 2;

    /// <summary>A next path for a walker or driver at the end of <paramref name="index"/>, or -1.</summary>
    public static int PickNext(List<Lane> paths, int index, GameRandom random)
    {
        if (!IsUsable(paths, index)) return -1;
        var next = paths[index].next;
        int usable = 0;
        foreach (var n in next) if (IsUsable(paths, n)) usable++;
        if (usable == 0) return -1;
        int pick = random.Range(0, usable);
        foreach (var n in next)
        {
            if (!IsUsable(paths, n)) continue;
            if (pick-- == 0) return n;
        }
        return -1;
    }
}
