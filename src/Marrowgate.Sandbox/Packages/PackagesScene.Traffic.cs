/*
 * Builds the road-traffic part of the Packages scene. PackagesScene.Build calls BuildTraffic after
 * BuildHero, so that an existing hero can be found; MinimalHero fills in when there is none.
 * BuildTraffic lays the ground, roads, parked vehicles and pool, then hands the hero, the lane
 * graph from BuildRoads, the car and pedestrian templates and the vehicle camera to one
 * TrafficSpawner. Lanes name their successors by list index, so lanes and their links depend on
 * the order of adding. The zone tags given to vehicles are the strings that
 * StandInControls.ZoneCounts matches, so both sides must change together.
 */
using Marrowgate.Game.Scenes;
using System.Numerics;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Animation;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Sandbox.Packages;

// The traffic corner: ground, a road loop with a cross street (two junctions) and sidewalks,
// traffic and people kept up by the spawner, a row of vehicles to board, a ship on a pool.
public static partial class PackagesScene
{
    /// <summary>
    /// Paired by index with carColours in BuildTraffic, five of each. A sixth colour without a
    /// sixth body would index past the end and throw.
    /// </summary>
    private static readonly CarBody[] TrafficBodies = [CarBody.Saloon, CarBody.Hatchback, CarBody.Taxi, CarBody.Van, CarBody.Pickup];

    /// <summary>Half the size of the road loop; the corner stays within ±70.</summary>
    public const float LoopHalf = 45f;
    /// <summary>
    /// Also sizes the junctions: road slabs run half a width (4) past each node, and lanes stop
    /// half a width plus 1 (5) short of it.
    /// </summary>
    public const float RoadWidth = 8f;
    /// <summary>
    /// Half of the 4 m that each direction has, so a lane runs down the middle of its side and
    /// opposing lanes lie 4 m apart.
    /// </summary>
    public const float LaneOffset = 2f;
    /// <summary>
    /// Centre line of the 3 m wide paving, which therefore spans 4 to 7 m from the street's middle
    /// and starts exactly at the asphalt's edge. A wider road needs a larger offset.
    /// </summary>
    public const float SidewalkOffset = 5.5f;

    /// <summary>Where the free car stands (facing +z, 70 m of clear ground ahead).</summary>
    public static readonly Vector3 FreeCarSpot = new(9f, 0f, -32f);
    /// <summary>
    /// With PoolSize this covers x from -36 to -14 and z from -9 to 25, inside the western half of
    /// the loop and clear of its paving.
    /// </summary>
    public static readonly Vector3 PoolCenter = new(-25f, 0f, 8f);
    /// <summary>
    /// X is the extent along world x, Y the extent along world z.
    /// </summary>
    public static readonly Vector2 PoolSize = new(22f, 34f);

    static partial void BuildTraffic(Scene scene)
    {
        var hero = FindHero(scene) ?? MinimalHero(scene);
        // A hero built elsewhere may already carry the component; the check keeps it from getting
        // a second one.
        if (hero.Get<BoardingLogic>() is null) hero.Add<BoardingLogic>();

        var corner = scene.CreateObject("Traffic Corner");
        BuildGround(corner);
        var lanes = BuildRoads(corner);
        var (cameraBehaviour, _) = BuildVehicleCamera(scene);
        BuildParkedVehicles(corner);
        BuildPool(corner);
        // The result can be dropped because StandInControls publishes itself as
        // PlayerSeams.Controls when it is created. The hero must exist by now, since his children
        // are looked up by name.
        var controls = BuildStandInControls(scene, hero);
        _ = controls;

        // One of each body type, the yellow one the taxi.
        var carColours = new[] { new Color(0.85f, 0.2f, 0.15f), new Color(0.2f, 0.45f, 0.85f), new Color(0.95f, 0.8f, 0.2f), new Color(0.92f, 0.92f, 0.9f), new Color(0.2f, 0.6f, 0.35f) };
        // ToList runs the lazy Select once, here, so each template is defined a single time and
        // the spawner receives a finished list.
        var cars = carColours.Select((c, i) => Template.Define($"Traffic Car {i + 1}", root => VehicleFactory.BuildCar(root, c, traffic: true, TrafficBodies[i])).Root).ToList();
        var walkSet = Marrowgate.Game.Scenes.City.CityTraffic.WalkerSet();
        var shirts = new[] { new Color(0.8f, 0.25f, 0.25f), new Color(0.25f, 0.55f, 0.8f), new Color(0.9f, 0.7f, 0.2f), new Color(0.4f, 0.7f, 0.4f), new Color(0.6f, 0.4f, 0.75f) };
        var people = shirts.Select((c, i) => Template.Define($"Pedestrian {i + 1}", root => Pedestrian(root, walkSet, c)).Root).ToList();

        scene.CreateObject("Traffic Spawner").Add<TrafficSpawner>(s =>
        {
            s.player = hero;
            s.lanes = lanes;
            s.vehicleTemplates = cars;
            s.pedestrianTemplates = people;
            // StandInControls.CameraSwitch reaches the camera through TrafficSpawner.instance, so
            // without this assignment the C key and the Camera button would do nothing.
            s.vehicleCamera = cameraBehaviour;
            s.maxVehicles = 12;
            s.maxHumans = 24;
            s.minSpawnDistance = 25f;
            s.maxSpawnDistance = 85f;
        });
    }

    /// <summary>
    /// Name or tag alone is enough, and the first match in the scene's order wins. Null tells
    /// BuildTraffic to make a MinimalHero.
    /// </summary>
    private static SceneObject? FindHero(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            if (o.Name == "Player" || o.CompareTag("Player")) return o;
        return null;
    }

    /// <summary>Until the hero's own corner exists: a body to board with, a camera and a sun.</summary>
    private static SceneObject MinimalHero(Scene scene)
    {
        var hero = scene.CreateObject("Player");
        hero.Tag = "Player";
        hero.Position = new Vector3(4f, 0f, -28f);
        hero.Add<RigidBody>(b => b.IsKinematic = true);
        // The centre sits at half the height, which puts the capsule's foot at the hero's origin,
        // on the ground at y = 0.
        hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        // BuildStandInControls finds the body by this exact name and passes it on as the mesh, so
        // the two strings must match.
        var body = hero.CreateChild("Durid Low (1)");
        body.Add<Figure>(f => f.Shirt = new Color(0.9f, 0.45f, 0.1f));

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = new Vector3(-6f, 14f, -58f);
        camera.LookAt(new Vector3(10f, 0f, -24f));
        camera.Add<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 400f; c.Background = new Color(0.55f, 0.72f, 0.92f); });
        var sun = scene.CreateObject("Sun");
        sun.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.88f); });
        return hero;
    }

    private static void BuildGround(SceneObject corner)
    {
        var ground = corner.CreateChild("Ground");
        ground.Tag = "Ground";
        // The box is 1 m thick, so lowering its centre by 0.5 brings the top to y = 0, the level
        // that the other heights here are measured from. Slabs carry no collider, so this box is
        // the solid surface beneath roads and paving.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.LocalScale = new Vector3(140f, 1f, 140f);
        ground.Add<BoxCollider>();
        ground.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material("Grass", new Color(0.36f, 0.52f, 0.3f)); });
    }

    /// <summary>
    /// The roads as directed lanes: the loop's corners and the cross street's two junctions are the
    /// nodes; each street carries a lane each way, driving on the right.
    /// </summary>
    private static TrafficLanes BuildRoads(SceneObject corner)
    {
        float h = LoopHalf;
        var nodes = new Dictionary<string, Vector3>
        {
            ["SW"] = new(-h, 0, -h), ["S"] = new(0, 0, -h), ["SE"] = new(h, 0, -h),
            ["NE"] = new(h, 0, h), ["N"] = new(0, 0, h), ["NW"] = new(-h, 0, h),
        };
        (string A, string B)[] streets = [("SW", "S"), ("S", "SE"), ("SE", "NE"), ("NE", "N"), ("N", "NW"), ("NW", "SW"), ("S", "N")];

        var roads = corner.CreateChild("Roads");
        var asphalt = new Material("Asphalt", new Color(0.22f, 0.22f, 0.24f));
        var paving = new Material("Pavement", new Color(0.62f, 0.6f, 0.56f));
        var paint = new Material("Paint", new Color(0.95f, 0.95f, 0.85f));
        foreach (var (a, b) in streets)
        {
            var pa = nodes[a];
            var pb = nodes[b];
            var dir = Vector3.Normalize(pb - pa);
            float length = Vector3.Distance(pa, pb);
            var mid = (pa + pb) / 2f;
            // For a street heading +z this gives +x, a unit vector across the street; s then picks
            // one side or the other.
            var side = Vector3.Cross(Vector3.UnitY, dir);
            var yaw = Placement.LookRotation(dir);
            // The extra RoadWidth carries the slab 4 m past both nodes, so that streets meeting at
            // a right angle fill the corner square instead of leaving a notch.
            Slab(roads, $"Road {a}-{b}", mid + new Vector3(0, 0.01f, 0), yaw, new Vector3(RoadWidth, 0.02f, length + RoadWidth), asphalt);
            // Shortened to end 5.5 m from each node, short of a crossing road whose edge is at 4.
            // A 45 m street gets 34 m of paving on each side.
            foreach (float s in new[] { -1f, 1f })
                Slab(roads, $"Sidewalk {a}-{b} {(s < 0 ? "L" : "R")}", mid + side * s * SidewalkOffset + new Vector3(0, 0.03f, 0), yaw, new Vector3(3f, 0.06f, length - RoadWidth - 3f), paving);
            // Dashes keep RoadWidth away from both nodes: a 45 m street gets them at 8, 14, 20, 26
            // and 32. Their top at 0.035 clears the asphalt's top at 0.02.
            for (float d = RoadWidth; d < length - RoadWidth; d += 6f)
                Slab(roads, $"Stripe {a}-{b}", pa + dir * d + new Vector3(0, 0.025f, 0), yaw, new Vector3(0.18f, 0.02f, 2.5f), paint);
        }

        var lanes = roads.Add<TrafficLanes>();
        // One lane per street and direction, stopping short of the junction boxes.
        var starts = new Dictionary<string, List<int>>();
        // Links are made in a second pass over this list, because a lane's successors may not have
        // been added yet when the lane itself is.
        var ends = new List<(int Lane, string Node, string From)>();
        foreach (var (a, b) in streets)
            foreach (var (from, to) in new[] { (a, b), (b, a) })
            {
                var p0 = nodes[from];
                var p1 = nodes[to];
                var dir = Vector3.Normalize(p1 - p0);
                var right = Vector3.Cross(Vector3.UnitY, dir);
                // Example: SW to S heads +x, its right is -z, and the lane runs from (-40, 0, -47)
                // to (-5, 0, -47).
                float inset = RoadWidth / 2f + 1f;
                lanes.lanes.Add(new Lane
                {
                    points = [p0 + dir * inset + right * LaneOffset, p1 - dir * inset + right * LaneOffset],
                    speedLimit = 40f,
                });
                // The position in lanes.lanes is the lane's identity: starts, ends and every next
                // list hold it, so removing or reordering lanes would break the links.
                int index = lanes.lanes.Count - 1;
                (starts.TryGetValue(from, out var list) ? list : starts[from] = new()).Add(index);
                // The later pass spots a U-turn by where a candidate ends. Arriving at S from SW,
                // the lane back to SW ends about 5.4 m from that node, under the limit of 16, and
                // is skipped; the lanes to SE and N end far off and are kept.
                ends.Add((index, to, from));
            }
        // At a junction, any lane leaving it except straight back where it came from.
        foreach (var (lane, node, from) in ends)
            foreach (var next in starts[node])
                if (Vector3.Distance(lanes.lanes[next].points[1], nodes[from]) > RoadWidth * 2f) lanes.lanes[lane].next.Add(next);

        // Sidewalks: one ring outside the loop and one inside each half, walkers go round.
        AddRing(lanes.sidewalks, h + SidewalkOffset);
        foreach (float cx in new[] { -h / 2f, h / 2f })
        {
            // Insets the ring onto the paving's centre line: hx = 17 and hz = 39.5, so the eastern
            // ring spans x from 5.5 to 39.5.
            float hx = h / 2f - SidewalkOffset, hz = h - SidewalkOffset;
            var pts = new List<Vector3> { new(cx - hx, 0, -hz), new(cx - hx, 0, hz), new(cx + hx, 0, hz), new(cx + hx, 0, -hz), new(cx - hx, 0, -hz) };
            lanes.sidewalks.Add(new Lane { points = pts, next = [lanes.sidewalks.Count] });
        }
        return lanes;
    }

    private static void AddRing(List<Lane> paths, float half)
    {
        var pts = new List<Vector3> { new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half), new(-half, 0, -half) };
        // Count is read before Add, so it is the index this ring is about to get: the ring names
        // itself as its successor. The first point is repeated last, so the restart happens on the
        // spot.
        paths.Add(new Lane { points = pts, next = [paths.Count] });
    }

    private static (VehicleCamera, Camera) BuildVehicleCamera(Scene scene)
    {
        var o = scene.CreateObject("Vehicle Camera");
        o.Tag = Camera.MainCameraTag;
        // Starts disabled, which leaves the view to the hero's camera until the vehicle camera is
        // switched on.
        var camera = o.Add<Camera>(c => { c.Enabled = false; c.Depth = 1f; c.FieldOfView = 62f; c.FarClip = 400f; c.Background = new Color(0.55f, 0.72f, 0.92f); });
        var vehicleCamera = o.Add<VehicleCamera>(c => c.extraViews = VehicleFactory.StandardViews(o));
        return (vehicleCamera, camera);
    }

    /// <summary>A row of vehicles to board: free car, owned motorbike and cars, a free motorbike.</summary>
    private static void BuildParkedVehicles(SceneObject corner)
    {
        var parking = corner.CreateChild("Parking");
        Slab(parking, "Parking Lot", new Vector3(21f, 0.012f, -32f), Quaternion.Identity, new Vector3(32f, 0.02f, 9f), new Material("Lot", new Color(0.3f, 0.3f, 0.32f)));
        // The tag decides who may board: ZoneCounts accepts "HandleTrigger" outright, while
        // "BuyTrigger1" to "BuyTrigger4" need the matching ownership value to be 1.
        Car(parking, "Free Car", "HandleTrigger", FreeCarSpot, new Color(0.9f, 0.35f, 0.1f));
        Bike(parking, "Owned Motorbike", "BuyTrigger1", FreeCarSpot + new Vector3(5f, 0f, 0f), new Color(0.15f, 0.3f, 0.8f));
        Car(parking, "Owned Car 1", "BuyTrigger2", FreeCarSpot + new Vector3(10f, 0f, 0f), new Color(0.1f, 0.1f, 0.12f));
        Car(parking, "Owned Car 2", "BuyTrigger3", FreeCarSpot + new Vector3(15f, 0f, 0f), new Color(0.75f, 0.75f, 0.8f));
        Car(parking, "Owned Car 3", "BuyTrigger4", FreeCarSpot + new Vector3(20f, 0f, 0f), new Color(0.55f, 0.1f, 0.5f));
        Bike(parking, "Free Motorbike", "HandleTrigger", FreeCarSpot + new Vector3(25f, 0f, 0f), new Color(0.1f, 0.6f, 0.3f));
    }

    private static void Car(SceneObject parent, string name, string zone, Vector3 at, Color paint)
    {
        var root = parent.CreateChild(name);
        root.Position = at + new Vector3(0f, 0.6f, 0f);
        VehicleFactory.BuildCar(root, paint);
        // Parking spots are 5 m apart and this zone is 4.6 m wide, so the zones of neighbouring
        // cars stay 0.4 m apart.
        VehicleFactory.AddZone(root, zone, new Vector3(4.6f, 2.5f, 5.6f));
        // The finished vehicle moves to the top level of the scene and is no longer a child of
        // Parking.
        root.SetParent(null);
    }

    private static void Bike(SceneObject parent, string name, string zone, Vector3 at, Color paint)
    {
        var root = parent.CreateChild(name);
        root.Position = at + new Vector3(0f, 0.6f, 0f);
        VehicleFactory.BuildMotorbike(root, paint);
        VehicleFactory.AddZone(root, zone, new Vector3(3.2f, 2.5f, 3.4f));
        root.SetParent(null);
    }

    /// <summary>A pool tagged "Water" (a trigger volume under a water surface) and a ship moored at its east edge.</summary>
    private static void BuildPool(SceneObject corner)
    {
        var pool = corner.CreateChild("Pool");
        pool.Tag = "Water";
        pool.Position = PoolCenter;
        // The size goes on the collider, not on the object's scale, because the surface and edge
        // slabs are children and would be stretched with it.
        pool.Add<BoxCollider>(c => { c.Size = new Vector3(PoolSize.X, 3f, PoolSize.Y); c.IsTrigger = true; });
        Slab(pool, "Water Surface", PoolCenter + new Vector3(0f, 0.05f, 0f), Quaternion.Identity, new Vector3(PoolSize.X, 0.04f, PoolSize.Y), new Material("Water", new Color(0.15f, 0.4f, 0.7f, 0.85f)));
        foreach (var (name, pos, size) in new[]
        {
            ("Edge W", PoolCenter + new Vector3(-PoolSize.X / 2f - 0.4f, 0.1f, 0f), new Vector3(0.8f, 0.2f, PoolSize.Y + 1.6f)),
            ("Edge E", PoolCenter + new Vector3(PoolSize.X / 2f + 0.4f, 0.1f, 0f), new Vector3(0.8f, 0.2f, PoolSize.Y + 1.6f)),
            ("Edge N", PoolCenter + new Vector3(0f, 0.1f, PoolSize.Y / 2f + 0.4f), new Vector3(PoolSize.X, 0.2f, 0.8f)),
            ("Edge S", PoolCenter + new Vector3(0f, 0.1f, -PoolSize.Y / 2f - 0.4f), new Vector3(PoolSize.X, 0.2f, 0.8f)),
        })
            Slab(pool, name, pos, Quaternion.Identity, size, new Material("Stone", new Color(0.7f, 0.68f, 0.62f)));

        var ship = corner.CreateChild("Ship");
        // Places the ship 3.2 m inside the east edge, at x = -17.2. The boarding zone below is 9 m
        // wide, so its half width of 4.5 outreaches that gap towards the bank.
        var at = PoolCenter + new Vector3(PoolSize.X / 2f - 3.2f, 0.3f, 0f);
        ship.Position = at;
        VehicleFactory.BuildShip(ship, new Color(0.85f, 0.85f, 0.9f), at.Y, new Vector2(PoolCenter.X, PoolCenter.Z), PoolSize);
        VehicleFactory.AddZone(ship, "HandleTrigger2", new Vector3(9f, 3f, 8f));
        ship.SetParent(null);
    }

    private static StandInControls BuildStandInControls(Scene scene, SceneObject hero)
    {
        var o = scene.CreateObject("Stand-in Controls");
        var canvas = o.CreateChild("Vehicle Buttons");
        canvas.Add<Canvas>();
        // Buttons hang from the lower right corner, y units up. Bindings name the object,
        // component and method, so they can be made before StandInControls is added to o below.
        SceneObject Button(string name, string caption, string operation, float y, Color colour)
        {
            var b = canvas.CreateChild(name);
            b.Add<UiRect>(r =>
            {
                r.AnchorMin = r.AnchorMax = new Vector2(1f, 0f);
                r.Pivot = new Vector2(1f, 0f);
                r.AnchoredPosition = new Vector2(-20f, y);
                r.SizeDelta = new Vector2(170f, 46f);
            });
            var face = b.Add<Image>(i => i.Color = colour);
            b.Add<Button>(btn => { btn.TargetGraphic = face; btn.OnClick.Bindings.Add(new OperationBinding(o, nameof(StandInControls), operation)); });
            var label = b.CreateChild("Caption");
            label.Add<UiRect>().Stretch();
            label.Add<TextLabel>(t => { t.Text = caption; t.FontSize = 20; t.Alignment = TextAlignment.MiddleCenter; t.Color = new Color(0.08f, 0.08f, 0.1f); t.RaycastTarget = false; });
            return b;
        }
        // The four boarding buttons share one place at y = 60, and StandInControls.OnStart hides
        // them all. Camera sits at 114, 8 above their top edge at 106, and stays visible, so its
        // result is not kept.
        var getIn = Button("Get In", "Get in (F)", nameof(StandInControls.GetInVehicle), 60f, new Color(0.35f, 0.85f, 0.4f));
        var getOut = Button("Get Out", "Get out (F)", nameof(StandInControls.GetOutVehicle), 60f, new Color(0.95f, 0.55f, 0.2f));
        var getIn2 = Button("Board Ship", "Board ship (G)", nameof(StandInControls.GetInVehicle2), 60f, new Color(0.35f, 0.7f, 0.95f));
        var getOut2 = Button("Leave Ship", "Leave ship (H)", nameof(StandInControls.GetOutVehicle2), 60f, new Color(0.95f, 0.55f, 0.2f));
        Button("Camera", "Camera (C)", nameof(StandInControls.CameraSwitch), 114f, new Color(0.85f, 0.85f, 0.9f));
        return o.Add<StandInControls>(c =>
        {
            c.getInVehicle = getIn;
            c.getOutVehicle = getOut;
            c.getInVehicle2 = getIn2;
            c.getOutVehicle2 = getOut2;
            c.mesh = hero.FindChild("Durid Low (1)");
            c.skidmark = hero.FindChild("Skidmark");
        });
    }

    private static void Pedestrian(SceneObject root, AnimationSet set, Color shirt)
    {
        root.Tag = "People";
        root.Add<RigidBody>(b => b.IsKinematic = true);
        root.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.75f; c.Center = new Vector3(0f, 0.88f, 0f); });
        root.Add<Animator>(a => a.Set = set);
        root.Add<Figure>(f => { f.Pose = FigurePose.Walk; f.Shirt = shirt; f.Cadence = 1.7f; });
        // The shirt's red part varies the pace: 0.25 gives 1.325 and 0.9 gives 1.65, so walkers
        // from different templates do not move in step.
        root.Add<SidewalkWalker>(w => w.speed = 1.2f + (shirt.R * 0.5f));
    }

    /// <summary>
    /// Draws a box without a collider. The size is a local scale, so it holds in metres only under
    /// an unscaled parent, as Roads, Parking and Pool are.
    /// </summary>
    private static void Slab(SceneObject parent, string name, Vector3 position, Quaternion rotation, Vector3 size, Material material)
    {
        var o = parent.CreateChild(name);
        o.Position = position;
        o.Rotation = rotation;
        o.LocalScale = size;
        o.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = material; });
    }
}
