/*
 * Builds a one-button screen and answers its press. Build, registered under SceneName, puts the
 * canvas and this behaviour on the same object and binds the button to ViewApp, which either opens
 * SampleStorePage or, headless, writes a log line and returns.
 */
using Marrowgate.Game.Services;
using System.Numerics;
using Marrowgate.Game.Scenes;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Sandbox.Publisher;

/// <summary>The sample store screen: its button opens another app's store page (sample ids). Headless it only says it cannot.</summary>
public sealed class AppstoreTestScene : Behaviour
{
    public const string SceneName = "AppstoreTestScene";
    public const string SampleStorePage = "https://store.marrowgate.example/apps/sample-app-1234567";

    public void ViewApp()
    {
        if (Engine.App.IsHeadless)
        {
            Log.Info("AppstoreTestScene:: Cannot view app in Editor.");
            return;
        }
        Engine.App.OpenAddress(SampleStorePage);
    }

    [GameScene(SceneName)]
    public static void Build(Scene scene)
    {
        scene.CreateObject("Camera").Add<Camera>(c => c.Background = new Color(0.12f, 0.14f, 0.18f));
        var canvas = scene.CreateObject("Appstore Test");
        canvas.Add<Canvas>();
        canvas.Add<AppstoreTestScene>();
        var button = canvas.CreateChild("ViewApp");
        button.Add<UiRect>(r => r.SizeDelta = new Vector2(320, 64));
        var face = button.Add<Image>(i => i.Color = new Color(0.25f, 0.45f, 0.75f));
        button.Add<Button>(b =>
        {
            b.TargetGraphic = face;
            // The target is found by object, type and method name, so canvas must be the object
            // that carries AppstoreTestScene; nameof keeps the strings right through a rename.
            b.OnClick.Bindings.Add(new OperationBinding(canvas, nameof(AppstoreTestScene), nameof(ViewApp)));
        });
        var caption = button.CreateChild("Caption");
        caption.Add<UiRect>().Stretch();
        // The caption is stretched over the whole button, so it is taken out of raycasts to let
        // presses reach the face beneath.
        caption.Add<TextLabel>(t => { t.Text = "View app"; t.FontSize = 26; t.Alignment = TextAlignment.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });
    }
}
