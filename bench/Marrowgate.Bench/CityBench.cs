using System.Diagnostics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;

namespace Marrowgate.Bench;

/// <summary>The city scene headless: frame cost, load time, memory, and files written while nothing happens.</summary>
internal static class CityBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-city-").FullName;
        try
        {
            var loads = new double[5];
            double first = 0;
            for (int i = 0; i < loads.Length; i++)
            {
                loads[i] = LoadMs(folder);
                if (i == 0) first = loads[i];
            }
            Array.Sort(loads);

            using var engine = NewEngine(folder);
            engine.Scenes.LoadNow("City");
            for (int i = 0; i < 120; i++) engine.Step(Frame);
            double frame = Measure.MedianMs(() => engine.Step(Frame), samples: 600, warmup: 60, warmupSeconds: 1);

            var before = Snapshot(folder);
            for (int i = 0; i < 600; i++) engine.Step(Frame);
            var after = Snapshot(folder);
            int written = after.Count(kv => !before.TryGetValue(kv.Key, out var old) || old != kv.Value);

            Measure.Print("city.frame", frame, "ms");
            Measure.Print("city.load", loads[loads.Length / 2], "ms", "0.0");
            Measure.Print("city.load_first", first, "ms", "0.0");
            Measure.Print("city.peak_memory", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), "MB", "0");
            Measure.Print("city.idle_writes", written, "files", "0");
        }
        finally
        {
            SaveSystem.instance = null;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Engine NewEngine(string folder)
    {
        SaveSystem.instance = null;
        var engine = new Engine(new EngineOptions { DataFolder = folder, Seed = 1 });
        GameScenes.RegisterAll(engine);
        return engine;
    }

    /// <summary>From the request (during a frame of the menu) to the end of the city's first frame.</summary>
    private static double LoadMs(string folder)
    {
        using var engine = NewEngine(folder);
        engine.Scenes.LoadNow("ToMenu");
        engine.Step(Frame);
        long t0 = Stopwatch.GetTimestamp();
        engine.Scenes.Load("City");
        engine.Step(Frame); // the load happens at the end of this frame
        engine.Step(Frame); // the city's first frame
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (engine.Scenes.ActiveScene?.Name != "City") throw new InvalidOperationException("the city did not load");
        return ms;
    }

    private static Dictionary<string, (long, DateTime)> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));
}
