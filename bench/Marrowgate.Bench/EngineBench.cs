/*
 * Measures what the engine itself costs, apart from game content, and prints each figure through
 * Measure. Run fills one engine's scene with Count tickers and times its frame, then times the
 * same additions as a plain loop. Two short-lived engines with an empty scene give the bare frame
 * and the frame with input. The first engine stays alive throughout because the store figures use
 * its Store, and FindTag then builds an engine of its own in the same temporary folder.
 */
using Marrowgate.Platform.Core;

namespace Marrowgate.Bench;

internal static class EngineBench
{
    private const int Count = 10_000;

    private sealed class Ticker : Behaviour
    {
        public float Total;
        protected internal override void OnUpdate() => Total += Time.Delta;
    }

    /// <summary>
    /// The baseline for Ticker: the same addition, but called directly from a list with the clock
    /// passed in, so no engine dispatch is involved.
    /// </summary>
    private sealed class PlainTicker
    {
        public float Total;
        public void Tick(Platform.Timing.GameClock clock) => Total += clock.Delta;
    }

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, Seed = 1 });
            engine.Scenes.Register("Bench", scene =>
            {
                for (int i = 0; i < Count; i++) scene.CreateObject($"ticker {i}").Add<Ticker>();
            });
            engine.Scenes.LoadNow("Bench");
            engine.Step(1f / 60f);

            double frame = Measure.MedianMs(() => engine.Step(1f / 60f), samples: 1000, warmup: 200, warmupSeconds: 1);
            // The counter covers the calling thread only, so allocations on other threads would
            // not show. Dividing by the 600 frames gives an average: 6,000 bytes in all would
            // print as 10.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) engine.Step(1f / 60f);
            double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 600.0;

            var plain = new List<PlainTicker>(Count);
            for (int i = 0; i < Count; i++) plain.Add(new PlainTicker());
            double raw = Measure.MedianMs(() =>
            {
                var clock = engine.Clock;
                foreach (var p in plain) p.Tick(clock);
            }, samples: 1000, warmup: 200, warmupSeconds: 1);

            double empty;
            using (var bare = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, InMemoryStore = true, Seed = 1 }))
            {
                bare.Scenes.Register("Empty", _ => { });
                bare.Scenes.LoadNow("Empty");
                empty = Measure.MedianMs(() => bare.Step(1f / 60f), samples: 1000, warmup: 200, warmupSeconds: 1);
            }

            // A key tap and a click every frame: the queue that gives each press a frame of its own.
            double tapped, tapBytes;
            using (var bare = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, InMemoryStore = true, Seed = 1 }))
            {
                bare.Scenes.Register("Empty", _ => { });
                bare.Scenes.LoadNow("Empty");
                var script = new Platform.Input.ScriptedInput();
                bare.Input.Source = script;
                // Both presses are queued before the step, so each measured frame starts with new
                // input waiting. The median and the allocation count share this function and so
                // cover the same work.
                void Tap()
                {
                    script.Press(Platform.Input.Key.E).Press(Platform.Input.MouseButton.Left);
                    bare.Step(1f / 60f);
                }
                tapped = Measure.MedianMs(Tap, samples: 1000, warmup: 200, warmupSeconds: 1);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 600; i++) Tap();
                tapBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
            }

            Measure.Print("engine.frame_10k_behaviours", frame, "ms");
            Measure.Print("engine.frame_taps_queued", tapped, "ms");
            Measure.Print("engine.frame_taps_allocations", tapBytes, "bytes", "0");
            Measure.Print("engine.frame_empty", empty, "ms");
            Measure.Print("engine.frame_allocations", bytesPerFrame, "bytes", "0");
            Measure.Print("engine.raw_loop_10k", raw, "ms");
            // Both medians cover 10,000 additions, so the ratio is the price of going through the
            // engine: 0.30 ms against 0.05 ms would print 6.00.
            Measure.Print("engine.dispatch_overhead", frame / raw, "x", "0.00");

            engine.Store.SetInt("money", 100);
            engine.Store.Flush();
            // Taken after the first flush, so the write that stores the new value is left out and
            // only writes from the 1,000 unchanged rounds are printed.
            int afterFirst = engine.Store.WriteCount;
            for (int i = 0; i < 1000; i++)
            {
                engine.Store.SetInt("money", 100); // the game writes every frame; unchanged values cost nothing
                engine.Step(1f / 60f);
                engine.Store.Flush();
            }
            Measure.Print("store.idle_flush_writes", engine.Store.WriteCount - afterFirst, "writes", "0");

            int money = 0;
            for (int k = 0; k < 27; k++) engine.Store.SetInt($"key{k}", k);
            double changed = Measure.MedianMs(() =>
            {
                // Counting up makes the value differ from the stored one on each run, so no flush
                // finds the store unchanged.
                engine.Store.SetInt("money", ++money);
                engine.Store.Flush();
            }, samples: 200, warmup: 10);
            Measure.Print("store.flush_changed", changed, "ms");

            FindTag(folder.FullName);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // One tag find over 20,000 objects that matches none: the whole walk, as a mission's
    // per-frame enemy count costs when the city has none left.
    private static void FindTag(string folder)
    {
        using var engine = new Engine(new EngineOptions { DataFolder = folder, LogToFile = false, InMemoryStore = true, Seed = 1 });
        engine.Scenes.Register("Finds", scene =>
        {
            // Each block is a chain ten levels deep: 1 block, 9 leaves on each of 10 levels and 9
            // links make 100 objects, so 200 blocks make 20,000.
            for (int r = 0; r < 200; r++)
            {
                var link = scene.CreateObject($"block {r}");
                for (int d = 0; d < 10; d++)
                {
                    for (int leaf = 0; leaf < 9; leaf++) link.CreateChild($"leaf {leaf}");
                    if (d < 9) link = link.CreateChild("link");
                }
            }
        });
        engine.Scenes.LoadNow("Finds");
        engine.Step(1f / 60f);
        // One search outside the count keeps first-call allocations out of the figure, which
        // covers a single repeat search.
        engine.FindWithTag("SpecialEnemy");
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.FindWithTag("SpecialEnemy");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = Measure.MedianMs(() => engine.FindWithTag("SpecialEnemy"), samples: 200, warmup: 20, warmupSeconds: 0.5);
        Measure.Print("engine.find_tag_alloc", bytes, "B", "0");
        Measure.Print("engine.find_tag_20k", ms, "ms");
    }
}
