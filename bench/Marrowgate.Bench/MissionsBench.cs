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

    private static Engine City(string folder, bool missions)
    {
        SaveSystem.instance = null;
        var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1, InMemoryStore = true, LogToFile = false });
        GameScenes.RegisterAll(engine);
        // The city's builder does not place the missions yet: build them here, or leave them out.
        bool placed = false;
        engine.Scenes.Register(CityScene.Name, s =>
        {
            CityScene.Build(s);
            placed = s.Roots.Any(r => r.Get<Mission01>() is not null);
            if (missions && !placed) CityMissions.Build(s);
        });
        engine.Scenes.LoadNow(CityScene.Name);
        if (!missions && placed) throw new InvalidOperationException("the city places the missions itself: no city without them to compare with");
        for (int i = 0; i < 120; i++) engine.Step(Frame);
        return engine;
    }

    private static void RouteLine(string folder)
    {
        using var engine = City(folder, missions: true);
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
        using var bare = City(folder, missions: false);
        using var full = City(folder, missions: true);
        // One run going, the speed cameras switched on as while driving.
        full.FindFirst<Mission01>()?.StartMission();
        foreach (var camera in GameControl.manager?.SpeedChkCams ?? []) camera?.SetActive(true);
        for (int i = 0; i < 60; i++) full.Step(Frame);

        // Measured in turns, so both see the same machine load.
        var withMissions = new List<double>();
        var without = new List<double>();
        for (int round = 0; round < 6; round++)
        {
            without.Add(Measure.MedianMs(() => bare.Step(Frame), samples: 150, warmup: 30, warmupSeconds: round == 0 ? 1 : 0));
            withMissions.Add(Measure.MedianMs(() => full.Step(Frame), samples: 150, warmup: 30, warmupSeconds: round == 0 ? 1 : 0));
        }
        withMissions.Sort();
        without.Sort();
        double a = withMissions[withMissions.Count / 2], b = without[without.Count / 2];
        Measure.Print("missions.city_frame", a, "ms");
        Measure.Print("missions.city_frame_without", b, "ms");
        Measure.Print("missions.city_frame_ratio", a / b, "x");
    }
}
