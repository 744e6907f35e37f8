using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Platform.Core;

namespace Marrowgate.Bench;

/// <summary>
/// Mission 19's fight in the city: the frame with its eight spawned gunmen and the clear-out
/// watching them, over the same city with the same eight men placed by hand and no mission.
/// </summary>
internal static class StoryBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-story-").FullName;
        try
        {
            using var fight = Fight(folder);
            using var placed = Placed(folder);
            // Interleaved rounds, so drift in the machine falls on both alike.
            var a = new List<double>();
            var b = new List<double>();
            for (int round = 0; round < 6; round++)
            {
                a.Add(Measure.MedianMs(() => fight.Step(Frame), samples: 200, warmup: 30, warmupSeconds: round == 0 ? 1 : 0));
                b.Add(Measure.MedianMs(() => placed.Step(Frame), samples: 200, warmup: 30, warmupSeconds: round == 0 ? 1 : 0));
            }
            a.Sort();
            b.Sort();
            double ratio = a[a.Count / 2] / b[b.Count / 2];
            Measure.Print("missions.story_fight_frame", a[a.Count / 2], "ms");
            Measure.Print("missions.story_fight_frame_ratio", ratio, "x", "0.000");
        }
        finally
        {
            SaveSystem.instance = null;
            Mission19.instance = null;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Engine City(string folder, string name)
    {
        SaveSystem.instance = null;
        var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(folder, name), Seed = 1, LogToFile = false, InMemoryStore = true });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadNow(CityStory.TrialScene);
        for (int i = 0; i < 120; i++) engine.Step(Frame);
        return engine;
    }

    private static Engine Fight(string folder)
    {
        var engine = City(folder, "fight");
        var mission = engine.FindFirst<Mission19>() ?? throw new InvalidOperationException("no Mission19 in the city");
        mission.StartMission();
        mission.InstantiateEnemies();
        for (int i = 0; i < 150; i++) engine.Step(Frame);
        if (mission.Spawned.Count != CityStory.HouseGunmen) throw new InvalidOperationException($"{mission.Spawned.Count} gunmen spawned");
        return engine;
    }

    private static Engine Placed(string folder)
    {
        var engine = City(folder, "placed");
        var mission = engine.FindFirst<Mission19>() ?? throw new InvalidOperationException("no Mission19 in the city");
        // The same scene content as in the fight: MrTan's place is out.
        mission.Owner?.SetActive(true);
        mission.OwnerCar?.SetActive(false);
        for (int i = 0; i < mission.enemies_spawnPoint.Length; i++)
        {
            var at = mission.enemies_spawnPoint[i]!;
            engine.Spawn(mission.enemies[i]!, at.Position, at.Rotation).SetActive(true);
        }
        for (int i = 0; i < 150; i++) engine.Step(Frame);
        return engine;
    }
}
