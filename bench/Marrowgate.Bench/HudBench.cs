using System.Numerics;
using Marrowgate.Game.Hud;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.UI;

namespace Marrowgate.Bench;

/// <summary>
/// The minimap and the full map on the city with every kind of icon present: the median cost of
/// filling and projecting each for one frame (what the window then paints), and of the icon look-up
/// they run a few times a second, and of carrying the settings over (once a second and on a change).
/// </summary>
internal static class HudBench
{
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-hud-").FullName;
        try
        {
            SaveSystem.instance = null;
            using var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1, LogToFile = false, InMemoryStore = true });
            GameScenes.RegisterAll(engine);
            foreach (var key in new[] { "ind1", "ind2", "ind3", "ind5", "mis1", "mis3" }) engine.Store.SetInt(key, 1);
            var scene = engine.Scenes.LoadNow(Marrowgate.Game.Scenes.City.CityScene.Name) ?? throw new InvalidOperationException("no city");
            // Pick-ups and armed enemies all over the city, as a busy moment has them.
            var rng = new Random(7);
            for (int i = 0; i < 120; i++)
            {
                var o = scene.CreateObject("Pickup " + i);
                o.Position = new Vector3(rng.Next(0, 700), 20f, rng.Next(0, 1000));
                o.Add<MapIcon>(m => m.kind = i % 3 == 0 ? MapIconKind.Gem : MapIconKind.Cash);
            }
            for (int i = 0; i < 30; i++)
            {
                var o = scene.CreateObject("Enemy " + i);
                o.Tag = "SpecialEnemy";
                o.Position = new Vector3(rng.Next(200, 500), 20f, rng.Next(100, 400));
            }
            // Past the opening flight (the HUD shows at its end), then a route to a waypoint across downtown.
            for (int i = 0; i < 60 * 20; i++) engine.Step(Dt);
            engine.Find("Player")!.Position = new Vector3(338f, 19.7f, 168f);
            MapWaypoint.instance!.Set(new Vector2(520f, 490f));
            for (int i = 0; i < 10; i++) engine.Step(Dt);
            int routePoints = RouteGuide.Line()?.PointCount ?? 0;

            var mini = engine.FindFirst<Minimap>()!;
            var full = engine.FindFirst<FullMap>()!;
            var miniRect = new Rect(16f, 354f, 200f, 200f);
            var fullRect = new Rect(20f, 64f, 960f, 600f);
            mini.Icons.Refresh(engine, force: true);
            int icons = mini.Icons.Icons.Count;

            double miniUs = Measure.MedianMs(() => { mini.Draw(); mini.layer!.Project(miniRect, 1f); }, samples: 3000, warmup: 300, warmupSeconds: 0.5) * 1000.0;
            double refreshUs = Measure.MedianMs(() => mini.Icons.Refresh(engine, force: true), samples: 300, warmup: 30) * 1000.0;
            full.Open();
            full.Icons.Refresh(engine, force: true);
            double fullUs = Measure.MedianMs(() => { full.Draw(); full.layer!.Project(fullRect, 1f); }, samples: 2000, warmup: 200, warmupSeconds: 0.5) * 1000.0;
            int fullDraws = full.layer!.Output.Count, miniDraws = mini.layer!.Output.Count;
            full.Close();
            var applier = engine.FindFirst<Game.Settings.SettingsApplier>()!;
            double applyUs = Measure.MedianMs(applier.ApplyAll, samples: 200, warmup: 20) * 1000.0;

            // The signs' names in view by the car shops (what the GUI pass asks for in a frame), laid out.
            engine.Find("Player")!.Position = new Vector3(310f, 19.7f, 175f);
            for (int i = 0; i < 60; i++) engine.Step(Dt);
            var labels = engine.Ui.WorldLabels;
            var asked = labels.Requests.ToList();
            var camera = engine.Rendering.MainCamera;
            static float Glyphs(string t, float s) => t.Length * s * 0.55f;
            double labelsUs = Measure.MedianMs(() => labels.Layout(camera, 1280f, 720f, Glyphs), samples: 3000, warmup: 300) * 1000.0;
            int labelsShown = labels.Layout(camera, 1280f, 720f, Glyphs).Count;
            // A mission's task, wrapped into its card (what the painter does when a text or box changes).
            const string task = "On foot: pass all 8 yellow gates in order and reach the green finish. Follow the arrow over your head.";
            double fitUs = Measure.MedianMs(() => TextFit.Fit(task, 400f, 96f, 18f, Glyphs), samples: 3000, warmup: 300) * 1000.0;

            Measure.Print("hud.world_labels_layout", labelsUs, "µs", "0.0");
            Measure.Print("hud.world_labels", asked.Count, "asked", "0");
            Measure.Print("hud.world_labels_shown", labelsShown, "shown", "0");
            Measure.Print("hud.text_fit_wrapped", fitUs, "µs", "0.0");
            Measure.Print("hud.minimap_frame", miniUs, "µs", "0.0");
            Measure.Print("hud.map_open_frame", fullUs, "µs", "0.0");
            Measure.Print("hud.icon_lookup", refreshUs, "µs", "0.0");
            Measure.Print("hud.icons", icons, "icons", "0");
            Measure.Print("hud.route_points", routePoints, "points", "0");
            Measure.Print("hud.minimap_draws", miniDraws, "items", "0");
            Measure.Print("hud.map_draws", fullDraws, "items", "0");
            Measure.Print("hud.settings_apply", applyUs, "µs", "0.0");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
