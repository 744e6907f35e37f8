using System.Numerics;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Packages.Traffic;

/// <summary>
/// How the traffic on a set of lanes is doing, taken at one moment: whose bodies overlap, who is
/// moving, who lies tipped. Tests, benches and the console read it; nothing in play depends on it.
/// </summary>
public static class TrafficCensus
{
    /// <summary>The drivers still in charge of their cars.</summary>
    public static List<TrafficDriver> Cars(TrafficLanes lanes) =>
        lanes.drivers.Where(d => !d.IsDestroyed && d.IsActiveAndEnabled && !d.SceneObject.IsDestroyed).ToList();

    /// <summary>Pairs of cars whose bodies overlap by more than <paramref name="depth"/> metres.</summary>
    public static int OverlappingPairs(IReadOnlyList<TrafficDriver> cars, float depth = 0.2f)
    {
        int pairs = 0;
        var boxes = cars.Select(c => Footprint(c.SceneObject)).ToList();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (Overlap(boxes[i], boxes[j], depth)) pairs++;
        return pairs;
    }

    /// <summary>Share of cars moving faster than <paramref name="kmh"/> (1 with no cars).</summary>
    public static float MovingShare(IReadOnlyList<TrafficDriver> cars, float kmh = 5f) =>
        cars.Count == 0 ? 1f : cars.Count(c => MathF.Abs(c.Speed) * 3.6f > kmh) / (float)cars.Count;

    /// <summary>Lying on its side, roof or nose.</summary>
    public static bool IsTipped(SceneObject car) => Vector3.Dot(car.Up, Vector3.UnitY) < 0.5f;

    /// <summary>The footprint of a car's largest box: centre, half extents on the ground, axes, height span.</summary>
    public readonly record struct Box(Vector2 Center, Vector2 AxisX, Vector2 AxisZ, Vector2 Half, float Bottom, float Top);

    public static Box Footprint(SceneObject car)
    {
        BoxCollider? best = null;
        float volume = 0f;
        foreach (var b in car.GetAllInChildren<BoxCollider>())
        {
            if (b.IsTrigger) continue;
            var s = b.Size * b.SceneObject.LossyScale;
            float v = MathF.Abs(s.X * s.Y * s.Z);
            if (v > volume) { volume = v; best = b; }
        }
        var o = best?.SceneObject ?? car;
        var size = best is null ? new Vector3(1.8f, 1f, 4.2f) : best.Size * o.LossyScale;
        var centre = o.TransformPoint(best?.Center ?? Vector3.Zero);
        var x = o.Right;
        var z = o.Forward;
        var ax = Vector2.Normalize(new Vector2(x.X, x.Z) + new Vector2(1e-6f, 0f));
        var az = Vector2.Normalize(new Vector2(z.X, z.Z) + new Vector2(0f, 1e-6f));
        return new Box(new Vector2(centre.X, centre.Z), ax, az, new Vector2(size.X, size.Z) / 2f, centre.Y - size.Y / 2f, centre.Y + size.Y / 2f);
    }

    /// <summary>Do two footprints overlap deeper than <paramref name="depth"/> (on every separating axis)?</summary>
    public static bool Overlap(in Box a, in Box b, float depth)
    {
        if (a.Top < b.Bottom || b.Top < a.Bottom) return false;
        if (Vector2.DistanceSquared(a.Center, b.Center) > MathF.Pow(a.Half.Length() + b.Half.Length(), 2)) return false;
        var d = b.Center - a.Center;
        foreach (var axis in (ReadOnlySpan<Vector2>)[a.AxisX, a.AxisZ, b.AxisX, b.AxisZ])
        {
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisZ, axis));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisZ, axis));
            if (ra + rb - MathF.Abs(Vector2.Dot(d, axis)) <= depth) return false;
        }
        return true;
    }
}
