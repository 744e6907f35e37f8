/*
 * Builds three small pages, each a camera and a "Page" object carrying one behaviour: scene1,
 * scene2 or scene3. Page makes the shared part and hands back the object, to which the builder
 * adds its behaviour. The first and third also get button colours from Skin; the second sets none.
 */
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>The loading demonstration: two pages with a button each and the loading page between them.</summary>
public static class LoadingBarsScenes
{
    public const string Scene1 = "LoadingBars/scene1", Scene2 = "LoadingBars/scene2", Scene3 = "LoadingBars/scene3";

    [GameScene(Scene1)]
    public static void Build1(Scene scene) => Page(scene, new Color(0.16f, 0.3f, 0.45f)).Add<scene1>(s => s.skin = Skin());

    [GameScene(Scene2)]
    public static void Build2(Scene scene) => Page(scene, new Color(0.1f, 0.1f, 0.12f)).Add<scene2>();

    [GameScene(Scene3)]
    public static void Build3(Scene scene) => Page(scene, new Color(0.42f, 0.22f, 0.3f)).Add<scene3>(s => s.skin = Skin());

    private static SceneObject Page(Scene scene, Color background)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>(c => c.Background = background);
        Kit.PositionStore(scene);
        return scene.CreateObject("Page");
    }

    /// <summary>
    /// Makes a new skin on each call, so changing one page's skin at run time does not reach the
    /// other page.
    /// </summary>
    private static GuiSkin Skin() => new()
    {
        Button = new GuiStyle
        {
            Alignment = TextAlignment.MiddleCenter,
            Background = new Color(0.95f, 0.62f, 0.15f),
            HoverBackground = new Color(1f, 0.72f, 0.3f),
            TextColor = new Color(0.1f, 0.08f, 0.05f),
        },
    };
}
