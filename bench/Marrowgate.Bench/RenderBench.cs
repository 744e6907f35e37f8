using System.Diagnostics;
using System.Numerics;
using Marrowgate.Desktop.Hosting;
using Marrowgate.Desktop.Window;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Raylib_cs;

namespace Marrowgate.Bench;

/// <summary>
/// Frames per second of the real renderer in a 1280×720 window, without the 60 Hz cap.
/// With no DISPLAY it starts a virtual X server and runs itself again on it.
/// </summary>
internal static class RenderBench
{
    /// <summary>
    /// Set only in the child's environment. Its presence stops the child from starting yet another
    /// child, even if DISPLAY were empty there too.
    /// </summary>
    private const string ChildVariable = "MARROWGATE_RENDER_BENCH_CHILD";

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable(ChildVariable) is null)
        {
            RunOnVirtualDisplay();
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Marrowgate 5 render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("render: no window could be opened");
            return;
        }
        Raylib.SetTargetFPS(0);
        // As the game's window runs.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        try
        {
            using var renderer = new RaylibRenderer();
            var ui = new UiPainter();
            Measure.Print("render.demo_fps", FramesPerSecond(renderer, ui, DemoScene.Build, out int demoInstances), "fps", "0.0");
            Measure.Print("render.demo_instances", demoInstances, "instances", "0");
            Measure.Print("render.cubes_2000_fps", FramesPerSecond(renderer, ui, Cubes, out int cubeInstances), "fps", "0.0");
            Measure.Print("render.cubes_2000_instances", cubeInstances, "instances", "0");
            CityRoutes(renderer, ui);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Frames per second stepping the engine and drawing the scene and its UI, as the window does.</summary>
    private static double FramesPerSecond(RaylibRenderer renderer, UiPainter ui, Action<Platform.Scenes.Scene> build, out int instances)
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, InMemoryStore = true, Seed = 1 });
            engine.Scenes.Register("Bench", build);
            engine.Scenes.LoadNow("Bench");
            void Frame()
            {
                engine.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(engine);
                ui.Draw(engine);
                Raylib.EndDrawing();
            }
            // Sixty untimed frames keep one-off costs, such as JIT compilation, out of the figure.
            for (int i = 0; i < 60; i++) Frame();
            const int frames = 300;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) Frame();
            // The result is a mean over the whole run, so slow frames count: 300 frames in 2.5 s
            // give 120 fps.
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            // Taken from the last frame drawn, not summed over the run.
            instances = renderer.LastInstanceCount;
            return frames / seconds;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The real city on three scripted routes at 1280×720 and the walk again at 1920×1080: each
    /// frame timed whole (stepping, drawing, the swap that waits for the rasteriser).
    /// </summary>
    private static void CityRoutes(RaylibRenderer renderer, UiPainter ui)
    {
        var worst = 0.0;
        var calls = new List<double>();
        var triangles = new List<double>();
        // Once unmeasured: the first city of the process still compiles and grows its heap.
        RunCity(renderer, ui, CityRoute.Foot, null, frames: 240);
        List<double>? foot = null;
        foreach (var route in new[] { CityRoute.Foot, CityRoute.Drive, CityRoute.Heli })
        {
            var frames = RunCity(renderer, ui, route, calls, triangles: triangles);
            if (route == CityRoute.Foot) foot = frames;
            Measure.Print($"render.city_{Name(route)}_fps", 1000.0 / Percentile(frames, 0.5), "fps", "0.0");
            Measure.Print($"render.city_{Name(route)}_p99_ms", Percentile(frames, 0.99), "ms", "0.0");
            worst = Math.Max(worst, frames.Max());
        }
        Measure.Print("render.city_worst_frame_ms", worst, "ms", "0.0");
        Measure.Print("render.city_drawcalls", Percentile(calls, 0.5), "calls", "0");
        Measure.Print("render.city_triangles", Percentile(triangles, 0.5), "triangles", "0");
        // What a switch costs: the walk again with the switch flipped every frame, so both halves
        // see the same views under the same load from other work on the machine.
        Measure.Print("render.city_shadow_cost", SwitchCost(renderer, ui, on => renderer.Shadows = on), "ratio", "0.00");
        Measure.Print("render.city_detail_cost", SwitchCost(renderer, ui, on => renderer.Detail = on), "ratio", "0.00");

        Raylib.SetWindowSize(1920, 1080);
        for (int i = 0; i < 5; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
        if (Raylib.GetScreenWidth() != 1920 || Raylib.GetScreenHeight() != 1080)
        {
            Console.WriteLine("render.city_foot_fps_1080: not measured (the display is smaller than 1920x1080)");
            return;
        }
        var big = RunCity(renderer, ui, CityRoute.Foot, null);
        Measure.Print("render.city_foot_fps_1080", 1000.0 / Percentile(big, 0.5), "fps", "0.0");
        Measure.Print("render.city_foot_p99_ms_1080", Percentile(big, 0.99), "ms", "0.0");
        Raylib.SetWindowSize(1280, 720);
    }

    /// <summary>
    /// Median frame time with a switch on over the median with it off, on the walk with the
    /// switch flipped every third frame (everything else as the defaults have it). The first
    /// frame after each flip is left out, so no work of the other setting spills into a timed one;
    /// the rest see nearly the same views under the same load. The switch ends on.
    /// </summary>
    private static double SwitchCost(RaylibRenderer renderer, UiPainter ui, Action<bool> flip)
    {
        const int block = 3;
        bool On(int i) => i / block % 2 == 0;
        var frames = RunCity(renderer, ui, CityRoute.Foot, null, frames: 1200, beforeFrame: i => flip(On(i)));
        flip(true);
        var on = frames.Where((_, i) => On(i) && i % block != 0).ToList();
        var off = frames.Where((_, i) => !On(i) && i % block != 0).ToList();
        return Percentile(on, 0.5) / Percentile(off, 0.5);
    }

    private enum CityRoute { Foot, Drive, Heli }

    private static string Name(CityRoute r) => r.ToString().ToLowerInvariant();

    private static double Percentile(List<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Milliseconds of each frame of one route through the city, with the default settings.</summary>
    private static List<double> RunCity(RaylibRenderer renderer, UiPainter ui, CityRoute route, List<double>? drawCalls, int? frames = null, Action<int>? beforeFrame = null, List<double>? triangles = null)
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-city-");
        var input = new Platform.Input.ScriptedInput();
        try
        {
            Game.Progress.SaveSystem.instance = null;
            using var engine = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, InMemoryStore = true, Seed = 1 });
            engine.Input.Source = input;
            GameScenes.RegisterAll(engine);
            engine.Store.SetInt(Game.UI.CityAnimationScript.ShownKey, 1);
            engine.Rendering.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Scenes.LoadNow(Game.Scenes.City.CityScene.Name);
            void Frame()
            {
                engine.Step(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(engine);
                ui.Draw(engine);
                Raylib.EndDrawing();
            }
            // The flight in, then the route's start.
            for (int i = 0; i < (int)(Game.Scenes.City.CityScene.FlightSeconds * 60) + 20; i++) Frame();
            var hero = engine.Find("Player")!;
            SceneObject? car = null;
            if (route == CityRoute.Drive)
            {
                car = engine.Find("Free Car")!;
                hero.Position = car.Position - car.Right * 2.2f;
                for (int i = 0; i < 3; i++) Frame();
                input.Press(Platform.Input.Key.F);
                for (int i = 0; i < 3; i++) Frame();
            }
            Camera? eye = null;
            if (route == CityRoute.Heli)
            {
                eye = engine.Find("Main Camera")!.Get<Camera>();
                foreach (var b in eye!.SceneObject.Behaviours)
                    if (b is not Camera) b.Enabled = false;
            }

            int count = frames ?? (route == CityRoute.Heli ? 900 : 600);
            var times = new List<double>(count);
            for (int i = 0; i < 60; i++) { Place(route, hero, car, eye, 0f); Frame(); }
            for (int i = 0; i < count; i++)
            {
                beforeFrame?.Invoke(i);
                long t0 = Stopwatch.GetTimestamp();
                Place(route, hero, car, eye, i / (float)(count - 1));
                Frame();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                drawCalls?.Add(renderer.LastDrawCalls);
                triangles?.Add(renderer.LastTriangles);
            }
            return times;
        }
        finally
        {
            Game.Progress.SaveSystem.instance = null;
            folder.Delete(recursive: true);
        }
    }

    // Walking: downtown's middle street, west to east along its south walk. Driving: the longest
    // street, north along its lane. Flying: over the market, the ranch, the park and the docks.
    private static readonly Vector3[] FootPath = [new(290f, 19.65f, 312f), new(400f, 19.65f, 312f)];
    private static readonly Vector3[] DrivePath = [new(203f, 19.65f, 60f), new(203f, 19.65f, 900f)];
    private static readonly Vector3[] HeliPath = [new(330f, 80f, 170f), new(300f, 80f, 560f), new(540f, 80f, 420f), new(850f, 80f, 200f), new(600f, 80f, 120f)];

    private static void Place(CityRoute route, SceneObject hero, SceneObject? car, Camera? eye, float t)
    {
        var path = route switch { CityRoute.Foot => FootPath, CityRoute.Drive => DrivePath, _ => HeliPath };
        var (at, heading) = AlongPath(path, t);
        var turn = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(heading.X, heading.Z), 0f, 0f);
        switch (route)
        {
            case CityRoute.Foot:
                hero.Position = at;
                hero.Rotation = turn;
                break;
            case CityRoute.Drive:
                car!.Position = at + new Vector3(0f, 0.1f, 0f);
                car.Rotation = turn;
                break;
            default:
                eye!.SceneObject.Position = at;
                eye.SceneObject.LookAt(at + heading * 60f + new Vector3(0f, -35f, 0f));
                break;
        }
    }

    private static (Vector3 At, Vector3 Heading) AlongPath(Vector3[] path, float t)
    {
        float total = 0f;
        for (int i = 1; i < path.Length; i++) total += Vector3.Distance(path[i - 1], path[i]);
        float s = Math.Clamp(t, 0f, 1f) * total;
        for (int i = 1; i < path.Length; i++)
        {
            float leg = Vector3.Distance(path[i - 1], path[i]);
            var dir = Vector3.Normalize(path[i] - path[i - 1]);
            if (s <= leg || i == path.Length - 1) return (path[i - 1] + dir * MathF.Min(s, leg), dir);
            s -= leg;
        }
        return (path[0], Vector3.UnitZ);
    }

    /// <summary>2,000 coloured boxes, all in front of the camera: a 50 × 40 wall of them.</summary>
    private static void Cubes(Platform.Scenes.Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = new Vector3(0, 20, -38);
        camera.LookAt(new Vector3(0, 20, 0));
        camera.Add<Camera>();
        scene.CreateObject("Sun").Add<Light>().SceneObject.EulerAngles = new Vector3(40, 30, 0);
        for (int x = 0; x < 50; x++)
            for (int y = 0; y < 40; y++)
            {
                var box = scene.CreateObject($"Box {x},{y}");
                // Subtracting 24.5 centres the 50 columns on x = 0, from -31.85 to 31.85. Rows run
                // from y = 0.5 to 39.5, around the camera's height of 20. The remainder staggers
                // depth from 0 to 4: box 1,2 gives 13 % 5 = 3.
                box.Position = new Vector3((x - 24.5f) * 1.3f, y * 1.0f + 0.5f, (x * 7 + y * 3) % 5);
                box.EulerAngles = new Vector3(0, (x * 13 + y * 29) % 90, 0);
                box.LocalScale = new Vector3(0.8f);
                // Red grows with the column and green with the row, while blue alternates between
                // 0.5 and 1 like a chequerboard.
                var color = new Platform.Rendering.Color(x / 50f, y / 40f, 0.5f + 0.5f * ((x + y) % 2));
                box.Add<MeshRenderer>(r => r.Material = new Platform.Rendering.Material("Box", color));
            }
    }

    private static void RunOnVirtualDisplay()
    {
        using var xvfb = XvfbServer.TryStart(out var reason, 1920, 1080);
        if (xvfb is null)
        {
            Console.WriteLine($"render: not measured ({reason})");
            return;
        }
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        start.ArgumentList.Add("render");
        start.Environment["DISPLAY"] = xvfb.Display;
        start.Environment[ChildVariable] = "1";
        using var child = Process.Start(start)!;
        child.WaitForExit();
    }
}
