/*
 * Composes a complete menu scene: camera, sun, a row of random towers, the MenuScript the buttons
 * call, the swipe-kit menu and the rating canvas. Build runs top to bottom, and the menu's
 * closures later find BlurOnOff, MenuScript and the frame counter by searching, so these need no
 * wiring here. DeveloperKeys is public and can be called repeatedly, since it stops when its
 * object already exists.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.UI;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes.Menu;

/// <summary>The main menu on the swipe kit over a small skyline, with the rating panel and the developer keys.</summary>
public static class MenuKitPreview
{
    public const string Name = "MenuKitPreview";

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = new Vector3(0f, 6f, -24f);
        camera.LookAt(new Vector3(0f, 8f, 20f));
        camera.Add<Camera>(c => { c.Background = new Color(0.45f, 0.55f, 0.78f); c.FarClip = 400f; });
        // The effect starts disabled; the menu's "Motion blur" switch reaches it through the
        // BlurOnOff beside it.
        camera.Add<MotionBlur>(b => b.Enabled = false);
        camera.Add<BlurOnOff>();

        var sun = scene.CreateObject("Sun");
        sun.EulerAngles = new Vector3(40f, -35f, 0f);
        sun.Add<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.93f, 0.82f); });
        Skyline(scene);

        var menu = scene.CreateObject("MenuScript");
        menu.Add<MenuScript>(m => m.MainCamera = camera);

        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        MainMenuKit.Build(scene, canvas);
        canvas.Add<PanelRateCall>();

        RatingCanvas.Build(scene);
        DeveloperKeys(scene);
    }

    /// <summary>F9, F5 and the frame counter on one object kept across loads (once).</summary>
    public static void DeveloperKeys(Scene scene)
    {
        // TakeScreenshot stands for the whole set: the object survives loads, so a second visit to
        // the scene must not create another one.
        if (scene.Engine.FindFirst<TakeScreenshot>() is not null) return;
        var keys = scene.CreateObject("DeveloperKeys");
        keys.Add<TakeScreenshot>();
        keys.Add<FullScreenOption>();
        keys.Add<FPSdisplay>(f => f.Enabled = false);
        keys.KeepAcrossLoads();
    }

    private static void Skyline(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Position = new Vector3(0f, -0.05f, 60f);
        ground.LocalScale = new Vector3(300f, 0.1f, 300f);
        ground.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material("Ground", new Color(0.3f, 0.34f, 0.3f)); });
        // The fixed seed repeats the same skyline on each run. An extra draw inside the loop would
        // shift the values of the towers after it.
        var random = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            var tower = scene.CreateObject("Tower" + i);
            // Heights run from 8 to just under 44, and placing the centre at h / 2 keeps the base
            // at y = 0.
            float h = 8f + (float)random.NextDouble() * 36f;
            tower.Position = new Vector3(-90f + i * 4.6f, h / 2f, 40f + (float)random.NextDouble() * 50f);
            tower.LocalScale = new Vector3(3.5f + (float)random.NextDouble() * 2f, h, 4f);
            // A grey from 0.45 to 0.75; the blue factor of 1.05 keeps the result below 1.
            float g = 0.45f + (float)random.NextDouble() * 0.3f;
            tower.Add<MeshRenderer>(r => { r.Mesh = MeshKind.Box; r.Material = new Material("Tower", new Color(g, g * 0.95f, g * 1.05f)); });
        }
    }
}
