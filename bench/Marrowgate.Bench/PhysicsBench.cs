/*
 * Compares the physics layer with the bare solver by building the same 500 boxes twice and
 * stepping both worlds in turn, then times ray casts in a separate engine. The comparison holds
 * only while both sides match: start positions and kicks come from shared helpers with equal
 * seeds, and both worlds keep their bodies awake. The trigger volumes exist only in the layer's
 * world, so the overhead ratio includes the work they cause. Named figures go to standard output,
 * the two sanity checks to standard error.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Marrowgate.Platform.Physics.RigidBody;

namespace Marrowgate.Bench;

/// <summary>
/// One physics step of 500 awake boxes tumbling on static ground among 200 trigger volumes, through
/// our layer and in plain Jitter2 with the same bodies, shapes and solver settings; and ray casts
/// through a city of static boxes.
/// </summary>
internal static class PhysicsBench
{
    private const int Bodies = 500;
    private const int Volumes = 200;
    /// <summary>
    /// In steps: at 0.02 s each, the boxes are kicked once per simulated second, which keeps them
    /// tumbling instead of settling.
    /// </summary>
    private const int KickEvery = 50;
    private const float VolumeSize = 2f; // pick-up and gate sized
    private const float Step = 0.02f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, Seed = 1, InMemoryStore = true });
            var ours = BuildOurs(engine);
            var raw = BuildRaw(out var rawBodies);

            int ourSteps = 0, rawSteps = 0;
            void OurStep()
            {
                // The counter is raised before its value is passed on, so steps 0, 50 and 100 kick
                // with seeds 1, 51 and 101. RawStep counts the same way, so both worlds get equal
                // pushes as long as they are stepped equally often.
                if (ourSteps++ % KickEvery == 0) Kick(ourSteps, (i, v) => ours[i].AddForce(v, ForceMode.Impulse));
                engine.Physics.FixedStep(Step);
            }
            void RawStep()
            {
                if (rawSteps++ % KickEvery == 0) Kick(rawSteps, (i, v) => rawBodies[i].ApplyImpulse(v.ToJ(), true));
                // Stepped on the calling thread only, so the raw time does not depend on how many
                // cores are free.
                raw.Step(Step, multiThread: false);
            }

            // Alternate single steps so both see the same machine state; medians of each.
            for (int i = 0; i < 100; i++) { OurStep(); RawStep(); }
            var ourTimes = new List<double>();
            var rawTimes = new List<double>();
            for (int i = 0; i < 1500; i++)
            {
                // With one sample and no warm-up, MedianMs is just a stopwatch around a single
                // step. The real medians are taken over the lists afterwards.
                ourTimes.Add(Measure.MedianMs(OurStep, samples: 1, warmup: 0));
                rawTimes.Add(Measure.MedianMs(RawStep, samples: 1, warmup: 0));
            }
            double ourMs = Median(ourTimes), rawMs = Median(rawTimes);

            Measure.Print("physics.step_500_bodies", ourMs, "ms");
            Measure.Print("physics.raw_step_500_bodies", rawMs, "ms");
            Measure.Print("physics.layer_overhead", ourMs / rawMs, "x", "0.00");
            Console.Error.WriteLine($"(trigger pairs overlapping at the end: {engine.Physics.TriggerPairCount})");
            raw.Dispose();

            MeasureRaycast(folder.FullName);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in its measured order. With an even count it takes
    /// the upper of the two middle values, so index 750 of 1,500.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Lays the boxes out 25 by 10 in two layers, 2.5 apart, with up to 1 of random extra height.
    /// Box 260 is in column 10, row 0, layer 1: x = -5, z = -12, y = 1.7 plus the random part. It
    /// draws once from the generator per call, so both builders must call it in the same order.
    /// </summary>
    private static Vector3 BoxStart(int i, Random r) =>
        new((i % 25) * 2.5f - 30, 0.5f + (i / 250) * 1.2f + (float)r.NextDouble(), ((i / 25) % 10) * 2.5f - 12);

    /// <summary>
    /// Pushes each box upwards by 3 and sideways by -3 to 3 on x and z. A fresh generator per call
    /// makes the pushes depend on the seed alone.
    /// </summary>
    private static void Kick(int seed, Action<int, Vector3> push)
    {
        var r = new Random(seed);
        for (int i = 0; i < Bodies; i++)
            push(i, new Vector3((float)r.NextDouble() * 6 - 3, 3, (float)r.NextDouble() * 6 - 3));
    }

    private static List<RigidBody> BuildOurs(Engine engine)
    {
        // Filled by the scene callback, so the list stays empty until LoadNow has run it. The
        // index of a body matches that of its twin in the raw world.
        var bodies = new List<RigidBody>();
        engine.Scenes.Register("PhysicsBench", scene =>
        {
            var ground = scene.CreateObject("ground");
            // The slab is 1 thick, so this puts its top at y = 0. The raw ground is placed the
            // same way.
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
            var r = new Random(1);
            for (int i = 0; i < Bodies; i++)
            {
                var o = scene.CreateObject($"box {i}");
                o.Position = BoxStart(i, r);
                o.Add<BoxCollider>();
                bodies.Add(o.Add<RigidBody>());
            }
            // A generator of its own, so changing the number of volumes leaves the start heights
            // of the boxes alone.
            var v = new Random(2);
            for (int i = 0; i < Volumes; i++)
            {
                var o = scene.CreateObject($"volume {i}");
                // Centred at 1.5 and 2 high, the volumes reach from 0.5 to 2.5, where the boxes
                // tumble, and spread a little beyond the starting grid.
                o.Position = new Vector3((float)v.NextDouble() * 70 - 35, 1.5f, (float)v.NextDouble() * 34 - 17);
                o.Add<BoxCollider>(b => { b.Size = new Vector3(VolumeSize, VolumeSize, VolumeSize); b.IsTrigger = true; });
            }
        });
        // Matches AllowDeactivation = false in the raw world. If one side let resting boxes sleep,
        // it would be doing less work and the ratio would mean nothing.
        engine.Physics.AllowSleep = false;
        engine.Scenes.LoadNow("PhysicsBench");
        return bodies;
    }

    private static World BuildRaw(out List<JBody> bodies)
    {
        var w = new World { SolveMode = SolveMode.Deterministic, SubstepCount = 2, AllowDeactivation = false };
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        bodies = new List<JBody>();
        var r = new Random(1);
        for (int i = 0; i < Bodies; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(new BoxShape(1));
            b.Position = BoxStart(i, r).ToJ();
            // Our bodies' default drag (none) and angular drag (0.05 per second) as the solver's per-step damping.
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Step));
            bodies.Add(b);
        }
        return w;
    }

    private static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    private static void MeasureRaycast(string folder)
    {
        using var engine = new Engine(new EngineOptions { DataFolder = folder, LogToFile = false, Seed = 1, InMemoryStore = true });
        const int Grid = 50; // 2,500 buildings on a 1 km square
        engine.Scenes.Register("City", scene =>
        {
            var ground = scene.CreateObject("ground");
            ground.Tag = "Ground";
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>(b => b.Size = new Vector3(1200, 1, 1200));
            var r = new Random(3);
            for (int x = 0; x < Grid; x++)
                for (int z = 0; z < Grid; z++)
                {
                    var o = scene.CreateObject($"building {x},{z}");
                    o.Tag = "building";
                    o.Layer = (x + z) % 7 == 0 ? 9 : 0; // some on a layer the mask leaves out
                    float h = 5 + (float)r.NextDouble() * 40;
                    // Half the height as the centre stands each building on the ground at y = 0.
                    // Centres are 20 apart, from -500 to 480.
                    o.Position = new Vector3(x * 20 - 500, h / 2, z * 20 - 500);
                    o.Add<BoxCollider>(b => b.Size = new Vector3(8 + (float)r.NextDouble() * 6, h, 8 + (float)r.NextDouble() * 6));
                }
        });
        engine.Scenes.LoadNow("City");
        engine.Physics.FixedStep(Step);

        var mask = LayerMask.DefaultRaycastLayers.Without(9);
        var rays = new (Vector3 From, Vector3 Dir)[1000];
        var rr = new Random(4);
        for (int i = 0; i < rays.Length; i++)
        {
            // From street level between blocks, mostly level, some toward the sky.
            var from = new Vector3((rr.Next(Grid) * 20 - 490), 1.7f, (rr.Next(Grid) * 20 - 490));
            float yaw = (float)rr.NextDouble() * MathF.Tau;
            // Used as the y part before normalising, so it is a slope and not an angle: from -0.1,
            // which meets the ground 17 m away if nothing is in between, up to 0.4. Origins lie 10
            // off the building centres on both axes, and buildings are at most 14 wide, so no ray
            // starts inside one.
            float pitch = (float)rr.NextDouble() * 0.5f - 0.1f;
            rays[i] = (from, Vector3.Normalize(new Vector3(MathF.Sin(yaw), pitch, MathF.Cos(yaw))));
        }
        int hits = 0;
        double batchMs = Measure.MedianMs(() =>
        {
            foreach (var (from, dir) in rays)
                if (engine.Physics.Raycast(from, dir, out _, 500f, mask)) hits++;
        }, samples: 50, warmup: 5);
        // The median covers a batch of 1,000 rays, so a batch of 2 ms prints as 2 us per ray.
        Measure.Print("physics.raycast", batchMs * 1000.0 / rays.Length, "us");
        // Hits add up over the 5 warm-up and 50 measured batches, hence 55. The share shows
        // whether the rays really meet something, and it must follow if either count changes.
        Console.Error.WriteLine($"(ray hits: {hits / 55.0 / rays.Length:P0})");
    }
}
