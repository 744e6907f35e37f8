using Marrowgate.Game.Missions.Story;
using Marrowgate.Game.Missions;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Scenes.City;
using Marrowgate.Platform.Core;

namespace Marrowgate.Bench;

/// <summary>
/// Mission 19's fight in the city: the frame with its eight spawned gunmen and the mission watching
/// them, over the same frame of the same city with the mission switched off, so the men stand there
/// as if placed by hand. One engine for both, so traffic and the men are the same in each.
/// </summary>
internal static class StoryBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-story-").FullName;
        try
        {
            SaveSystem.instance = null;
            using var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1, LogToFile = false, InMemoryStore = true });
            GameScenes.RegisterAll(engine);
            engine.Scenes.LoadNow(CityStory.TrialScene);
            for (int i = 0; i < 120; i++) engine.Step(Frame);
            var mission = engine.FindFirst<Mission19>() ?? throw new InvalidOperationException("no Mission19 in the city");
            mission.StartMission();
            // As at the arrival and the continue: the route line and the meeting point are put away.
            MapLine.instance?.SceneObject.SetActive(false);
            mission.MissionParticle2?.SetActive(false);
            mission.InstantiateEnemies();
            for (int i = 0; i < 150; i++) engine.Step(Frame);
            if (mission.Spawned.Count != CityStory.HouseGunmen) throw new InvalidOperationException($"{mission.Spawned.Count} gunmen spawned");

            // Interleaved rounds, each side first in every other one; the figure is the median of the rounds' ratios.
            var fight = new List<double>();
            var ratios = new List<double>();
            for (int round = 0; round < 16; round++)
            {
                double warm = round == 0 ? 1 : 0;
                double With()
                {
                    mission.Enabled = true;
                    return Measure.MedianMs(() => engine.Step(Frame), samples: 150, warmup: 20, warmupSeconds: warm);
                }
                double Without()
                {
                    mission.Enabled = false;
                    return Measure.MedianMs(() => engine.Step(Frame), samples: 150, warmup: 20, warmupSeconds: warm);
                }
                double a, b;
                if (round % 2 == 0) { a = With(); b = Without(); }
                else { b = Without(); a = With(); }
                fight.Add(a);
                ratios.Add(a / b);
            }
            mission.Enabled = true;
            if (mission.Spawned.Any(e => e.IsDestroyed)) throw new InvalidOperationException("a gunman went during the measurement");
            fight.Sort();
            ratios.Sort();
            Measure.Print("missions.story_fight_frame", fight[fight.Count / 2], "ms");
            Measure.Print("missions.story_fight_frame_ratio", ratios[ratios.Count / 2], "x", "0.000");
        }
        finally
        {
            SaveSystem.instance = null;
            Mission19.instance = null;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
