using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>The side scenes reached from the city: the gym, the ranch and the garden. Each has a way back and a plain pause screen.</summary>
public static class SideScenes
{
    public const string Gym = "ToGym", Horse = "ToHorse", Garden = "ToGarden";

    [GameScene(Gym)]
    public static void BuildGym(Scene scene)
    {
        // The sun through the high windows falls on the mirror wall the hero faces as he comes in.
        var boxes = Common(scene, "The gym", null, null, sunYaw: 160f);
        global::Marrowgate.Game.Scenes.Gym.GymHall.Build(scene, boxes);
        Finish(scene, boxes, "Gym");
        Scenes.Gym.GymContent.Build(scene);
    }

    [GameScene(Horse)]
    public static void BuildHorse(Scene scene)
    {
        var boxes = Common(scene, "The ranch", new Color(0.45f, 0.62f, 0.3f), null);
        Ranch.RanchYard.Build(scene, boxes);
        Finish(scene, boxes, "Ranch");
        Scenes.Ranch.RanchContent.Build(scene);
    }

    [GameScene(Garden)]
    public static void BuildGarden(Scene scene)
    {
        var boxes = Common(scene, "The garden", new Color(0.36f, 0.58f, 0.3f), null);
        var hedge = new Color(0.18f, 0.4f, 0.2f);
        // Hedges close three sides; the +z side has none.
        boxes.Add(new Vector3(0, 0.8f, -12), new Vector3(26, 1.6f, 1.2f), hedge, "building");
        boxes.Add(new Vector3(-12.5f, 0.8f, 0), new Vector3(1.2f, 1.6f, 24), hedge, "building");
        boxes.Add(new Vector3(12.5f, 0.8f, 0), new Vector3(1.2f, 1.6f, 24), hedge, "building");
        Color[] flowers = [new(0.95f, 0.35f, 0.45f), new(0.98f, 0.85f, 0.3f), new(0.65f, 0.4f, 0.9f)];
        // Nine beds from x = -8 to 8, 2 apart and 1.4 wide, leave gaps of 0.6. The modulo must
        // match the number of colours.
        for (int i = 0; i < 9; i++)
            boxes.Add(new Vector3(-8 + i * 2, 0.2f, -7), new Vector3(1.4f, 0.4f, 1.4f), flowers[i % 3]);
        boxes.Add(new Vector3(6, 0.3f, 3), new Vector3(4, 0.6f, 4), new Color(0.3f, 0.55f, 0.85f));
        Finish(scene, boxes, "Garden");
    }

    /// <summary>Sun, position store and a 30 m yard of <paramref name="ground"/> (none when the scene lays its own floor).</summary>
    private static StaticBoxes Common(Scene scene, string title, Color? ground, Color? walls, float sunYaw = -35f)
    {
        Kit.Sun(scene, yaw: sunYaw);
        Kit.PositionStore(scene);
        var boxes = new StaticBoxes();
        if (ground is { } g) boxes.Add(new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 30), g, "Ground");
        if (walls is { } w)
        {
            boxes.Add(new Vector3(0, 2.5f, -10), new Vector3(20, 5, 0.3f), w, "building");
            boxes.Add(new Vector3(-10, 2.5f, 0), new Vector3(0.3f, 5, 20), w, "building");
            boxes.Add(new Vector3(10, 2.5f, 0), new Vector3(0.3f, 5, 20), w, "building");
        }
        _ = title;
        return boxes;
    }

    private static void Finish(Scene scene, StaticBoxes boxes, string place)
    {
        boxes.Emit(scene, place);
        var hero = Kit.Hero(scene, new Vector3(0f, 0.05f, 6f), 180f, cameraFar: 200f);
        Kit.Controls(scene, hero);
        var exit = scene.CreateObject("ExitToCity");
        exit.Add<ExitToCity>();
        var hud = Kit.Canvas(scene, place + " HUD");
        hud.Add<PointerPanel>(p => p.Modal = false);   // its way back is a button to click
        Kit.Label(hud, "Title", place, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(400, 50), 36, TextAlignment.MiddleCenter, Kit.Accent);
        var back = Kit.Button(hud, "Back Button", "Back to the city", new Vector2(0f, 1f), new Vector2(16, -16), new Vector2(240, 52),
            Kit.PanelDark, Kit.Calls(exit, nameof(ExitToCity), nameof(ExitToCity.GoTo)), 22);
        // Its key too (Enter): not from under the pause screen, which leaves sound and time stopped.
        ConfirmKey.On(back, k => k.whileRunning = true);
        ScreensKit.PlainPause(scene, hero.Camera);
    }
}
