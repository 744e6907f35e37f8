using System.Numerics;
using Marrowgate.Game.Player;
using Marrowgate.Game.Population;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Packages.Seams;
using Marrowgate.Packages.Traffic;
using Marrowgate.Platform.Core;

namespace Marrowgate.Bench;

/// <summary>
/// The city with its population headless: 200 pedestrians wandering the walkways around the hero,
/// 20 armed enemies within range shooting at him, the hero firing all along (re-pressing after each
/// reload); then the same frame with the pedestrians gone, for the cost of one pedestrian.
/// </summary>
internal static class PopulationBench
{
    private const float Frame = 1f / 60f;
    private const int People = 200;
    private const int Enemies = 20;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-population-").FullName;
        try
        {
            SaveSystem.instance = null;
            using var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1, LogToFile = false, InMemoryStore = true });
            GameScenes.RegisterAll(engine);
            engine.Scenes.LoadNow("City");
            engine.Step(Frame);
            var hero = engine.Find("Player")!;
            var spawner = TrafficSpawner.instance!;
            var rng = new Random(7);

            // Enemies: the city's twelve plus copies, all brought within range of the hero.
            var enemies = engine.FindAll<ChaseNDShootPlayer>().Select(e => e.SceneObject).ToList();
            var template = enemies[0];
            while (enemies.Count < Enemies) enemies.Add(engine.Spawn(template, template.Position, template.Rotation));
            foreach (var e in enemies) if (e.Get<MyHealthManager>() is { } mh) mh.MyHealth = 1e6f;
            for (int i = 0; i < enemies.Count; i++)
            {
                float angle = i * MathF.Tau / enemies.Count;
                enemies[i].Position = hero.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (25f + 30f * (float)rng.NextDouble());
            }

            // Pedestrians on the walkways around him, from the spawner's templates.
            var nav = engine.Navigation;
            var crowd = engine.CreateObject("Bench Crowd");
            var people = new List<SceneObject>();
            for (int attempts = 0; people.Count < People && attempts < 20000; attempts++)
            {
                var p = hero.Position + new Vector3((float)rng.NextDouble() * 160f - 80f, 0f, (float)rng.NextDouble() * 160f - 80f);
                var hit = nav.SamplePosition(p, 3f, 1);
                if (!hit.Hit) continue;
                var kind = spawner.pedestrianTemplates[people.Count % spawner.pedestrianTemplates.Count];
                var person = engine.Spawn(kind, hit.Position, Placement.FromEuler(0f, (float)rng.NextDouble() * 360f, 0f), crowd);
                // They take the hero's stray shots without falling, so the crowd stays the same size.
                if (person.Get<AICharacterControl>() is { } ai) ai.AiPeopleHealth = 1e6f;
                people.Add(person);
                spawner.currentHumans++;
            }
            if (people.Count < People) throw new InvalidOperationException($"only {people.Count} pedestrians placed");

            var control = GameControl.manager!;
            control.GunActive();
            void Step()
            {
                // He never dies, and keeps the trigger down after every reload.
                if (HealthCounter.instance is { } h) h.PlayerHelth = 1e9f;
                if (!control.isfiring) control.OnClick();
                engine.Step(Frame);
            }
            for (int i = 0; i < 300; i++) Step();

            // The crowd is switched off and on between rounds, so both frames are measured in the
            // same stretch of time; the quietest round of each counts (other work on the machine
            // only ever adds).
            double with = double.MaxValue, without = double.MaxValue;
            for (int round = 0; round < 6; round++)
            {
                crowd.SetActive(true);
                with = Math.Min(with, Measure.MedianMs(Step, samples: 150, warmup: 30, warmupSeconds: round == 0 ? 1 : 0));
                crowd.SetActive(false);
                without = Math.Min(without, Measure.MedianMs(Step, samples: 150, warmup: 30));
            }

            Measure.Print("population.frame_200_people_20_enemies", with, "ms");
            Measure.Print("population.per_pedestrian", (with - without) * 1000.0 / People, "us");
            PlayerSeams.Clear();
        }
        finally
        {
            SaveSystem.instance = null;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
