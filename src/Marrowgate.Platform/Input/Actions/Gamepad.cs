namespace Marrowgate.Platform.Input;

/// <summary>Buttons of a gamepad in the standard layout (A at the bottom of the right face).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    /// <summary>The small button left of centre (View, Back, Select).</summary>
    View,
    Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

/// <summary>
/// Names of the gamepad's device axes in <see cref="InputState.Axes"/>. Sticks read -1..1 with
/// y positive up; triggers 0 (released) to 1 (pulled).
/// </summary>
public static class PadAxes
{
    public const string LeftX = "Pad LeftX", LeftY = "Pad LeftY", RightX = "Pad RightX", RightY = "Pad RightY";
    public const string LeftTrigger = "Pad LeftTrigger", RightTrigger = "Pad RightTrigger";

    public static readonly string[] All = [LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger];

    /// <summary>Number of values of <see cref="PadButton"/>.</summary>
    public static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;

    /// <summary>A stick value with its dead zone cut out and the rest stretched back to 0..1.</summary>
    public static float ApplyDeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        deadZone = Math.Clamp(float.IsFinite(deadZone) ? deadZone : 0f, 0f, 0.95f);
        float a = MathF.Abs(value);
        if (a <= deadZone) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }
}

/// <summary>Which kind of device the player touched last: hints show its keys or buttons.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }
