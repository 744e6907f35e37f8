using System.Runtime.CompilerServices;
using Marrowgate.Game.Player;
using Marrowgate.Game.Scenes.Common;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Settings;

/// <summary>
/// Keeps the on-screen controls' keys true to the player's bindings: a control that takes a key
/// (a key click, a hold button, a key hint) is moved to the key its action is bound to now, and
/// its corner shows that key, or the action's gamepad button when the player last used the pad.
/// A control's own key is read the first time it is seen and tells which action it is.
/// </summary>
public class ButtonHints : Behaviour
{
    [NotCopied] private float _until;
    [NotCopied] private int _appliedKeys = -1;
    [NotCopied] private readonly List<(Behaviour Control, InputAction Action, int Slot, TextLabel? Label)> _controls = new();
    [NotCopied] private readonly ConditionalWeakTable<Behaviour, string> _own = new();

    public static string PadLabel(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB",
        PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down", PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right",
        PadButton.LeftStick => "LS", PadButton.RightStick => "RS",
        _ => b.ToString(),
    };

    /// <summary>How the player does an action with the device used last (slot 0 or 1 of the keys).</summary>
    public static string For(InputSystem input, InputAction a, int slot = 0)
    {
        if (input.LastDevice == InputDevice.Gamepad && input.GamepadConnected)
        {
            if (a.Pad is { } p) return PadLabel(p);
            if (a.PadTrigger is { } t) return t == PadAxes.RightTrigger ? "RT" : "LT";
        }
        var k = a.Keys[slot] != Key.None ? a.Keys[slot] : a.Keys[1 - slot];
        return ActionMap.Label(k);
    }

    protected override void OnLateUpdate()
    {
        _until -= Time.UnscaledDelta;
        if (_until <= 0f) Collect();
        if (Input.Actions.Version != _appliedKeys) Rebind();
        foreach (var (_, action, slot, label) in _controls)
            if (label is { IsDestroyed: false, Enabled: true }) label.Text = For(Input, action, slot);
    }

    private void Collect()
    {
        _until = 1f;
        _controls.Clear();
        foreach (var c in Engine.FindAll<KeyClick>()) Add(c, c.key, null);
        foreach (var h in Engine.FindAll<HoldButton>()) Add(h, h.key, h.keyText);
        foreach (var h in Engine.FindAll<KeyHint>()) Add(h, h.key, h.keyText);
        // Keyed buttons of the scenes (the helicopter's door, its map, shop and ladder rows) follow
        // only the actions meant everywhere: their other keys are their own, not an action's.
        foreach (var b in Engine.FindAll<Vehicles.ButtonKey>()) Add(b, b.key, b.keyText, commonOnly: true);
        _appliedKeys = -1;
    }

    private void Add(Behaviour control, string key, TextLabel? label, bool commonOnly = false)
    {
        var own = _own.GetValue(control, _ => key);
        if (!KeyNames.TryParse(own, out var k) && !TryShownName(own, out k)) return;
        bool vehicle = InVehicleControls(control.SceneObject);
        InputAction? found = null;
        int slot = 0;
        foreach (var a in Input.Actions.Actions)
        {
            int s = a.Defaults[0] == k ? 0 : a.Defaults[1] == k ? 1 : -1;
            if (s < 0) continue;
            bool fits = a.Context == ActionContext.Common || a.Context == (vehicle ? ActionContext.Vehicle : ActionContext.OnFoot);
            if (found is null || fits) { found = a; slot = s; }
            if (fits) break;
        }
        if (found is null || (commonOnly && found.Context != ActionContext.Common)) return;
        _controls.Add((control, found, slot, label));
    }

    // Hints show "Shift" or "Esc" rather than a key's data name.
    private static bool TryShownName(string shown, out Key key)
    {
        key = shown switch { "Shift" => Key.LeftShift, "Esc" => Key.Escape, "Ctrl" => Key.LeftControl, "Alt" => Key.LeftAlt, _ => Key.None };
        return key != Key.None;
    }

    private static bool InVehicleControls(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.Name.Contains("Vehicle Controls", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Moves every control to its action's key now.</summary>
    private void Rebind()
    {
        _appliedKeys = Input.Actions.Version;
        foreach (var (control, action, slot, _) in _controls)
        {
            var k = action.Keys[slot] != Key.None ? action.Keys[slot] : action.Keys[1 - slot];
            string name = ActionMap.DataName(k);
            switch (control)
            {
                case KeyClick c: c.key = name; break;
                case HoldButton h: h.key = name; break;
                case Vehicles.ButtonKey b: b.key = name; break;
                case KeyHint h: h.key = ActionMap.Label(k); break;
            }
        }
    }
}
