using Marrowgate.Game.Hud;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Hud;

/// <summary>The city's hook for the desktop's HUD: minimap, full map and waypoint, hints, settings, gamepad play.</summary>
public static class CityHudMap
{
    public static void Build(Scene scene) => DesktopHud.Build(scene, radio: false);
}
