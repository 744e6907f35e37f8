/*
 * Builds the loading card shown on the way into the city and runs the load behind it. Build lays
 * out the camera, the position store and the canvas, then hands the bar to a CityLoader. Its
 * OnStart loads the saved position and begins the asynchronous load; OnUpdate copies the progress
 * to the bar each frame.
 */
using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;
using Marrowgate.Platform.Scenes;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Scenes;

/// <summary>"ToCity": a loading card with a bar; it reads the position file and brings up "City".</summary>
public static class CityLoadingScene
{
    /// <summary>
    /// LoadCity and ExitToCity open this scene by the literal "ToCity", so a rename has to reach
    /// them too.
    /// </summary>
    public const string Name = "ToCity";

    [GameScene(Name)]
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>(c => c.Background = new Color(0.05f, 0.06f, 0.09f));
        Kit.PositionStore(scene);

        var canvas = Kit.Canvas(scene, "Loading Canvas");
        Kit.Label(canvas, "Title", "MARROWGATE 5", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(800, 90), 64, TextAlignment.MiddleCenter, Kit.Accent);
        Kit.Label(canvas, "Caption", "Loading the city...", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(600, 40), 26, TextAlignment.MiddleCenter);
        var bar = Kit.Bar(canvas, "Loading Bar", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(620, 22), Kit.Accent);
        bar.FillAmount = 0f;
        scene.CreateObject("City Loader").Add<CityLoader>(l => l.Bar = bar);
    }
}

/// <summary>Reads where the hero stood (the position file), then loads "City" asynchronously and shows its progress.</summary>
public sealed class CityLoader : Behaviour
{
    public const string CityName = "City";

    public Image? Bar;
    public SceneOperation? Operation;

    protected override void OnStart()
    {
        // Done before the city load begins, so the stored position is read first; without a store
        // the load still goes ahead.
        if (SaveSystem.instance is { } store) store.Load();
        else Log.Warning($"CityLoader on '{Name}': no SaveSystem; the hero starts at the default spot");
        Operation = Scenes.LoadAsync(CityName);
    }

    protected override void OnUpdate()
    {
        // Operation stays null until OnStart has run.
        if (Bar is not null && Operation is not null) Bar.FillAmount = Operation.Progress;
    }
}
