using System.Numerics;
using Raylib_cs;

namespace Marrowgate.Desktop.Window;

/// <summary>The devices' state of one frame, as read from the window.</summary>
internal sealed class DeviceState
{
    public readonly HashSet<KeyboardKey> KeysDown = new();
    public readonly HashSet<KeyboardKey> KeysPressed = new();
    public readonly HashSet<KeyboardKey> KeysReleased = new();
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float Wheel;
    public readonly bool[] MouseDown = new bool[3];
    public readonly bool[] MousePressed = new bool[3];
    public readonly bool[] MouseReleased = new bool[3];
    public bool GamepadPresent;
    public readonly float[] GamepadAxes = new float[6];
    public readonly HashSet<GamepadButton> GamepadDown = new();
}

/// <summary>
/// Reads keyboard, mouse and the first gamepad each frame. While the developer console is
/// open the game sees no keys. The cursor is captured only while the game asks for mouse look.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly KeyboardKey[] Keys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).Distinct().ToArray();
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();
    private bool _first = true;
    private bool _captured;

    public DeviceState State { get; } = new();

    public void Poll(bool keyboardTaken)
    {
        var s = State;
        s.KeysDown.Clear();
        s.KeysPressed.Clear();
        s.KeysReleased.Clear();
        if (!keyboardTaken)
        {
            foreach (var k in Keys)
            {
                if (Raylib.IsKeyDown(k)) s.KeysDown.Add(k);
                if (Raylib.IsKeyPressed(k)) s.KeysPressed.Add(k);
                if (Raylib.IsKeyReleased(k)) s.KeysReleased.Add(k);
            }
        }
        s.MousePosition = Raylib.GetMousePosition();
        // The first frame's delta is the whole distance from the corner: drop it.
        s.MouseDelta = _first ? Vector2.Zero : Raylib.GetMouseDelta();
        _first = false;
        s.Wheel = Raylib.GetMouseWheelMove();
        for (int b = 0; b < 3; b++)
        {
            s.MouseDown[b] = Raylib.IsMouseButtonDown((MouseButton)b);
            s.MousePressed[b] = Raylib.IsMouseButtonPressed((MouseButton)b);
            s.MouseReleased[b] = Raylib.IsMouseButtonReleased((MouseButton)b);
        }
        s.GamepadPresent = Raylib.IsGamepadAvailable(0);
        s.GamepadDown.Clear();
        if (s.GamepadPresent)
        {
            for (int a = 0; a < s.GamepadAxes.Length; a++) s.GamepadAxes[a] = Raylib.GetGamepadAxisMovement(0, (GamepadAxis)a);
            foreach (var b in Buttons)
                if (Raylib.IsGamepadButtonDown(0, b)) s.GamepadDown.Add(b);
        }
        else
        {
            Array.Clear(s.GamepadAxes);
        }
    }

    /// <summary>Captures or frees the cursor when the wish changes; the console always frees it.</summary>
    public void SetCursorCaptured(bool wanted)
    {
        if (wanted == _captured) return;
        _captured = wanted;
        if (wanted) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}
