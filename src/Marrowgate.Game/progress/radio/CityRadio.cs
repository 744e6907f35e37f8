using System.Numerics;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Progress.Radio;

/// <summary>The city's hook for the vehicle radio: its station name and its on-screen control on the HUD.</summary>
public static class CityRadio
{
    private static readonly Platform.Rendering.Color Face = new(0.12f, 0.3f, 0.5f, 0.85f);

    public static void Build(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.Name == Hud.DesktopHud.HudCanvasName)
            {
                var radio = VehicleRadio.Attach(root);
                // The next station for the mouse and the on-screen controls (R and the right bumper are read by the radio).
                var next = Kit.Button(root, "Radio Button", "Radio", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(104f, 58f), Face,
                    Kit.Calls(radio.SceneObject, nameof(VehicleRadio), nameof(VehicleRadio.Next)));
                Kit.WithAction(next, ActionMap.Radio, clicks: false);
                next.SceneObject.SetActive(false);
                radio.nextButton = next.SceneObject;
                return;
            }
        scene.Engine.Log.Warning($"CityRadio: no '{Hud.DesktopHud.HudCanvasName}' in scene '{scene.Name}'; the radio is left out");
    }
}
