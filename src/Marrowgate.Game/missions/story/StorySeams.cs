using Marrowgate.Platform.Core;
using Marrowgate.Platform.Rendering;

namespace Marrowgate.Game.Missions.Story;

/// <summary>The pieces of the other missions the story missions reach: the route line and the cut-scene views.</summary>
internal static class StorySeams
{
    /// <summary>The route line's live instance, if the scene has one.</summary>
    public static MapLine? RouteLine => MapLine.instance is { IsDestroyed: false } line ? line : null;

    /// <summary>
    /// A cut-scene camera takes the screen: any other view still showing (the vehicle camera while
    /// the hero is seated) steps aside, so exactly one camera is live. The gameplay camera's object
    /// is left to the mission, which deactivates and reactivates it.
    /// </summary>
    public static void TakeOverView(Engine engine, SceneObject? cutScene, SceneObject? gameplay)
    {
        if (cutScene is null) return;
        foreach (var camera in engine.FindAll<Camera>())
        {
            var o = camera.SceneObject;
            if (o == cutScene || o == gameplay || !camera.Enabled || !o.CompareTag(Camera.MainCameraTag)) continue;
            camera.Enabled = false;
        }
    }

    /// <summary>Points the route line from one object to another; false when there is no route line.</summary>
    public static bool PointRoute(SceneObject? from, SceneObject? to)
    {
        if (RouteLine is not { } line) return false;
        line.ThisGameaObject = from;
        line.target = to;
        return true;
    }
}
