using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Scenes.City;

/// <summary>
/// The city's traffic from its plan: the driving lanes of <see cref="CityMap.Lanes"/> cut at each
/// junction so cars may turn there, sidewalk rings round each block for walkers, and the templates
/// the spawner copies.
/// </summary>
public static class CityTraffic
{
    /// <summary>Lanes stop this far short of a junction's centre (half the road and a metre).</summary>
    public const float JunctionInset = CityMap.RoadHalfWidth + 1f;

    /// <summary>Sidewalk paths run this far from the street's centre line: the middle of the walk.</summary>
    public const float WalkOffset = CityMap.RoadHalfWidth + CityMap.SidewalkWidth / 2f;

    public static void Fill(TrafficLanes lanes)
    {
        lanes.lanes.Clear();
        lanes.sidewalks.Clear();
        var starts = new Dictionary<(int, int), List<int>>();
        var joins = new List<((int, int) From, (int, int) To)>();
        foreach (var line in CityMap.Lanes)
            for (int i = 0; i + 1 < line.Length; i++)
            {
                var from = Node(line[i]);
                var to = Node(line[i + 1]);
                float length = Vector3.Distance(line[i], line[i + 1]);
                if (from == to || length < 2f * JunctionInset + 4f) continue;
                var dir = (line[i + 1] - line[i]) / length;
                lanes.lanes.Add(new Lane
                {
                    points = [line[i] + dir * JunctionInset, line[i + 1] - dir * JunctionInset],
                    speedLimit = 50f,
                    // Passing something in the lane: up to the centre line, or toward the kerb short of it.
                    roomLeft = CityMap.LaneOffset,
                    roomRight = CityMap.RoadHalfWidth - CityMap.LaneOffset - 1.3f,
                });
                (starts.TryGetValue(from, out var list) ? list : starts[from] = new()).Add(lanes.lanes.Count - 1);
                joins.Add((from, to));
            }
        // At a junction: any lane leaving it but the one straight back; at a dead end, back it is.
        for (int lane = 0; lane < joins.Count; lane++)
        {
            var (from, to) = joins[lane];
            if (!starts.TryGetValue(to, out var leaving)) continue;
            var onward = leaving.Where(n => joins[n].To != from).ToList();
            lanes.lanes[lane].next.AddRange(onward.Count > 0 ? onward : leaving);
        }

        // A ring round each block between streets, on the middle of its sidewalks.
        float y = CityMap.WalkTop;
        for (int i = 0; i + 1 < CityMap.NorthSouth.Length; i++)
            for (int j = 0; j + 1 < CityMap.EastWest.Length; j++)
            {
                float x0 = CityMap.NorthSouth[i] + WalkOffset, x1 = CityMap.NorthSouth[i + 1] - WalkOffset;
                float z0 = CityMap.EastWest[j] + WalkOffset, z1 = CityMap.EastWest[j + 1] - WalkOffset;
                if (z1 > CityMap.NorthEnd(CityMap.NorthSouth[i]) || z1 > CityMap.NorthEnd(CityMap.NorthSouth[i + 1])) continue;
                lanes.sidewalks.Add(new Lane
                {
                    points = [new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), new(x0, y, z0)],
                    next = [lanes.sidewalks.Count],
                });
            }
    }

    /// <summary>The junction a lane point belongs to: its street crossing, whole metres, lane offsets taken off.</summary>
    private static (int, int) Node(Vector3 p) => (Snap(p.X, CityMap.NorthSouth), Snap(p.Z, CityMap.EastWest));

    private static int Snap(float v, float[] streets)
    {
        foreach (float s in streets)
            if (MathF.Abs(v - s) <= CityMap.LaneOffset + 0.5f) return (int)MathF.Round(s);
        return (int)MathF.Round(v / 10f) * 10;
    }

    /// <summary>The traffic's cars: each body type in its own paints, a yellow taxi among them.</summary>
    private static readonly (CarBody Body, Color Paint)[] TrafficLooks =
    [
        (CarBody.Saloon, new(0.85f, 0.2f, 0.15f)), (CarBody.Hatchback, new(0.2f, 0.45f, 0.85f)), (CarBody.Taxi, VehicleShapes.TaxiYellow),
        (CarBody.Van, new(0.92f, 0.92f, 0.9f)), (CarBody.Pickup, new(0.2f, 0.6f, 0.35f)), (CarBody.Saloon, new(0.72f, 0.73f, 0.76f)),
        (CarBody.Hatchback, new(0.55f, 0.12f, 0.2f)), (CarBody.Pickup, new(0.25f, 0.27f, 0.32f)),
    ];

    /// <summary>Traffic cars of every body type and plain walkers in five shirts.</summary>
    public static (List<SceneObject> Cars, List<SceneObject> People) Templates()
    {
        var cars = TrafficLooks.Select((l, i) => Template.Define($"Traffic Car {i + 1}", root => VehicleFactory.BuildCar(root, l.Paint, traffic: true, l.Body)).Root).ToList();
        var set = WalkerSet();
        Color[] shirts = [new(0.8f, 0.25f, 0.25f), new(0.25f, 0.55f, 0.8f), new(0.9f, 0.7f, 0.2f), new(0.4f, 0.7f, 0.4f), new(0.6f, 0.4f, 0.75f)];
        var people = shirts.Select((c, i) => Template.Define($"Pedestrian {i + 1}", root => Walker(root, set, c, 1.1f + i * 0.1f)).Root).ToList();
        return (cars, people);
    }

    private static void Walker(SceneObject root, AnimationSet set, Color shirt, float speed)
    {
        root.Tag = "People";
        root.Add<RigidBody>(b => b.IsKinematic = true);
        root.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.75f; c.Center = new Vector3(0f, 0.88f, 0f); });
        root.Add<Animator>(a => a.Set = set);
        root.Add<Figure>(f => { f.Pose = FigurePose.Walk; f.Shirt = shirt; f.Cadence = 1.7f; f.Varied = true; });
        root.Add<SidewalkWalker>(w => w.speed = speed);
    }

    /// <summary>A sidewalk walker's two states: walking while it has speed, standing when it stops.</summary>
    public static AnimationSet WalkerSet()
    {
        var set = new AnimationSet("Sidewalk Walker");
        set.AddFloat("Speed");
        var walk = set.AddState("Walk", length: 1.1f, loop: true, tag: "Walk");
        var idle = set.AddState("Idle", length: 2f, loop: true, tag: "Idle");
        set.AddTransition(walk, idle).WhenFloat("Speed", ConditionMode.Less, 0.1f);
        set.AddTransition(idle, walk).WhenFloat("Speed", ConditionMode.Greater, 0.1f);
        return set;
    }
}

/// <summary>
/// Watches the city's traffic step by step and keeps the figures a player would judge it by: steps
/// with two car bodies overlapping, cars on a pavement, cars lying tipped or standing in view for
/// long, speeds on open road, the share of cars on the move, and whether any touched the hero.
/// Call <see cref="Sample"/> after every physics step.
/// </summary>
public sealed class CityTrafficWatch(TrafficLanes lanes, SceneObject hero)
{
    public int Steps { get; private set; }
    public int OverlapSteps { get; private set; }
    public int HeroTouches { get; private set; }
    public List<string> OnPavement { get; } = new();
    public float LongestTipped { get; private set; }
    public float LongestStillInView { get; private set; }
    public string LongestStillInViewName { get; private set; } = "";
    private readonly Dictionary<TrafficDriver, float> _tipped = new(), _still = new();
    private readonly List<float> _openSpeeds = new();
    private double _movingSum;
    private int _movingSamples;

    /// <summary>Median speed, km/h, of cars on open road (clear of junctions and of cars ahead).</summary>
    public float MedianOpenSpeed => _openSpeeds.Count == 0 ? 0f : _openSpeeds.Order().ElementAt(_openSpeeds.Count / 2);

    /// <summary>Share of cars moving faster than 5 km/h, averaged over the steps.</summary>
    public float JamFreeShare => _movingSamples == 0 ? 1f : (float)(_movingSum / _movingSamples);

    public void Sample(float dt)
    {
        Steps++;
        var cars = TrafficCensus.Cars(lanes);
        if (TrafficCensus.OverlappingPairs(cars) > 0) OverlapSteps++;
        if (cars.Count > 0) { _movingSum += TrafficCensus.MovingShare(cars); _movingSamples++; }
        var heroBox = new Vector2(hero.Position.X, hero.Position.Z);
        foreach (var car in cars)
        {
            var o = car.SceneObject;
            var box = TrafficCensus.Footprint(o);
            foreach (var corner in Corners(box, 0.3f))
                if (!OnCarriageway(corner.X, corner.Y))
                {
                    if (OnPavement.Count < 20) OnPavement.Add($"{o.Name} at {corner} (lane {car.lane}, {(car.inJunction ? "junction" : "lane")} {car.along:0.0})");
                    break;
                }
            float tipped = TrafficCensus.IsTipped(o) ? _tipped.GetValueOrDefault(car) + dt : 0f;
            _tipped[car] = tipped;
            LongestTipped = MathF.Max(LongestTipped, tipped);
            float still = MathF.Abs(car.Speed) < 0.5f && TrafficMember.IsSeen(o) ? _still.GetValueOrDefault(car) + dt : 0f;
            _still[car] = still;
            if (still > LongestStillInView) { LongestStillInView = still; LongestStillInViewName = $"{o.Name} ({car.stoppedFor}{(car.stoppedFor == "obstacle" ? " " + car.obstacle : "")}{(car.IsKinematicMode ? ", far" : "")} at {o.Position})"; }
            if (Steps % 50 == 0 && !car.inJunction && car.along > 15f && lanes.lanes[car.lane].Length - car.along > 30f && !CarAhead(cars, car, 30f))
                _openSpeeds.Add(MathF.Abs(car.Speed) * 3.6f);
            // The hero's body (a capsule of 0.35 m) against the car's footprint.
            if (hero.ActiveInHierarchy && MathF.Abs(hero.Position.Y - o.Position.Y) < 2.5f && Distance(box, heroBox) < 0.35f) HeroTouches++;
        }
        if (Steps % 500 == 0)
        {
            foreach (var gone in _still.Keys.Where(k => k.IsDestroyed).ToList()) { _still.Remove(gone); _tipped.Remove(gone); }
        }
    }

    private static bool CarAhead(List<TrafficDriver> cars, TrafficDriver car, float within) =>
        cars.Any(c => c != car && c.lane == car.lane && !c.inJunction && c.along > car.along && c.along - car.along < within);

    private static IEnumerable<Vector2> Corners(TrafficCensus.Box b, float inset)
    {
        var hx = b.AxisX * MathF.Max(0f, b.Half.X - inset);
        var hz = b.AxisZ * MathF.Max(0f, b.Half.Y - inset);
        yield return b.Center + hx + hz;
        yield return b.Center + hx - hz;
        yield return b.Center - hx + hz;
        yield return b.Center - hx - hz;
    }

    /// <summary>From a point to a footprint, metres (0 inside).</summary>
    private static float Distance(TrafficCensus.Box b, Vector2 p)
    {
        var d = p - b.Center;
        float x = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, b.AxisX)) - b.Half.X);
        float z = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, b.AxisZ)) - b.Half.Y);
        return MathF.Sqrt(x * x + z * z);
    }

    /// <summary>On the asphalt of a street or a junction, not its sidewalks.</summary>
    public static bool OnCarriageway(float x, float z)
    {
        float w = CityMap.RoadHalfWidth;
        foreach (float sz in CityMap.EastWest) if (MathF.Abs(z - sz) <= w && x >= 0f && x <= CityMap.PlateauEast) return true;
        foreach (float sx in CityMap.NorthSouth) if (MathF.Abs(x - sx) <= w && z >= 0f && z <= CityMap.NorthEnd(sx)) return true;
        return false;
    }
}
