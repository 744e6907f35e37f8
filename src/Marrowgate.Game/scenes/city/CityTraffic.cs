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
                lanes.lanes.Add(new Lane { points = [line[i] + dir * JunctionInset, line[i + 1] - dir * JunctionInset], speedLimit = 50f });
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

    /// <summary>Traffic cars in five colours and plain walkers in five shirts.</summary>
    public static (List<SceneObject> Cars, List<SceneObject> People) Templates()
    {
        Color[] paints = [new(0.85f, 0.2f, 0.15f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.92f, 0.92f, 0.9f), new(0.2f, 0.6f, 0.35f)];
        var cars = paints.Select((c, i) => Template.Define($"Traffic Car {i + 1}", root => VehicleFactory.BuildCar(root, c, traffic: true)).Root).ToList();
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

    private static AnimationSet WalkerSet()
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
