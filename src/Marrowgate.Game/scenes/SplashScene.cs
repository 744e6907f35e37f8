using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>Build index 0: the title card for four seconds, then the main menu.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>(c => c.Background = new Color(0.06f, 0.07f, 0.1f));
        Kit.PositionStore(scene);

        // Holds the publisher's service objects; switched on when the splash ends.
        var ads = AdsPkg.Build(scene);
        ads.SetActive(false);
        scene.CreateObject("Splashscene").Add<Splashscene>(s => s.AdsPkg = ads);

        var canvas = Kit.Canvas(scene, "Splash Canvas");
        var back = Kit.Fill(canvas, "Backdrop");
        back.Add<Image>(i => { i.Color = new Color(0.06f, 0.07f, 0.1f); i.RaycastTarget = false; });
        Kit.Label(back, "Title", "MARROWGATE 5", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 110), 84, TextAlignment.MiddleCenter, Kit.Accent);
        // Kept across loads from here on: the rating panel (closed until the menu opens it) and the developer keys.
        Menu.RatingCanvas.Build(scene);
        Menu.MenuKitPreview.DeveloperKeys(scene);
        Kit.Label(back, "Subtitle", "the city never sleeps", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(700, 40), 28, TextAlignment.MiddleCenter);
    }
}
