using Marrowgate.Platform.Core;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Player;

/// <summary>What an on-screen hold control drives.</summary>
public enum HoldControl
{
    AccelForward,
    AccelBack,
    Steer,
    HandBrake,
    Shift,
    Fire,
    Sprint,
    Punch,
}

/// <summary>
/// An on-screen control held down (pedals, steering, hand brake, fire, sprint): it writes
/// <see cref="pressValue"/> when pressed and <see cref="releaseValue"/> when let go, and also
/// when it is hidden, disabled, made non-interactable or destroyed while held, so no car is
/// left with a stuck pedal. In keyboard mode it shows its key and still works with the mouse.
/// </summary>
public class HoldButton : Selectable
{
    public HoldControl control;

    /// <summary>Written on press (pedals 1, steering -1 or 1; any non-zero value means on for the switches).</summary>
    public float pressValue = 1f;
    public float releaseValue;

    /// <summary>The key that does the same in keyboard mode, shown on the control there.</summary>
    public string key = "";
    public TextLabel? keyText;

    /// <summary>In keyboard mode, holding <see cref="key"/> holds the control too (for controls no kit reads keys for).</summary>
    public bool holdWithKey;

    /// <summary>Extra scene bindings run after the value is written.</summary>
    public UiEvent OnPress = new();
    public UiEvent OnRelease = new();

    [NotCopied] private bool _held;
    [NotCopied] private bool _byKey;

    public bool IsHeld => _held;

    protected override void OnCreate()
    {
        base.OnCreate();
        KeyHint.Apply(keyText, key);
    }

    protected override void OnUpdate()
    {
        if (_held && !IsInteractable) Release();
        KeyHint.Apply(keyText, key);
        if (!holdWithKey || !KeyNames.TryParse(key, out var k)) return;
        bool keyboard = (GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.simple;
        if (_byKey && (!keyboard || !Input.GetKey(k)))
        {
            _byKey = false;
            Release();
        }
        else if (keyboard && !_held && IsInteractable && Input.GetKeyDown(k))
        {
            Press();
            _byKey = true;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) Press();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Release();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    protected override void OnDestroyed() => Release();

    /// <summary>Holds the control from code (as a finger would).</summary>
    public void Press()
    {
        if (_held) return;
        _held = true;
        Write(pressValue);
        OnPress.Invoke();
    }

    /// <summary>Lets go; does nothing when not held.</summary>
    public void Release()
    {
        if (!_held) return;
        _held = false;
        _byKey = false;
        Write(releaseValue);
        if (Engine.CurrentOrNull is not null) OnRelease.Invoke();
    }

    private void Write(float value)
    {
        bool on = value != 0f;
        // Pedals and switches are program-wide values: write them even when the controller is gone.
        var gc = GameControl.manager is { IsDestroyed: false } m ? m : null;
        switch (control)
        {
            case HoldControl.AccelForward: GameControl.accelFwd = value; break;
            case HoldControl.AccelBack: GameControl.accelBack = value; break;
            case HoldControl.Steer: GameControl.steerAmount = value; break;
            case HoldControl.HandBrake: GameControl.brake = on; break;
            case HoldControl.Shift: GameControl.shift = on; break;
            case HoldControl.Fire:
                if (gc is null) break;
                if (on) gc.OnClick();
                else if (gc.isfiring) gc.OnLeave();
                break;
            case HoldControl.Sprint:
                if (gc is not null) gc.RunningFast = on;
                break;
            case HoldControl.Punch:
                if (gc is null) break;
                if (on) gc.onClickPunch();
                else gc.Onleave();
                break;
        }
    }
}

/// <summary>Shows a control's key on it in keyboard mode; hides it with the on-screen controls.</summary>
public class KeyHint : Behaviour
{
    public string key = "";
    public TextLabel? keyText;
    /// <summary>Hides the key for now (a control that does not take it at this moment).</summary>
    public bool muted;

    protected override void OnCreate()
    {
        keyText ??= GetInChildren<TextLabel>(includeInactive: true);
        Apply(keyText, muted ? "" : key);
    }

    protected override void OnUpdate() => Apply(keyText, muted ? "" : key);

    internal static void Apply(TextLabel? label, string key)
    {
        if (label is null || label.IsDestroyed) return;
        bool show = key.Length > 0 && (GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.simple;
        if (show) label.Text = key;
        if (label.Enabled != show) label.Enabled = show;
    }
}
