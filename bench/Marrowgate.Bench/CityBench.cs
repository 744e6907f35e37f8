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
            // The first seconds, as before: much of the city's code still runs unoptimised here.
            double early = Measure.MedianMs(() => engine.Step(Frame), samples: 600, warmup: 60, warmupSeconds: 1);
            double frame = SettledMedianMs(engine);

            var before = Snapshot(folder);
            for (int i = 0; i < 600; i++) engine.Step(Frame);
            var after = Snapshot(folder);
            int written = after.Count(kv => !before.TryGetValue(kv.Key, out var old) || old != kv.Value);

            Measure.Print("city.frame", frame, "ms");
            Measure.Print("city.frame_early", early, "ms");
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

    /// <summary>
    /// The median frame once the runtime has recompiled the city's hot code. It does so on a
    /// background thread after a quiet spell; a tight loop of frames on a busy machine starves it,
    /// and then measures code a player's game runs only in its first seconds (a windowed game
    /// waits for the display between frames, which gives it the time). So: short bursts of frames
    /// with pauses between, until the bursts' medians stop falling, then the measured run.
    /// </summary>
    private static double SettledMedianMs(Engine engine)
    {
        double best = double.MaxValue;
        int flat = 0;
        var burst = new double[120];
        // The recompiling takes a few bursts to start: the first ones stay flat and high.
        for (int round = 0; round < 40 && (round < 12 || flat < 3); round++)
        {
            Thread.Sleep(150);
            for (int i = 0; i < burst.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Step(Frame);
                burst[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(burst);
            double median = burst[burst.Length / 2];
            // Settled after three bursts in a row that beat the best so far by less than 3%.
            flat = median > best * 0.97 ? flat + 1 : 0;
            best = Math.Min(best, median);
        }
        return Measure.MedianMs(() => engine.Step(Frame), samples: 600, warmup: 0);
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
