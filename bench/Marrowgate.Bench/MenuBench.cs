/*
 * Steps the menu preview scene without a window, feeding it pointer positions by hand, and times
 * frames at rest and during repeated swipes. Two further engines then give allocation per frame:
 * one with the menu's own parts and no skyline, one with an empty scene as the baseline. They are
 * warmed up for 300 frames and averaged by the same helper. Idle time has to be taken before the
 * swipes, because these move the menu and leave the pointer elsewhere.
 */
using System.Numerics;
using Marrowgate.Game.Scenes.Menu;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;

namespace Marrowgate.Bench;

/// <summary>The main menu on the swipe kit, headless: a frame idle and during swipes, and what a frame allocates.</summary>
internal static class MenuBench
{
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-menu-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, InMemoryStore = true, Seed = 1 });
            // Stored before the scene is loaded, and again in the second engine below, so both
            // menus are built from the same saved value.
            engine.Store.SetInt("RateQG", 1);
            engine.Scenes.Register(MenuKitPreview.Name, MenuKitPreview.Build);
            engine.Scenes.LoadNow(MenuKitPreview.Name);
            // The pointer rests over the screen without being pressed, so idle frames include the
            // UI's hit test.
            engine.Ui.SetPointer(new Vector2(640, 300), false);
            for (int i = 0; i < 30; i++) engine.Step(Dt);
            var manager = engine.FindFirst<MMK_Manager>() ?? throw new InvalidOperationException("no menu");

            double idle = Measure.MedianMs(() => engine.Step(Dt), samples: 2000, warmup: 300, warmupSeconds: 1) * 1000.0;
            // A swipe every 40 frames: press, drag a fifth of the screen over 10 frames, release, slide; left then right.
            int frame = 0;
            // One frame of the 40-frame cycle. The counter lives outside and runs on through the
            // warm-up, so sampling may begin at any phase, but 4,000 samples cover exactly 100
            // cycles and weigh each phase equally.
            void SwipeFrame()
            {
                // Frame 45 gives phase 5 of swipe 1, so the direction is +1 and the pointer is
                // pressed at 640 + 26 × 5 = 770.
                int phase = frame % 40, swipe = frame / 40;
                float dir = swipe % 2 == 0 ? -1f : 1f;
                // Phases 0 to 10 hold the pointer down and end 260 from the start. The other 29
                // release it at that same spot, so the release adds no movement of its own.
                if (phase <= 10) engine.Ui.SetPointer(new Vector2(640 + dir * 26f * phase, 300), true);
                else engine.Ui.SetPointer(new Vector2(640 + dir * 260f, 300), false);
                engine.Step(Dt);
                frame++;
            }
            double swipeUs = Measure.MedianMs(SwipeFrame, samples: 4000, warmup: 400, warmupSeconds: 1) * 1000.0;
            // A negative number here makes the swipe timing void, so the run stops before any
            // figure is printed.
            if (manager.vCurrentNbr < 0) throw new InvalidOperationException("the menu went idle");

            // Allocation of the menu alone (kit, rating canvas, developer keys, a camera): the skyline behind
            // it is scene content measured elsewhere.
            double idleBytes, idleNoPointerBytes, emptyBytes;
            using (var menu = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, InMemoryStore = true, Seed = 1 }))
            {
                menu.Store.SetInt("RateQG", 1);
                menu.Scenes.Register("MenuOnly", scene =>
                {
                    var cam = scene.CreateObject("Main Camera");
                    cam.Tag = Platform.Rendering.Camera.MainCameraTag;
                    cam.Add<Platform.Rendering.Camera>();
                    var canvas = scene.CreateObject("Canvas");
                    canvas.Add<Platform.UI.Canvas>();
                    MainMenuKit.Build(scene, canvas);
                    RatingCanvas.Build(scene);
                    MenuKitPreview.DeveloperKeys(scene);
                });
                menu.Scenes.LoadNow("MenuOnly");
                menu.Ui.SetPointer(new Vector2(640, 300), false);
                // Five seconds of game time, to get start-up allocations out of the way before
                // counting.
                for (int i = 0; i < 300; i++) menu.Step(Dt);
                idleBytes = BytesPerFrame(menu, 600);
                menu.Ui.ClearPointer();
                // One uncounted frame, so the change from pointer to no pointer does not enter the
                // average.
                menu.Step(Dt);
                idleNoPointerBytes = BytesPerFrame(menu, 600);
            }

            using (var bare = new Engine(new EngineOptions { DataFolder = folder.FullName, LogToFile = false, InMemoryStore = true, Seed = 1 }))
            {
                bare.Scenes.Register("Empty", _ => { });
                bare.Scenes.LoadNow("Empty");
                // The pointer is placed as in the menu engine, which makes this the baseline for
                // the idle figure with a pointer.
                bare.Ui.SetPointer(new Vector2(640, 300), false);
                for (int i = 0; i < 300; i++) bare.Step(Dt);
                emptyBytes = BytesPerFrame(bare, 600);
            }

            Measure.Print("menu.frame_idle", idle, "µs", "0.0");
            Measure.Print("menu.frame_swipe", swipeUs, "µs", "0.0");
            Measure.Print("menu.swipe_vs_idle", swipeUs / idle, "ratio", "0.00");
            Measure.Print("menu.alloc_idle", idleBytes, "B/frame", "0");
            Measure.Print("menu.alloc_empty_scene", emptyBytes, "B/frame", "0");
            // Without a pointer the UI runs no hit test over the canvases.
            Measure.Print("menu.alloc_idle_no_pointer", idleNoPointerBytes, "B/frame", "0");
        }
        finally
        {
            // The results are already printed by now, so a folder that cannot be removed is left
            // behind rather than failing the run.
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// A mean, not a median: a single allocation of 6,000 bytes in 600 frames shows as 10 bytes per
    /// frame. Work on other threads is not counted.
    /// </summary>
    private static double BytesPerFrame(Engine engine, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Step(Dt);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
