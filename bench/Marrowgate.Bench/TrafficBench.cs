/*
 * Builds a ring-road scene and the game's own city, and prints figures from each through Measure.
 * Run loads the ring scene, whose Build callback hands back the driven car, lets it settle, times
 * whole engine frames and then times that car's controller alone. CityFlow follows with a second
 * engine and samples traffic over a fixed stretch of game time, so its results are a share and a
 * count, not timings. PlayerSeams and SaveSystem.instance hold static state that outlives an
 * engine, so they are reset around the runs.
 */
using System.Numerics;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Bench;

/// <summary>
/// Ring roads with 100 traffic cars on their lanes and 200 people on the sidewalks around
/// the hero, stepped frame by frame with one physics step each (cars beyond the traffic driver's
/// distance slide kinematically, as in the game); one driven car's physics step on its own; and
/// five minutes of the seeded city's own traffic, for how well it flows.
/// </summary>
internal static class TrafficBench
{
    private const int Cars = 100;
    private const int People = 200;
    /// <summary>
    /// Half the side of the outermost ring. With five rings they lie 32 apart, at 32, 64, 96, 128
    /// and 160 from the centre.
    /// </summary>
    private const float Half = 160f;
    private const int Rings = 5;

    /// <summary>
    /// Adds a closed square of half-side h. The first corner is repeated at the end so that the
    /// fourth side exists too, giving a perimeter of 8h, 256 for the innermost road.
    /// </summary>
    private static void Ring(List<Lane> paths, float h, bool clockwise)
    {
        var pts = new List<Vector3> { new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h) };
        if (!clockwise) pts.Reverse();
        // The count is read before Add runs, so it is this lane's own index: the lane leads back
        // into itself and traffic circles without end.
        paths.Add(new Lane { points = pts, next = [paths.Count] });
    }

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, Seed = 1, InMemoryStore = true });
            VehicleController? driven = null;
            engine.Scenes.Register("Traffic", scene => driven = Build(scene));
            engine.Scenes.LoadNow("Traffic");
            // Frames as long as the fixed step, so the median does not mix frames that hold
            // different numbers of physics steps.
            float dt = engine.Clock.FixedDelta;
            for (int i = 0; i < 300; i++) engine.Step(dt);

            double frame = Measure.MedianMs(() => engine.Step(dt), samples: 600, warmup: 100, warmupSeconds: 1);
            Measure.Print("traffic.frame_100_vehicles_200_people", frame, "ms");
            var controller = driven!;
            var input = engine.Input;
            // One controller step is timed in batches of 200, then scaled back: a median batch of
            // 2 ms gives 2 × 1000 / 200 = 10 µs a step. The engine itself is not stepped here.
            const int Repeat = 200;
            double step = Measure.MedianMs(() =>
            {
                for (int i = 0; i < Repeat; i++)
                {
                    controller.input = DriverInput.Read(controller.input, PlayerSeams.Controls, input);
                    controller.Step(dt);
                }
            }, samples: 200, warmup: 50, warmupSeconds: 0.5) * 1000.0 / Repeat;
            Measure.Print("traffic.driven_car_step", step, "us");
            PlayerSeams.Clear();
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
        // Reached only after the first engine has been disposed at the end of its try block, so
        // the two never run together.
        CityFlow();
    }

    /// <summary>The city as a player first meets it (second visit, hero at home), five minutes of game time.</summary>
    private static void CityFlow()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-flow-");
        try
        {
            Game.Progress.SaveSystem.instance = null;
            using var engine = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, Seed = 1, InMemoryStore = true });
            Game.Scenes.GameScenes.RegisterAll(engine);
            // Must be set before the city loads, to make this count as a later visit.
            engine.Store.SetInt(Game.UI.CityAnimationScript.ShownKey, 1);
            engine.Scenes.LoadNow(Game.Scenes.City.CityScene.Name);
            const float dt = 0.02f;
            for (float t = 0f; t < Game.Scenes.City.CityScene.FlightSeconds + 0.3f; t += dt) engine.Step(dt);
            var lanes = engine.FindFirst<TrafficLanes>()!;
            // Created only once the flight in is over, so those frames do not enter the figures.
            var watch = new Game.Scenes.City.CityTrafficWatch(lanes, engine.Find("Player")!);
            // 300 s at 0.02 s a step is 15,000 steps, each sampled once.
            for (int i = 0; i < (int)(300f / dt); i++)
            {
                engine.Step(dt);
                watch.Sample(dt);
            }
            Measure.Print("traffic.jam_free_share", watch.JamFreeShare, "ratio", "0.00");
            Measure.Print("traffic.overlap_steps", watch.OverlapSteps, "steps", "0");
        }
        finally
        {
            Game.Progress.SaveSystem.instance = null;
            PlayerSeams.Clear();
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static VehicleController Build(Platform.Scenes.Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        // Centred half a unit down and one unit thick, so its top is at y = 0. It reaches 180 from
        // the centre, past the outermost sidewalk at 165.
        ground.Add<BoxCollider>(c => c.Size = new Vector3(Half * 2f + 40f, 1f, Half * 2f + 40f));

        var camera = scene.CreateObject("Camera");
        camera.Position = new Vector3(5f, 3f, -3f);
        camera.Add<Camera>(c => c.FarClip = 300f);

        var hero = scene.CreateObject("Player");
        hero.Tag = "Player";
        hero.Position = new Vector3(5f, 0f, 5f);
        hero.Add<RigidBody>(b => b.IsKinematic = true);
        hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });

        // Ring roads round the hero, one way each, sidewalks beside them.
        var lanes = scene.CreateObject("Roads").Add<TrafficLanes>();
        for (int ring = 1; ring <= Rings; ring++)
        {
            float r = ring * (Half / Rings);
            // Neighbouring roads run in opposite directions: odd rings anticlockwise, even ones
            // clockwise.
            Ring(lanes.lanes, r, clockwise: ring % 2 == 0);
            Ring(lanes.sidewalks, r - 5f, clockwise: true);
            Ring(lanes.sidewalks, r + 5f, clockwise: false);
        }
        float total = lanes.lanes.Sum(l => l.Length);

        // Both caps are zero because the cars and people are placed by hand below, and the
        // spawner's counts are then set to match.
        var spawner = scene.CreateObject("Spawner").Add<TrafficSpawner>(s => { s.player = hero; s.lanes = lanes; s.maxVehicles = 0; s.maxHumans = 0; });
        // A fixed seed puts the people in the same places on every run.
        var random = new Random(7);
        // Evenly along the rings, so no two start in one another.
        for (int i = 0; i < Cars; i++)
        {
            // The rings are treated as one line of 3,840, a car every 38.4. Car 7 falls at 288,
            // beyond the first ring's 256, so it starts 32 along the second.
            float along = (i + 0.5f) * total / Cars;
            int index = 0;
            while (along > lanes.lanes[index].Length) along -= lanes.lanes[index++].Length;
            var lane = lanes.lanes[index];
            var at = lane.PointAt(along, out int segment, out var dir);
            var root = scene.CreateObject($"Car {i}");
            root.Position = at + new Vector3(0f, 0.6f, 0f);
            root.Rotation = Placement.LookRotation(dir);
            VehicleFactory.BuildCar(root, Color.Red, traffic: true);
            var driver = root.Get<TrafficDriver>()!;
            // Lane and segment must agree with the position just given, since the driver is told
            // where it is on the road.
            driver.lanes = lanes;
            driver.lane = index;
            driver.segment = segment;
            root.Add<TrafficMember>(m => { m.vehicle = true; m.clearDistance = 1000f; });
        }
        spawner.currentVehicles = Cars;
        for (int i = 0; i < People; i++)
        {
            int index = random.Next(lanes.sidewalks.Count);
            var path = lanes.sidewalks[index];
            var at = path.PointAt((float)random.NextDouble() * path.Length, out int segment, out _);
            var person = scene.CreateObject($"Person {i}");
            person.Tag = "People";
            person.Position = at;
            person.Add<RigidBody>(b => b.IsKinematic = true);
            person.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.75f; c.Center = new Vector3(0f, 0.88f, 0f); });
            person.Add<SidewalkWalker>(w => { w.lanes = lanes; w.path = index; w.segment = segment; });
            person.Add<TrafficMember>(m => { m.human = true; m.clearDistance = 1000f; });
        }
        spawner.currentHumans = People;

        // The hero's car, on a quiet stretch of its own.
        var mine = scene.CreateObject("Driven Car");
        // At x = 172, between the outer sidewalk at 165 and the ground's edge at 180.
        mine.Position = new Vector3(Half + 12f, 0.6f, 0f);
        var controller = VehicleFactory.BuildCar(mine, Color.Blue);
        mine.Get<VehicleComponent>()!.status = VehicleStatus.Player;
        return controller;
    }
}
