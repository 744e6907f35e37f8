using Marrowgate.Game.Progress;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Scenes.City;

/// <summary>The city's hook for the vehicle radio, with its station name on the HUD.</summary>
public static class CityRadio
{
    public static void Build(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.Name == Hud.DesktopHud.HudCanvasName)
            {
                VehicleRadio.Attach(root);
                return;
            }
        scene.Engine.Log.Warning($"CityRadio: no '{Hud.DesktopHud.HudCanvasName}' in scene '{scene.Name}'; the radio is left out");
    }
}
