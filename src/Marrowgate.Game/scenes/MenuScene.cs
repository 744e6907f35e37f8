using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.Scenes.Menu;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>
/// "ToMenu": the swipe menu (play, garage, rewards, settings) over the home skyline. A short
/// flight over the rooftops comes first; at its end the still camera and the menu take over.
/// </summary>
public static class MenuScene
{
    public const string Name = "ToMenu";

    /// <summary>Seconds of the intro flight (the menu shows after it).</summary>
    public const float FlightSeconds = 2.5f;

    public static readonly Vector3 CameraAt = new(0f, 6f, -30f);
    public static readonly Vector3 CameraLooksAt = new(0f, 14f, 40f);

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        Kit.Sun(scene, 30f, -60f);
        Kit.PositionStore(scene);
        var background = new Color(0.98f, 0.62f, 0.42f);

        // The still camera the menu sits over; on at the end of the flight.
        var still = scene.CreateObject("Menu Camera");
        still.Tag = Camera.MainCameraTag;
        still.Position = CameraAt;
        still.LookAt(CameraLooksAt);
        still.Add<Camera>(c => { c.Background = background; c.FarClip = 400f; });
        still.Add<MotionBlur>(b => b.Enabled = false);
        still.Add<BlurOnOff>();
        still.SetActive(false);

        // The intro flight: in from high over the skyline, down to the still camera's place.
        var flight = scene.CreateObject("Main Camera");
        flight.Tag = Camera.MainCameraTag;
        flight.Add<Camera>(c => { c.Background = background; c.FarClip = 400f; c.Depth = 1f; });
        var ending = flight.Add<CamAnimScript>();
        flight.Add<CameraFlight>(f =>
        {
            f.seconds = FlightSeconds;
            f.points = [new(-70f, 48f, 10f), new(-30f, 26f, -40f), CameraAt];
            f.lookAt = [new(20f, 10f, 70f), new(0f, 16f, 50f), CameraLooksAt];
            f.OnFinished.Bindings.Add(new OperationBinding(flight, nameof(CamAnimScript), nameof(CamAnimScript.StopAnim)));
        });
        _ = ending;

        var boxes = new StaticBoxes();
        boxes.Add(new Vector3(0, -0.5f, 60), new Vector3(400, 1, 200), new Color(0.2f, 0.22f, 0.26f));
        Color[] walls = [new(0.32f, 0.3f, 0.42f), new(0.42f, 0.34f, 0.4f), new(0.26f, 0.3f, 0.38f)];
        var rng = new Random(5);
        for (int i = 0; i < 28; i++)
        {
            float h = 12f + rng.Next(0, 50);
            boxes.Add(new Vector3(-140 + i * 10.5f, h / 2f, 60 + rng.Next(0, 40)), new Vector3(9, h, 9), walls[i % 3]);
        }
        boxes.Emit(scene, "Skyline");

        // A still hero beside the menu.
        var hero = scene.CreateObject("Player");
        hero.Tag = "Player";
        hero.Position = new Vector3(-7f, 0f, -14f);
        hero.EulerAngles = new Vector3(0f, 200f, 0f);
        hero.CreateChild("Durid Low (1)").Add<Figure>(f => { f.Pose = FigurePose.Idle; f.Shirt = new Color(0.12f, 0.42f, 0.78f); });

        // The menu canvas is what the menu behaviour hides until the flight ends.
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        scene.CreateObject("MenuScript").Add<MenuScript>(m => { m.MainCanvas = canvas; m.MainCamera = flight; m.Camera = still; });
        MainMenuKit.Build(scene, canvas);
        canvas.Add<PanelRateCall>();

        // Started here directly (not through the splash): the kept pieces are made here once.
        if (CanvasPanelRate.Instance is null) RatingCanvas.Build(scene);
        MenuKitPreview.DeveloperKeys(scene);
    }
}
