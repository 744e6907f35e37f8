using Marrowgate.Game.Player;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Settings;

/// <summary>
/// Keeps the key shown on the on-screen controls true to the player: the key the action is bound
/// to now, or its gamepad button when the player last used the pad. Runs after the controls have
/// written their default key, and only where they show one (keyboard mode).
/// </summary>
public class ButtonHints : Behaviour
{
    [NotCopied] private float _until;
    [NotCopied] private readonly List<(TextLabel Label, InputAction Action)> _labels = new();

    public static string PadLabel(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB",
        PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down", PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right",
        PadButton.LeftStick => "LS", PadButton.RightStick => "RS",
        _ => b.ToString(),
    };

    /// <summary>How the player does an action with the device used last.</summary>
    public static string For(InputSystem input, InputAction a)
    {
        if (input.LastDevice == InputDevice.Gamepad && input.GamepadConnected)
        {
            if (a.Pad is { } p) return PadLabel(p);
            if (a.PadTrigger is { } t) return t == PadAxes.RightTrigger ? "RT" : "LT";
        }
        return ActionMap.Label(a.Keys[0] != Key.None ? a.Keys[0] : a.Keys[1]);
    }

    protected override void OnLateUpdate()
    {
        _until -= Time.UnscaledDelta;
        if (_until <= 0f) Collect();
        foreach (var (label, action) in _labels)
            if (label is { IsDestroyed: false, Enabled: true }) label.Text = For(Input, action);
    }

    private void Collect()
    {
        _until = 1f;
        _labels.Clear();
        foreach (var h in Engine.FindAll<KeyHint>()) Add(h.keyText, h.key);
        foreach (var h in Engine.FindAll<HoldButton>()) Add(h.keyText, h.key);
    }

    private void Add(TextLabel? label, string key)
    {
        if (label is null || !KeyNames.TryParse(key, out var k)) return;
        // The action whose default is that key, in the mode the hero is in.
        var map = Input.Actions;
        foreach (var a in map.Actions)
            if ((a.Defaults[0] == k || a.Defaults[1] == k) && (a.Context == ActionContext.Common || a.Context == map.Context))
            {
                _labels.Add((label, a));
                return;
            }
    }
}
