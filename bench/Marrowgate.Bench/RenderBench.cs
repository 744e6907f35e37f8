/*
 * Measures how fast two scenes are drawn, the demo scene and a wall of boxes, and prints the
 * instance count beside each rate. Run opens one window and one renderer for both, while
 * FramesPerSecond builds a fresh engine and data folder for each scene. When a display is missing,
 * Run measures nothing itself: RunOnVirtualDisplay starts the same program with the "render"
 * argument and waits while that child prints the figures.
 */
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
        try
        {
            // Disposed when the try block ends, before the finally closes the window, so the
            // renderer is released while its window still exists.
            using var renderer = new RaylibRenderer();
            var ui = new UiPainter();
            // The out variable is filled by this call and printed by the next, so the two lines
            // must keep their order.
            Measure.Print("render.demo_fps", FramesPerSecond(renderer, ui, DemoScene.Build, out int demoInstances), "fps", "0.0");
            Measure.Print("render.demo_instances", demoInstances, "instances", "0");
            Measure.Print("render.cubes_2000_fps", FramesPerSecond(renderer, ui, Cubes, out int cubeInstances), "fps", "0.0");
            Measure.Print("render.cubes_2000_instances", cubeInstances, "instances", "0");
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
        using var xvfb = XvfbServer.TryStart(out var reason);
        if (xvfb is null)
        {
            Console.WriteLine($"render: not measured ({reason})");
            return;
        }
        var self = Environment.ProcessPath!;
        // Without the shell, the child can be given its own environment variables and writes to
        // this console.
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        // Under "dotnet x.dll" the process path is the dotnet host, which needs the assembly's
        // path ahead of the program's own arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        start.ArgumentList.Add("render");
        start.Environment["DISPLAY"] = xvfb.Display;
        start.Environment[ChildVariable] = "1";
        using var child = Process.Start(start)!;
        // Waiting here keeps the virtual display up until the child has finished, since xvfb is
        // disposed on return.
        child.WaitForExit();
    }
}
