using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Vehicles;

/// <summary>
/// A key that stands for the button on its own object in keyboard mode. It clicks the button,
/// so it acts only while the button is shown and usable: a hidden get-out control means no
/// get-out, whatever key is pressed. The key is shown on the button in keyboard mode.
/// </summary>
public class ButtonKey : Behaviour
{
    public string key = "";
    public TextLabel? keyText;
    /// <summary>
    /// While the button is shown and usable its key is its own: a player action on the same key
    /// (the call panel's 1 and 2 are the gun and fists keys) is held back that frame.
    /// </summary>
    public bool takesKey;

    [NotCopied] private Button? _button;
    [NotCopied] private long _shownFrame = -1;

    protected override void OnCreate()
    {
        _button = Get<Button>();
        if (_button is null) Log.Warning($"ButtonKey on '{Name}': no Button on the object; the key does nothing");
        KeyHint.Apply(keyText, key);
    }

    // A press that showed this button (get in shows get out) must not also press it.
    protected override void OnEnable() => _shownFrame = Time.FrameCount;

    protected override void OnUpdate()
    {
        KeyHint.Apply(keyText, key);
        if (_button is not { IsInteractable: true } button || Time.FrameCount == _shownFrame) return;
        // A controller left by an engine that has gone does not speak for this one.
        var mode = GameControl.manager is { IsDestroyed: false } m && m.Engine == Engine ? m.controlMode : ControlMode.simple;
        if (mode != ControlMode.simple) return;
        if (KeyNames.TryParse(key, out var k) && Input.GetKeyDown(k)) button.Press();
    }

    /// <summary>Whether a shown control of <paramref name="engine"/> with <see cref="takesKey"/> presses on <paramref name="pressed"/> now.</summary>
    public static bool Takes(Engine engine, Key pressed)
    {
        if (pressed == Key.None || !Keyboard(engine)) return false;
        foreach (var k in engine.FindAll<ButtonKey>())
            if (k.takesKey && k.Enabled && k.SceneObject.ActiveInHierarchy && k._button is { IsInteractable: true }
                && KeyNames.TryParse(k.key, out var own) && own == pressed) return true;
        return false;
    }

    private static bool Keyboard(Engine engine) =>
        (GameControl.manager is { IsDestroyed: false } m && m.Engine == engine ? m.controlMode : ControlMode.simple) == ControlMode.simple;
}
