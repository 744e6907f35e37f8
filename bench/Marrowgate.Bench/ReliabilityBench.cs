/*
 * Runs two long-haul checks on one city engine driven by scripted keys, and throws when the game
 * does not react as expected, so a broken run cannot print a good figure. Run first steps past the
 * opening flight. BoardingHeap goes before FarFrame, which leaves a body far outside the city and
 * would disturb the boardings.
 */
using System.Diagnostics;
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;

namespace Marrowgate.Bench;

/// <summary>
/// Nothing grows and nothing stalls: the managed heap across 300 boardings of the free car (the
/// radio makes its clip each time), and a city frame while the hero is put at x = 1e30 (refused)
/// and a car has been teleported 90 km out.
/// </summary>
internal static class ReliabilityBench
{
    private const float Frame = 1f / 60f;
    private const int Boardings = 300;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-reliability-").FullName;
        try
        {
            SaveSystem.instance = null;
            using var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1 });
            GameScenes.RegisterAll(engine);
            var keys = new ScriptedInput();
            engine.Input.Source = keys;
            engine.Store.SetInt(Marrowgate.Game.UI.CityAnimationScript.ShownKey, 1);
            engine.Scenes.LoadNow(CityScene.Name);
            Steps(engine, (int)((CityScene.FlightSeconds + 0.5f) / Frame), Frame);

            BoardingHeap(engine, keys);
            FarFrame(engine);
        }
        finally
        {
            SaveSystem.instance = null;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void BoardingHeap(Engine engine, ScriptedInput keys)
    {
        var car = engine.Find("Free Car") ?? throw new InvalidOperationException("the city has no free car");
        var hero = engine.Find("Player") ?? throw new InvalidOperationException("the city has no hero");
        var boarding = hero.Get<BoardingLogic>()!;

        // One full round, in and out again, so each call starts and ends with the hero on foot.
        // Its steps add up to 6.35 s of game time: 9 short frames and 62 of 0.1 s.
        void Board()
        {
            hero.Position = car.Position - car.Right * 2.2f;
            Steps(engine, 3, Frame);
            keys.Press(Key.F);
            Steps(engine, 3, Frame);
            if (!boarding.IsSeated) throw new InvalidOperationException("the hero did not get into the free car");
            // The radio plays a while, then the lock-out is over and he gets out.
            Steps(engine, 31, 0.1f);
            keys.Press(Key.F);
            Steps(engine, 3, Frame);
            if (boarding.IsSeated) throw new InvalidOperationException("the hero did not get out of the free car");
            Steps(engine, 31, 0.1f); // the lock-out after getting out
        }

        // Five rounds go uncounted, so that what is allocated once on first use does not pass for
        // growth.
        for (int i = 0; i < 5; i++) Board();
        long before = Heap();
        for (int i = 0; i < Boardings; i++) Board();
        long after = Heap();
        Measure.Print("reliability.boarding_heap_growth", (after - before) / (1024.0 * 1024.0), "MB");
    }

    private static void FarFrame(Engine engine)
    {
        var hero = engine.Find("Player")!;
        // Takes the first dynamic body that is not on the hero's own object; First throws if there
        // is none.
        var body = engine.FindAll<RigidBody>().First(b => b.SceneObject != hero && b.Motion == BodyMotion.Dynamic).SceneObject;
        body.Position = new Vector3(90_000f, 5f, 0f);
        var far = new Vector3(1e30f, hero.Position.Y, hero.Position.Z);
        double ms = Measure.MedianMs(() =>
        {
            // Set again before each step, because a single assignment would test only one frame.
            // The cost of the assignment is part of the figure.
            hero.Position = far;
            engine.Step(Frame);
        }, samples: 120, warmup: 60);
        if (!WorldLimits.Contains(hero.Position)) throw new InvalidOperationException($"the hero was taken to {hero.Position}");
        Measure.Print("reliability.far_position_frame", ms, "ms");
    }

    private static long Heap()
    {
        // Objects with finalizers survive the collection that finds them dead, so collecting and
        // waiting is repeated to let a later pass free them and what they held.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void Steps(Engine engine, int n, float frame)
    {
        for (int i = 0; i < n; i++) engine.Step(frame);
    }
}
