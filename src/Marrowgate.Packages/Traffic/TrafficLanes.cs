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
    /// <summary>
    /// Metres a driver may move its centre off the lane's line, to its left and right, to pass
    /// something standing in the lane within the road; 0: no room, it waits.
    /// </summary>
    public float roomLeft, roomRight;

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

/// <summary>
/// The scene's road network: lanes for traffic and sidewalks for pedestrians. It also keeps the
/// traffic on it in order: which drivers are on which lane, the path through each junction, and
/// which one driver holds a junction at a time.
/// </summary>
public class TrafficLanes : Behaviour
{
    public List<Lane> lanes = new();
    public List<Lane> sidewalks = new();
    /// <summary>Tightest radius a car turns on a path through a junction or at a dead end, metres.</summary>
    public float turnRadius = 4.3f;

    /// <summary>The drivers on these lanes (they add and remove themselves).</summary>
    [NotCopied] public readonly List<TrafficDriver> drivers = new();

    [NotCopied] private int[]? _junction;
    [NotCopied] private readonly Dictionary<(int, int), Lane> _connectors = new();
    [NotCopied] private readonly Dictionary<int, List<(TrafficDriver Driver, int From, int To)>> _holders = new();
    [NotCopied] private readonly Dictionary<int, Dictionary<TrafficDriver, (double Since, double Seen, int From, int To)>> _waiting = new();
    [NotCopied] private readonly Dictionary<(int, int, int, int), bool> _crossing = new();

    /// <summary>
    /// The junction at the end of a lane: lanes whose ends share an onward lane meet at one
    /// junction, worked out from the lanes' links, not their places. -1 where no other lane comes in.
    /// </summary>
    public int JunctionAtEnd(int lane)
    {
        if (_junction is null || _junction.Length != lanes.Count) BuildJunctions();
        return lane >= 0 && lane < _junction!.Length ? _junction[lane] : -1;
    }

    private void BuildJunctions()
    {
        int n = lanes.Count;
        // Nodes 0..n-1: lane ends; n..2n-1: lane starts.
        var parent = Enumerable.Range(0, 2 * n).ToArray();
        int Find(int a) { while (parent[a] != a) a = parent[a] = parent[parent[a]]; return a; }
        for (int i = 0; i < n; i++)
            foreach (int j in lanes[i].next)
                if (j >= 0 && j < n) parent[Find(i)] = Find(n + j);
        _junction = new int[n];
        var entering = new Dictionary<int, int>();
        for (int i = 0; i < n; i++)
        {
            _junction[i] = lanes[i].next.Count > 0 ? Find(i) : -1;
            if (_junction[i] >= 0) entering[_junction[i]] = entering.GetValueOrDefault(_junction[i]) + 1;
        }
        // Where only one lane comes in (a bend, a dead end) there is nobody to take turns with.
        for (int i = 0; i < n; i++) if (_junction[i] >= 0 && entering[_junction[i]] < 2) _junction[i] = -1;
    }

    /// <summary>The path a car drives from the end of one lane to the start of the next, cached.</summary>
    public Lane Connector(int from, int to)
    {
        if (_connectors.TryGetValue((from, to), out var path)) return path;
        var a = lanes[from].points;
        var b = lanes[to].points;
        var start = a[^1];
        var end = b[0];
        var dirA = Flat(a[^1] - a[^2]);
        var dirB = Flat(b[1] - b[0]);
        var points = new List<Vector3> { start };
        float turn = Vector3.Dot(dirA, dirB);
        if (turn < -0.7f)
        {
            // Turning back at a dead end: a loop wide enough for the car, out past the lanes' ends.
            var across = Flat(start - end);
            float half = Vector3.Distance(Flat3(start), Flat3(end)) / 2f;
            float r = MathF.Max(turnRadius, half);
            var centre = (start + end) / 2f + dirA * 4.2f;
            for (int i = 0; i <= 10; i++)
            {
                float t = MathF.PI * i / 10f;
                points.Add(centre + across * (r * MathF.Cos(t)) + dirA * (r * MathF.Sin(t)));
            }
        }
        else
        {
            // A curve through where the two lanes' lines cross (or straight across).
            var control = (start + end) / 2f;
            float denom = dirA.X * dirB.Z - dirA.Z * dirB.X;
            if (MathF.Abs(denom) > 0.2f)
            {
                var d = end - start;
                float t = (d.X * dirB.Z - d.Z * dirB.X) / denom;
                if (t > 0f) control = start + dirA * t;
            }
            for (int i = 1; i < 8; i++)
            {
                float t = i / 8f;
                points.Add((1 - t) * (1 - t) * start + 2 * (1 - t) * t * control + t * t * end);
            }
        }
        points.Add(end);
        // Its speed limit marks its kind: the next lane's (straight on), 0 (a turn), -1 (turning back).
        return _connectors[(from, to)] = new Lane { points = points, speedLimit = turn > 0.95f ? lanes[to].speedLimit : turn < -0.7f ? -1f : 0f };
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private static Vector3 Flat3(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// Asks to cross a junction from one lane to another. Cars whose ways through it cross or
    /// merge go one at a time; a way that meets none of those being driven is granted, unless a
    /// car that has waited longer needs a way it would cross (so nobody waits for ever). False
    /// means wait at the line.
    /// </summary>
    public bool RequestJunction(int junction, TrafficDriver driver, int from, int to, double now)
    {
        if (junction < 0) return true;
        if (!_holders.TryGetValue(junction, out var holders)) _holders[junction] = holders = new();
        holders.RemoveAll(h => h.Driver.IsDestroyed || !h.Driver.IsActiveAndEnabled || !h.Driver.Holds(junction));
        foreach (var h in holders) if (h.Driver == driver) return true;
        if (!_waiting.TryGetValue(junction, out var queue)) _waiting[junction] = queue = new();
        double since = queue.TryGetValue(driver, out var w) ? w.Since : now;
        queue[driver] = (since, now, from, to);
        foreach (var h in holders) if (Crosses(from, to, h.From, h.To)) return false;
        foreach (var (d, (s, seen, f, t)) in queue)
            if (d != driver && !d.IsDestroyed && now - seen < 0.25 && s < since && Crosses(from, to, f, t)) return false;
        holders.Add((driver, from, to));
        queue.Remove(driver);
        if (queue.Count > 8) foreach (var d in queue.Where(kv => now - kv.Value.Seen > 1.0).Select(kv => kv.Key).ToList()) queue.Remove(d);
        return true;
    }

    /// <summary>Do two ways through a junction cross or end on one lane (cars from one lane follow each other: no)?</summary>
    public bool Crosses(int fromA, int toA, int fromB, int toB)
    {
        if (fromA == fromB) return false;
        if (toA == toB) return true;
        if (_crossing.TryGetValue((fromA, toA, fromB, toB), out bool known)) return known;
        var a = Connector(fromA, toA).points;
        var b = Connector(fromB, toB).points;
        bool near = false;
        for (int i = 0; i < a.Count && !near; i++)
            for (int j = 0; j < b.Count && !near; j++)
                near = Vector3.DistanceSquared(a[i] with { Y = 0f }, b[j] with { Y = 0f }) < 3.2f * 3.2f;
        return _crossing[(fromA, toA, fromB, toB)] = _crossing[(fromB, toB, fromA, toA)] = near;
    }

    /// <summary>Lets go of a junction (passed it, gone, or switched off).</summary>
    public void ReleaseJunction(int junction, TrafficDriver driver)
    {
        if (_holders.TryGetValue(junction, out var holders)) holders.RemoveAll(h => h.Driver == driver);
        if (_waiting.TryGetValue(junction, out var queue)) queue.Remove(driver);
    }

    /// <summary>Who crosses a junction now.</summary>
    public IEnumerable<TrafficDriver> HoldersOf(int junction) =>
        _holders.TryGetValue(junction, out var holders) ? holders.Select(h => h.Driver) : [];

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
