using System.Numerics;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Platform.Core;

namespace Marrowgate.Bench;

/// <summary>
/// The route line across the city's walkways (time and allocation per frame), and what the
/// missions' content costs the city's frame: every start point, chain and speed camera built,
/// the cameras on and one run going, against the city without them.
/// </summary>
internal static class MissionsBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-missions-").FullName;
        try
        {
            RouteLine(folder);
            FrameRatio(folder);
        }
        finally
        {
            SaveSystem.instance = null;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Engine City(string folder)
    {
        SaveSystem.instance = null;
        var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1, InMemoryStore = true, LogToFile = false });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(CityScene.Name);
        if (engine.Find(CityMissions.RootName) is null) throw new InvalidOperationException("the city has no missions");
        for (int i = 0; i < 120; i++) engine.Step(Frame);
        return engine;
    }

    /// <summary>
    /// Puts the missions' content in or out of the running city. Out: all of it switched off, and
    /// the hero's mission body as the city builds it (a trigger ball on his body).
    /// </summary>
    private static void Missions(SceneObject content, SceneObject body, bool on)
    {
        foreach (var b in body.Behaviours) b.Enabled = on != b is Marrowgate.Platform.Physics.SphereCollider;
        content.SetActive(on);
    }

    private static void RouteLine(string folder)
    {
        using var engine = City(folder);
        var nav = engine.Navigation;
        if (!nav.SamplePosition(new Vector3(8f, CityMap.WalkTop, 152f), out var from, 10f) ||
            !nav.SamplePosition(new Vector3(692f, CityMap.WalkTop, 648f), out var to, 10f))
            throw new InvalidOperationException("the city's walkways are not baked");
        var line = MapLine.instance ?? throw new InvalidOperationException("no route line in the city");
        var start = engine.CreateObject("Bench Start");
        start.Position = from.Position;
        var end = engine.CreateObject("Bench End");
        end.Position = to.Position;
        line.ThisGameaObject = start;
        line.target = end;
        double ms = Measure.MedianMs(line.Refresh, samples: 500, warmup: 50, warmupSeconds: 1);
        if (line.Path.Corners.Count < 2) throw new InvalidOperationException("no route across the city");

        const int calls = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) line.Refresh();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;

        Measure.Print("missions.mapline_frame", ms, "ms");
        Measure.Print("missions.mapline_alloc", bytes, "B", "0");
        Measure.Print("missions.mapline_corners", line.Path.Corners.Count, "corners", "0");
    }

    private static void FrameRatio(string folder)
    {
        // One city, the missions switched in and out in turns: both halves see the same traffic,
        // crowd and machine load. Past the intro flight first.
        using var city = City(folder);
        for (int i = 0; i < 1200; i++) city.Step(Frame);
        var content = city.Find(CityMissions.RootName)!;
        var body = city.FindWithTag("Target") ?? throw new InvalidOperationException("no mission body");
        // One run going, the speed cameras switched on as while driving.
        city.FindFirst<Mission01>()!.StartMission();
        foreach (var camera in GameControl.manager?.SpeedChkCams ?? []) camera?.SetActive(true);
        for (int i = 0; i < 60; i++) city.Step(Frame);

        var ratios = new List<double>();
        var withMissions = new List<double>();
        var without = new List<double>();
        for (int round = 0; round < 16; round++)
        {
            Missions(content, body, on: false);
            double b = Measure.MedianMs(() => city.Step(Frame), samples: 150, warmup: 30, warmupSeconds: round == 0 ? 1 : 0);
            Missions(content, body, on: true);
            double a = Measure.MedianMs(() => city.Step(Frame), samples: 150, warmup: 30);
            without.Add(b);
            withMissions.Add(a);
            ratios.Add(a / b);
        }
        Measure.Print("missions.city_frame", Median(withMissions), "ms");
        Measure.Print("missions.city_frame_without", Median(without), "ms");
        Measure.Print("missions.city_frame_ratio", Median(ratios), "x");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
