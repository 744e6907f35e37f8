using Marrowgate.Game.Progress.Radio;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Settings;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Hud;

/// <summary>
/// The desktop's additions to a play scene: the settings object (applier, gamepad play), the
/// minimap and full map with the waypoint, the vehicle radio and the first-start hints, put on
/// the scene's HUD canvas. The city's builder reaches it through its hooks (<c>CityHudMap</c>,
/// <c>CityRadio</c>) after its own HUD.
/// </summary>
public static class DesktopHud
{
    /// <summary>The HUD canvas the city builds, by name.</summary>
    public const string HudCanvasName = "HUD Canvas";

    public static void Build(Scene scene, bool radio = true)
    {
        SettingsRig.Build(scene);
        var canvas = Find(scene, HudCanvasName);
        if (canvas is null)
        {
            scene.Engine.Log.Warning($"DesktopHud: no '{HudCanvasName}' in scene '{scene.Name}'; maps, radio and hints are left out");
            return;
        }
        var hide = new List<SceneObject>();
        foreach (var name in new[] { "Pause Canvas", "Loss Canvas" })
            if (Find(scene, name) is { } o) hide.Add(o);
        // The story's dialogue boxes ("Robin Dialogue", …).
        foreach (var o in scene.AllObjects())
            if (o.Name.EndsWith(" Dialogue", StringComparison.Ordinal)) hide.Add(o);
        // The full map goes last so it covers the radio's name and the hints.
        if (radio) VehicleRadio.Attach(canvas);
        HintStrip.Attach(canvas);
        // Inside the HUD's own panel, so whatever hides the HUD (a cut-scene, game over) hides it too.
        MapHud.AttachInto(canvas, Find(scene, "Main Panel 1"), hide.ToArray());
        if (Find(scene, "Pause Canvas") is { } pause) SettingsPanel.AttachToPause(pause);
        // Last: it places what the city and the lines above built.
        canvas.Add<HudLayout>(l => l.canvas = canvas.Get<Marrowgate.Platform.UI.Canvas>());
    }

    private static SceneObject? Find(Scene scene, string name)
    {
        foreach (var o in scene.AllObjects())
            if (o.Name == name) return o;
        return null;
    }
}
