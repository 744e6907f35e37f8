using Marrowgate.Platform.Core;
using Marrowgate.Platform.Scenes;

namespace Marrowgate.Game.Settings;

/// <summary>The object that carries the settings, the gamepad and console keys into a scene.</summary>
public static class SettingsRig
{
    public const string ObjectName = "Settings";

    /// <summary>Adds the "Settings" object (applier, gamepad play, button hints, console keys) and the gamepad's menu focus to a scene.</summary>
    public static SceneObject Build(Scene scene)
    {
        var o = scene.CreateObject(ObjectName);
        o.Add<SettingsApplier>();
        o.Add<PadControls>();
        o.Add<InputScript>();
        o.Add<ButtonHints>();
        PadMenuFocus.Ensure(scene);
        return o;
    }
}
