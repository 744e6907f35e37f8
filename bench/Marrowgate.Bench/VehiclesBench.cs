/*
 * Flies the city's helicopter with scripted keys and prints step times, distance flown and
 * district loads. Run builds an engine over a temporary data folder, lets the scene settle, boards
 * the helicopter, then alternates between Steer, which sets the keys for the coming frame, and a
 * timed engine step. Steer's result tells Run when to move on to the next waypoint.
 */
using System.Diagnostics;
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Game.Vehicles;
using Marrowgate.Packages.Helicopter;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Bench;

/// <summary>
/// A scripted minute of flight across the city on the helicopter's keys (airport, park, harbour,
/// hospital, stadium), districts streaming in and out under it: the median and the worst frame.
/// </summary>
internal static class VehiclesBench
{
    private const float Frame = 1f / 60f;
    private const float FlightSeconds = 60f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-vehicles-").FullName;
        try
        {
            // The save system hangs on a static that outlives the engine, so it is cleared here
            // and again in the finally block to keep one run's state from the next.
            SaveSystem.instance = null;
            using var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1 });
            GameScenes.RegisterAll(engine);
            // The city with its vehicles (the builder adds them once, whoever calls it first).
            engine.Scenes.Register(CityScene.Name, s => { CityScene.Build(s); CityVehicles.Build(s); });
            // Subscribed before the city loads, so districts loaded during the settling frames
            // count too. A district that streams out and back in counts again.
            int districtLoads = 0;
            engine.Scenes.SceneLoaded += (scene, _) => { if (scene.Name.StartsWith("City/", StringComparison.Ordinal)) districtLoads++; };
            var keys = new ScriptedInput();
            engine.Input.Source = keys;
            engine.Scenes.LoadNow(CityScene.Name);
            // 120 steps of 1/60 s give two seconds of settling, none of it timed.
            for (int i = 0; i < 120; i++) engine.Step(Frame);

            var heli = engine.FindFirst<Heli>() ?? throw new InvalidOperationException("the city has no helicopter");
            Save.save!.ind4 = 1;
            heli.Player!.Position = heli.SceneObject.Position;
            for (int i = 0; i < 5; i++) engine.Step(Frame);
            heli.In();
            var movement = heli.Body!.Get<HelicopterMovement>()!;
            var route = CityVehicles.Pads.Select(p => engine.Find(p.Name)!.Position).ToList();
            route.Add(CityMap.Helipad);

            var times = new List<double>();
            int leg = 0;
            float flown = 0f;
            var last = heli.Body.Position;
            // The limit is game time, not wall time: about 3600 samples when a step advances the
            // clock by Frame.
            double until = engine.Clock.Now + FlightSeconds;
            while (engine.Clock.Now < until)
            {
                if (Steer(keys, movement, route[leg])) leg = (leg + 1) % route.Count;
                long t0 = Stopwatch.GetTimestamp();
                engine.Step(Frame);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                flown += Vector3.Distance(last, heli.Body.Position);
                last = heli.Body.Position;
            }
            // Index Length / 2 takes the upper middle for an even count: with 3600 samples,
            // sorted[1800].
            var sorted = times.Order().ToArray();
            Measure.Print("vehicles.heli_flight_frame", sorted[sorted.Length / 2], "ms");
            Measure.Print("vehicles.heli_flight_worst_frame", sorted[^1], "ms");
            Measure.Print("vehicles.heli_flight_distance", flown, "m", "0");
            Measure.Print("vehicles.heli_flight_districts_loaded", districtLoads, "loads", "0");
        }
        finally
        {
            SaveSystem.instance = null;
            // The engine's using scope ends with the try block, so it is disposed before its
            // folder is deleted. A folder that cannot be deleted does not fail the bench.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One frame of the flight keys toward a waypoint at cruise height; true once over it.</summary>
    private static bool Steer(ScriptedInput keys, HelicopterMovement movement, Vector3 goal)
    {
        var body = movement.SceneObject;
        var d = goal - body.Position;
        var flat = new Vector2(d.X, d.Z);
        float turn = Placement.Wrap(Placement.Yaw(new Vector3(d.X, 0, d.Z)) - movement.currentYRotation);
        // Below 80 the helicopter just climbs: Space is held and the steering and forward keys are
        // released.
        bool high = body.Position.Y >= 80f;
        void Hold(Key k, bool on) { if (on) keys.Hold(k); else keys.Release(k); }
        Hold(Key.Space, !high);
        // The 3 degree dead band stops the keys flickering around the heading. At a turn of 10, E
        // and W are both held and the path curves; at 40, E alone turns it first.
        Hold(Key.E, high && turn > 3f);
        Hold(Key.Q, high && turn < -3f);
        Hold(Key.W, high && MathF.Abs(turn) < 25f);
        return flat.Length() < 25f;
    }
}
