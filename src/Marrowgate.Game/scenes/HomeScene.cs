using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Game.UI;
using Marrowgate.Packages.Decoration;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>"ToHome": the hero's flat (a messy room he can tidy) and the front door out to the city.</summary>
public static class HomeScene
{
    public const string Name = "ToHome";

    /// <summary>Centre of the front doorway's volume: walk here to leave for the city.</summary>
    public static readonly Vector3 DoorwayCenter = new(0f, 1.2f, 9.2f);

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        Kit.Sun(scene, 55f, 20f);
        Kit.PositionStore(scene);
        var boxes = new StaticBoxes();
        var floor = new Color(0.62f, 0.48f, 0.34f);
        var wall = new Color(0.88f, 0.84f, 0.74f);
        var trim = new Color(0.35f, 0.28f, 0.22f);
        boxes.Add(new Vector3(0, -0.1f, 0), new Vector3(14, 0.2f, 18), floor, "Ground");
        boxes.Add(new Vector3(0, -0.12f, 16), new Vector3(40, 0.2f, 14), new Color(0.34f, 0.52f, 0.3f), "Ground");
        boxes.Add(new Vector3(0, -0.08f, 15), new Vector3(3, 0.2f, 12), new Color(0.62f, 0.6f, 0.56f), "Street");
        // Walls, with a gap for the door in the front (+z) wall.
        boxes.Add(new Vector3(-7, 1.6f, 0), new Vector3(0.3f, 3.2f, 18), wall, "building");
        boxes.Add(new Vector3(7, 1.6f, 0), new Vector3(0.3f, 3.2f, 18), wall, "building");
        boxes.Add(new Vector3(0, 1.6f, -9), new Vector3(14, 3.2f, 0.3f), wall, "building");
        boxes.Add(new Vector3(-4.3f, 1.6f, 9), new Vector3(5.4f, 3.2f, 0.3f), wall, "building");
        boxes.Add(new Vector3(4.3f, 1.6f, 9), new Vector3(5.4f, 3.2f, 0.3f), wall, "building");
        boxes.Add(new Vector3(0, 2.9f, 9), new Vector3(3.2f, 0.6f, 0.3f), wall);
        boxes.Add(new Vector3(0, 3.25f, 0), new Vector3(14.6f, 0.1f, 18.6f), trim);
        // Furniture: bed, table, sofa, shelf.
        boxes.Add(new Vector3(-4.8f, 0.35f, -6.2f), new Vector3(2.6f, 0.7f, 4f), new Color(0.3f, 0.42f, 0.7f), "destructibleProp");
        boxes.Add(new Vector3(3.5f, 0.4f, -2f), new Vector3(2.2f, 0.8f, 1.2f), trim, "destructibleProp");
        boxes.Add(new Vector3(4.6f, 0.45f, 4.5f), new Vector3(1.4f, 0.9f, 3.4f), new Color(0.6f, 0.25f, 0.22f), "destructibleProp");
        boxes.Add(new Vector3(-6.4f, 1.2f, 2f), new Vector3(0.8f, 2.4f, 3f), trim, "destructibleProp");
        var signs = scene.CreateObject("Signs");
        Kit.Sign(signs, boxes, "To the city", new Vector3(2.6f, 0f, 11f), new Color(0.2f, 0.55f, 0.9f));
        boxes.Emit(scene, "House");

        var hero = Kit.Hero(scene, new Vector3(0f, 0.05f, -2f), 0f, cameraFar: 200f);
        Kit.Controls(scene, hero);

        // The clutter the decoration kit tidies away.
        var room = scene.CreateObject("Messy Room");
        room.Add<InteriorDisplay>();
        var rng = new Random(11);
        Color[] junk = [new(0.9f, 0.3f, 0.3f), new(0.95f, 0.85f, 0.3f), new(0.3f, 0.75f, 0.45f), new(0.85f, 0.85f, 0.9f)];
        for (int i = 0; i < 12; i++)
        {
            var item = room.CreateChild($"Clutter {i + 1}");
            item.Position = new Vector3(rng.Next(-55, 55) / 10f, 0.15f, rng.Next(-70, 60) / 10f);
            item.EulerAngles = new Vector3(0, rng.Next(0, 360), 0);
            item.LocalScale = new Vector3(0.3f + rng.Next(0, 4) / 10f, 0.2f + rng.Next(0, 3) / 10f, 0.3f + rng.Next(0, 4) / 10f);
            item.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material("Clutter", junk[i % junk.Length]); });
        }
        var cleaner = scene.CreateObject("CleanUpAll");
        cleaner.Add<CleanUpAll>();

        var effect = ScreensKit.Fade(scene, "Heading into the city...");
        Kit.Doorway(scene, "Front Door", DoorwayCenter, new Vector3(3f, 2.4f, 1.2f), "ToHome", hero.Player,
            d => d.Add<LoadCity>(l => { l.player = hero.Player; l.effect = effect; }));

        var hud = Kit.Canvas(scene, "Home HUD");
        hud.Add<PointerPanel>(p => p.Modal = false);   // "Tidy up the room" is a button to click
        Kit.Label(hud, "Hint", "Walk out of the front door to reach the city", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(700, 36), 22, TextAlignment.MiddleCenter);
        Kit.WithAction(Kit.Button(hud, "Tidy Button", "Tidy up the room", new Vector2(0f, 1f), new Vector2(16, -16), new Vector2(220, 50),
            new Color(0.2f, 0.55f, 0.45f), Kit.Calls(cleaner, nameof(CleanUpAll), nameof(CleanUpAll.CleanupScene)), 22), Platform.Input.ActionMap.Confirm);
        ScreensKit.PlainPause(scene, hero.Camera);
        IntroFlight(scene, hud, hero);
    }

    /// <summary>Seconds of the flight round the house that opens the scene.</summary>
    public const float FlightSeconds = 4f;

    /// <summary>The intro: a flight round the house, the HUD and pause control hidden until it ends.</summary>
    private static void IntroFlight(Scene scene, SceneObject hud, HeroRig hero)
    {
        var cam = scene.CreateObject("Home Intro Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Add<Camera>(c => { c.Depth = 2f; c.FarClip = 200f; c.Background = hero.Camera.Get<Camera>()!.Background; });
        cam.Add<CamAnimScript>();
        var centre = new Vector3(0f, 1.5f, 0f);
        cam.Add<CameraFlight>(f =>
        {
            f.seconds = FlightSeconds;
            f.points = [new(0f, 9f, 26f), new(22f, 10f, 6f), new(14f, 9f, -20f), new(-16f, 9f, -18f), new(-20f, 8f, 8f), hero.Camera.Position];
            f.lookAt = [centre, centre, centre, centre, centre, hero.Player.Position + new Vector3(0f, 1.5f, 0f)];
            f.OnFinished.Bindings.Add(new OperationBinding(cam, nameof(CamAnimScript), nameof(CamAnimScript.StopHomeAnim)));
        });
        cam.SetActive(false);
        var pauseButton = scene.Roots.FirstOrDefault(r => r.Name == "Pause Button Canvas");
        scene.CreateObject("HomeAnimationScript").Add<HomeAnimationScript>(h => { h.MainCanvas1 = hud; h.MainMenu = pauseButton; h.AnimCam = cam; });
    }
}
